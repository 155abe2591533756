using System.Text.Json;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;

namespace Turnabout.Desktop.Services;

/// <summary>The player's consent choice, kept in its own small file beside the preferences.</summary>
public sealed class ConsentFile
{
    private readonly OwnFile file;

    public ConsentFile(string path, ILog log, WriteFailures? failures = null)
    {
        file = new OwnFile(path, log, "Consent") { Failures = failures ?? WriteFailures.Shared };
    }

    public string FilePath => file.FilePath;

    public static byte[] Format(ConsentStatus status) =>
        JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["status"] = status.ToString() });

    /// <summary>The choice in a consent file's object; throws where it holds none.</summary>
    public static ConsentRecord Parse(JsonElement root)
    {
        var text = root.GetProperty("status").GetString();
        if (!Enum.TryParse<ConsentStatus>(text, ignoreCase: false, out var status) || !Enum.IsDefined(status)
            || status == ConsentStatus.Unknown || text != status.ToString())
            throw new FormatException($"no choice named \"{LogText.Excerpt(text ?? "")}\"");
        return new ConsentRecord(status);
    }

    /// <summary>The kept choice, or null when there is none (one that cannot be read is set aside, and the player is asked again).</summary>
    public ConsentRecord? Read() => file.TryReadJson("a consent choice", Parse, out var record) ? record : null;

    /// <summary>Replaces the file atomically; false (and one line in the log) when it cannot be written.</summary>
    public bool Write(ConsentRecord record) => file.Write(Format(record.Status));
}
