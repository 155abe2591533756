using System.Text.Json;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Game;

namespace Turnabout.Desktop.Services;

/// <summary>What the command line gives towards the build's settings (null: not given).</summary>
public sealed record BuildInputs(
    string? AdKey = null, string? AmazonAdKey = null, bool? Amazon = null, string? PackageId = null, string? SettingsFile = null);

/// <summary>
/// The settings of this build: whether it is the Amazon build, the two builds' advertising keys
/// and the store's package identifier. Each comes from the command line, else the environment,
/// else the settings file that ships beside the program. No value is ever written to the log.
/// </summary>
public sealed record BuildConfig(BuildSettings Build, string PackageId)
{
    public const string FileName = "build-settings.json";
    public const string FileVariable = "TURNABOUT_BUILD_SETTINGS";
    public const string AmazonVariable = "TURNABOUT_AMAZON";
    public const string PackageVariable = "TURNABOUT_PACKAGE_ID";

    /// <summary>Far above any real settings file (a few hundred bytes).</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>The key of the build that is running.</summary>
    public string AppKey => Build.Amazon ? Build.AmazonAppKey : Build.AppKey;

    // the keys stay out of any text made from this record
    public override string ToString() => $"BuildConfig {{ Amazon = {Build.Amazon} }}";

    public static BuildConfig Resolve(BuildInputs given, ILog log, Func<string, string?>? environment = null, string? defaultFile = null)
    {
        var env = environment ?? Environment.GetEnvironmentVariable;
        var named = given.SettingsFile ?? NonEmpty(env(FileVariable));
        var file = ReadFile(named ?? defaultFile ?? Path.Combine(AppContext.BaseDirectory, FileName), mustExist: named != null, log);

        var amazon = given.Amazon ?? Flag(env(AmazonVariable), log) ?? file.Amazon ?? false;
        // a malformed key on the command line is not replaced by the environment's: it is a mistake to see
        var key = AdKey.Check(given.AdKey ?? NonEmpty(env(AdKey.EnvironmentVariable)) ?? file.AdKey, "the application key", log);
        var amazonKey = AdKey.Check(given.AmazonAdKey ?? NonEmpty(env(AdKey.AmazonEnvironmentVariable)) ?? file.AmazonAdKey,
            "the Amazon build's application key", log);
        var package = (given.PackageId ?? NonEmpty(env(PackageVariable)) ?? file.PackageId ?? "").Trim();
        return new BuildConfig(new BuildSettings { Amazon = amazon, AppKey = key, AmazonAppKey = amazonKey }, package);
    }

    private static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    private static bool? Flag(string? text, ILog log)
    {
        switch (text)
        {
            case null or "": return null;
            case "1": return true;
            case "0": return false;
            default:
                log.Info($"Build settings: {AmazonVariable} takes 0 or 1; ignored");
                return null;
        }
    }

    private sealed record FileValues(bool? Amazon = null, string? AdKey = null, string? AmazonAdKey = null, string? PackageId = null);

    /// <summary>The file's values; an unreadable file or member is said in the log (by name, never by value) and left out.</summary>
    private static FileValues ReadFile(string path, bool mustExist, ILog log)
    {
        // looked at before it is opened: a pipe or a device named here must not stall or swamp the start
        var found = StoredFile.Read(path, MaxFileBytes);
        switch (found.Kind)
        {
            case StoredFile.Kinds.Regular:
                break;
            case StoredFile.Kinds.Missing:
                if (mustExist) log.Info($"Build settings: no file {path}; using the other settings");
                return new FileValues();
            default:
                // not ours to move: it ships with the program, or the player named it
                log.Info($"Build settings: could not read {path} ({OwnFile.Why(found)}); using the other settings");
                return new FileValues();
        }
        var bytes = found.Bytes!;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Info($"Build settings: {path} is not a JSON object; using the other settings");
                return new FileValues();
            }
            var values = new FileValues();
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                var v = m.Value;
                switch (m.Name)
                {
                    case "amazon" when v.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        values = values with { Amazon = v.GetBoolean() };
                        break;
                    case "adKey" when v.ValueKind == JsonValueKind.String:
                        values = values with { AdKey = NonEmpty(v.GetString()) };
                        break;
                    case "amazonAdKey" when v.ValueKind == JsonValueKind.String:
                        values = values with { AmazonAdKey = NonEmpty(v.GetString()) };
                        break;
                    case "packageId" when v.ValueKind == JsonValueKind.String:
                        values = values with { PackageId = NonEmpty(v.GetString()) };
                        break;
                    default:
                        log.Info($"Build settings: \"{m.Name}\" in {path} is unknown or of the wrong kind; ignored");
                        break;
                }
            }
            return values;
        }
        catch (JsonException)
        {
            // the parser's message may quote the file, keys and all
            log.Info($"Build settings: {path} is not valid JSON; using the other settings");
            return new FileValues();
        }
    }
}
