using System.Text.RegularExpressions;
using Turnabout.Engine.Services;

namespace Turnabout.Desktop.Services;

/// <summary>The advertising application key: a setting of the build, never a literal in the code, never logged.</summary>
public static partial class AdKey
{
    public const string EnvironmentVariable = "TURNABOUT_AD_KEY";

    // \z, not $: a "$" would also let a key with a trailing newline through
    [GeneratedRegex(@"^[0-9a-f]{48}\z")]
    private static partial Regex Shape();

    public const string AmazonEnvironmentVariable = "TURNABOUT_AMAZON_AD_KEY";

    /// <summary>The key from the command line, else the environment; "" when none, or when malformed (said in the log).</summary>
    public static string Resolve(string? commandLine, ILog log, Func<string, string?>? environment = null) =>
        Check(commandLine ?? (environment ?? Environment.GetEnvironmentVariable)(EnvironmentVariable), "the application key", log);

    /// <summary>The key itself when it has the key's shape; "" when none, or when malformed (said in the log, without the key).</summary>
    public static string Check(string? key, string what, ILog log)
    {
        // the local stand-in needs none, so its absence is not worth a line
        if (string.IsNullOrEmpty(key)) return "";
        if (!Shape().IsMatch(key))
        {
            log.Info($"Advertising: {what} is not 48 lowercase hexadecimal characters; ignored");
            return "";
        }
        return key;
    }
}
