/*
 * Checks that SystemLinks hands an https link unchanged to an external opener program, and that
 * other links start no program and leave one log line. The opener here is a small shell script
 * that records its arguments in a file, which the tests then read.
 */
using Turnabout.Desktop.Host;
using Turnabout.Engine.Services;

namespace Turnabout.Tests.Host;

public class SystemLinksTests
{
    /// <summary>An opener that writes each argument it was given on a line of its own.</summary>
    private static (string opener, string output) RecordingOpener()
    {
        var dir = Directory.CreateTempSubdirectory("turnabout-links-").FullName;
        var output = Path.Combine(dir, "args.txt");
        var opener = Path.Combine(dir, "opener");
        // Appends one line for each argument, so a link split at its space would show up as
        // several lines.
        File.WriteAllText(opener, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{output}'; done\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return (opener, output);
    }

    [Fact]
    public void A_link_reaches_the_opener_as_one_argument_that_no_shell_reads()
    {
        var (opener, output) = RecordingOpener();
        var marker = Path.Combine(Path.GetDirectoryName(output)!, "ran");
        // The space, the semicolon and the $( ) would each have an effect in a shell, and either
        // touch command would create the marker file.
        var link = $"https://store.test/details?id=a b;touch {marker}&x=$(touch {marker})";
        var log = new MemoryLog();
        var links = new SystemLinks(log, opener);
        links.Open(link);
        // The opener runs as a separate process, so its output is complete only after it has
        // exited.
        Assert.True(links.LastOpener!.WaitForExit(10_000));
        Assert.Equal(new[] { link }, File.ReadAllLines(output));
        Assert.False(File.Exists(marker));
        Assert.Equal(new[] { "Store link opened" }, log.Lines);
    }

    [Theory]
    [InlineData("http://store.test/page")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("https://store.test/\nsecond line")]
    public void Anything_but_a_plain_https_link_is_only_logged(string link)
    {
        var (opener, output) = RecordingOpener();
        var log = new MemoryLog();
        var links = new SystemLinks(log, opener);
        links.Open(link);
        Assert.Null(links.LastOpener);
        Assert.False(File.Exists(output));
        Assert.Single(log.Lines);
        // The log entry must stay on one line even when the link itself contains a line break.
        Assert.DoesNotContain('\n', log.Lines[0]);
    }
}
