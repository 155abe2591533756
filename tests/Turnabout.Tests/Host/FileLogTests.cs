/*
 * Exercises FileLog against a temporary folder, with a StringWriter in place of the terminal and a
 * fixed clock, so that whole lines can be compared. Log opens a log on the same path each time and
 * FileLines reads back what reached the disk. The tests cover where lines go, how control
 * characters are written out, rotation, and the choice of folder. Others put obstacles in the
 * file's place and check that logging goes on without an exception and that the trouble is
 * reported once.
 */
using Turnabout.Desktop.Services;
using Turnabout.Tests.Storage;

namespace Turnabout.Tests.Host;

public sealed class FileLogTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly StringWriter terminal = new();
    /// <summary>
    /// A fixed time makes the stamp at the start of each line predictable; only the process id has
    /// to be filled in.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 22, 12, 0, 5);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each call makes a new log on the same file and the same terminal, so a second log in one
    /// test shows what happens on a later start.
    /// </summary>
    private FileLog Log(bool verbose = false) => new(folder.File("state", "turnabout"), verbose, terminal, () => Noon);

    private string[] FileLines() => File.ReadAllLines(folder.File("state", "turnabout", FileLog.FileName));

    [Fact]
    public void Notes_go_to_the_file_alone_warnings_to_the_terminal_too_and_verbose_shows_everything()
    {
        using (var log = Log())
        {
            log.Info("Interstitial loaded");
            log.Warn("Preferences: kept it aside");
        }
        Assert.Equal("Preferences: kept it aside" + Environment.NewLine, terminal.ToString());
        Assert.Equal(
            [$"2026-12-22 12:00:05 [{Environment.ProcessId}] Interstitial loaded", $"2026-12-22 12:00:05 [{Environment.ProcessId}] Preferences: kept it aside"],
            FileLines());

        // Cleared so that the next check sees only what the verbose log writes.
        terminal.GetStringBuilder().Clear();
        using (var verbose = Log(verbose: true)) verbose.Info("Video shown");
        Assert.Equal("Video shown" + Environment.NewLine, terminal.ToString());
        Assert.Equal(3, FileLines().Length); // appended, never started over
    }

    [Fact]
    public void Nothing_in_a_line_can_steer_the_terminal()
    {
        using var log = Log(verbose: true);
        // The text mixes an escape sequence, a bell, a null, a line break and U+202E, which
        // reverses the direction of the text after it.
        log.Warn("bad \u001b]0;title\u0007 \0 \r\n next \u202e end");

        Assert.DoesNotContain(terminal.ToString().TrimEnd('\n', '\r'), char.IsControl);
        // U+202E is a format character, for which char.IsControl is false, so the check above
        // would miss it. The expected text is a verbatim string: its backslashes are literal.
        Assert.Equal(@"bad \u001b]0;title\u0007 \u0000 \u000d\u000a next \u202e end", terminal.ToString().TrimEnd());
        // Single also shows that the line break was escaped, as a raw one would have split the
        // entry. The file is read while the log is still open.
        Assert.EndsWith(@"\u202e end", Assert.Single(FileLines()));
    }

    [Fact]
    public void The_file_is_rotated_past_1_MiB_so_it_stays_small()
    {
        var line = new string('x', 1000);
        // The lines come to about 3 MB in total, enough to pass the limit more than once.
        using (var log = Log())
            for (var i = 0; i < 3000; i++) log.Info($"{i} {line}");

        var current = new FileInfo(folder.File("state", "turnabout", FileLog.FileName));
        var previous = new FileInfo(current.FullName + ".1");
        Assert.True(previous.Exists);
        // Rotation comes after the limit is reached and not before, so the old file is over it,
        // but by no more than about a line.
        Assert.InRange(previous.Length, FileLog.RotateBytes, FileLog.RotateBytes + 2000);
        Assert.InRange(current.Length, 1, FileLog.RotateBytes + 2000);
        Assert.EndsWith($"2999 {line}", FileLines()[^1]);
        // A later rotation replaces the ".1" file instead of adding another.
        Assert.Equal(2, Directory.GetFiles(current.DirectoryName!).Length);
        Assert.Equal("", terminal.ToString());
    }

    [Fact]
    public void A_log_that_cannot_be_written_never_stops_the_game()
    {
        // With a file named "state" in the way, the folder below it cannot be created, whatever
        // the rights of the user running the test.
        File.WriteAllText(folder.File("state"), "a plain file where the folder should be");
        using var log = Log();

        log.Info("one");
        log.Warn("two");
        log.Warn("three");

        // the log's own trouble is said once, even when the terminal is not asked for notes
        var lines = terminal.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("Log: cannot write ", lines[0]);
        Assert.EndsWith("going on without the log file", lines[0]);
        // "one" is missing because notes are not shown on a terminal that is not verbose; the
        // warnings still arrive, after the complaint.
        Assert.Equal(["two", "three"], lines[1..]);
    }

    [Theory]
    [InlineData("a named pipe", true)]
    [InlineData("a folder", true)]
    [InlineData("a dangling link", true)]
    [InlineData("a link to /dev/full", false)]
    [InlineData("a link to /dev/null", false)]
    public async Task Something_else_in_the_logs_place_never_hangs_nor_stops_the_game_and_is_said_once(string kind, bool freshLog)
    {
        var path = folder.File("state", "turnabout", FileLog.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "a named pipe": Storage.KeptFilesTests.MakeFifo(path); break;
            case "a folder": Directory.CreateDirectory(path); break;
            // The folder "gone" does not exist either, so writing through the link cannot create
            // its target.
            case "a dangling link": File.CreateSymbolicLink(path, folder.File("gone", "log")); break;
            // Opening /dev/full works but writing to it fails for want of space, so the fault
            // appears only at the write.
            case "a link to /dev/full": File.CreateSymbolicLink(path, "/dev/full"); break;
            case "a link to /dev/null": File.CreateSymbolicLink(path, "/dev/null"); break;
        }

        // a pipe would hold the first line until someone reads: the guard only keeps a fault from hanging the run
        await Task.Run(() =>
        {
            // Opening and closing the log happen inside the task too, so a block in either runs
            // into the time limit, which throws a TimeoutException.
            using var log = Log();
            log.Info("one");
            log.Info("two");
        }).WaitAsync(TimeSpan.FromMinutes(1));

        var said = Assert.Single(terminal.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        if (freshLog)
        {
            // what stood there is kept under another name, and a new log begun
            Assert.Contains("kept it as turnabout.log.corrupt-", said);
            // Both lines are in the new log, so the one that met the obstacle was not lost.
            Assert.Equal(2, FileLines().Length);
        }
        else
        {
            // a device is left as it is: the game goes on without the log file
            Assert.Contains("going on without the log file", said);
            // A link target that can still be read shows that the link was neither moved aside nor
            // replaced by a file.
            Assert.NotNull(new FileInfo(path).LinkTarget);
        }
    }

    public static TheoryData<string?, string?, string?> Folders => new()
    {
        // XDG_STATE_HOME, HOME => folder
        { "/xdg/state", "/home/p", "/xdg/state/turnabout" },
        { null, "/home/p", "/home/p/.local/state/turnabout" },
        { "", "/home/p", "/home/p/.local/state/turnabout" },
        { "relative/state", "/home/p", "/home/p/.local/state/turnabout" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_log_lives_in_the_state_folder(string? xdg, string? home, string? expected)
    {
        // The variables are handed over as a lookup, so the real environment of the test process
        // is neither read nor changed. An empty or relative XDG_STATE_HOME falls back to HOME just
        // as a missing one does.
        var environment = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, FileLog.Folder(name => environment.GetValueOrDefault(name)));
    }
}
