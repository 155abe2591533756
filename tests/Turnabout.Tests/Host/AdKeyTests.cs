using Turnabout.Desktop.Services;
using Turnabout.Engine.Services;

namespace Turnabout.Tests.Host;

public class AdKeyTests
{
    private const string Good = "0123456789abcdef0123456789abcdef0123456789abcdef";
    private const string Other = "fedcba9876543210fedcba9876543210fedcba9876543210";
    private const string Ignored = "Advertising: the application key is not 48 lowercase hexadecimal characters; ignored";

    public static TheoryData<string?, string?, string, bool> Cases => new()
    {
        // command line, environment, the key used, whether the log says it was ignored
        { null, null, "", false },
        { null, "", "", false },
        { Good, null, Good, false },
        { null, Good, Good, false },
        // the command line wins over the environment
        { Good, Other, Good, false },
        { Other, Good, Other, false },
        // a malformed one on the command line is not replaced by the environment's
        { "short", Good, "", true },
        { Good.ToUpperInvariant(), null, "", true },
        { Good[..47], null, "", true },
        { Good + "0", null, "", true },
        { Good[..47] + "g", null, "", true },
        { " " + Good, null, "", true },
        { Good + " ", null, "", true },
        { Good + "\n", null, "", true },
        { null, Good + "\n", "", true },
        { null, "not a key", "", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_key_comes_from_the_command_line_else_the_environment_must_be_48_lowercase_hex_and_is_never_logged(
        string? commandLine, string? environment, string expected, bool ignored)
    {
        var log = new MemoryLog();
        var key = AdKey.Resolve(commandLine, log, name => name == AdKey.EnvironmentVariable ? environment : "unexpected");
        Assert.Equal(expected, key);
        Assert.Equal(ignored ? new[] { Ignored } : [], log.Lines);
        foreach (var given in new[] { commandLine, environment })
        {
            if (string.IsNullOrWhiteSpace(given)) continue;
            // nor any stretch of it long enough to give it away
            var piece = given.Trim()[..Math.Min(given.Trim().Length, 12)];
            Assert.All(log.Lines, line => Assert.DoesNotContain(piece, line));
        }
    }
}
