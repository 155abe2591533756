/*
 * Starts the real game on throwaway folders prepared to give it trouble, and judges it by exit
 * code, printed text and the table it deals. The kept files have to be in place before the launch,
 * so each test builds its folder first, starts the game second and deletes the folder last. The
 * bad-file starts run the game as a plain child process that ends by itself after a screenshot,
 * while the winnable-deals and full-disk tests drive a GameSession that takes over the prepared
 * folder. Outside commands go through one helper that returns null on success and the error text
 * otherwise.
 */
using System.Diagnostics;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>The real game started on kept files made odd on purpose, and on a full disk: it comes up, says what it set aside, and plays.</summary>
public class KeptFilesTests
{
    private readonly ITestOutputHelper output;
    public KeptFilesTests(ITestOutputHelper output) { this.output = output; }

    // a start on the home page goes through the start-up scene, which reads the consent, to the home page, which reads the saved game
    public static TheoryData<string, string, bool> BadFiles => new()
    {
        { "faces.json", "null", false },
        { "game.json", "[1,2,3]", true },
        { "consent.json", "a named pipe", true },
        { "consent.json", "a link to /dev/zero", true },
        { "preferences.json", "a folder", false },
        { "turnabout.lock", "a link loop", false },
        { "turnabout.log", "a named pipe", false },
    };

    /// <summary>
    /// A kind that matches no case of the switch is itself the file's text: the row "faces.json",
    /// "null" writes the four characters null. The other kinds name something that is not an
    /// ordinary file.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BadFiles))]
    public void A_start_on_a_bad_kept_file_comes_up_and_says_in_one_line_what_it_set_aside(string name, string kind, bool home)
    {
        Tools.Require();
        using var display = VirtualDisplay.Start();
        var folder = Directory.CreateTempSubdirectory("turnabout-kept-").FullName;
        try
        {
            var data = Path.Combine(folder, "data");
            // Must agree with Start, which sets XDG_STATE_HOME to the "state" folder; the log is
            // planted one level below it, in "turnabout".
            var state = Path.Combine(folder, "state", "turnabout");
            Directory.CreateDirectory(data);
            Directory.CreateDirectory(state);
            // a returning player, who has answered the consent dialog
            if (name != "consent.json") File.WriteAllText(Path.Combine(data, "consent.json"), """{"status":"Personalized"}""");
            var path = Path.Combine(name == "turnabout.log" ? state : data, name);
            switch (kind)
            {
                // Opening a pipe to read waits for a writer, and none ever comes here, so a game
                // that simply opened it would hang until Start's time limit.
                case "a named pipe": Run("mkfifo", path); break;
                // Reading this never reaches an end, so the game cannot pass by loading the whole
                // file first and checking it afterwards.
                case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                // The inner folder keeps this one from being empty, so a plain, non-recursive
                // delete cannot clear it away.
                case "a folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
                case "a link loop":
                    // Each link names the other, so following either never arrives at a file and
                    // opening it fails. The first can be made before its target exists.
                    File.CreateSymbolicLink(path, path + ".b");
                    File.CreateSymbolicLink(path + ".b", path);
                    break;
                default: File.WriteAllText(path, kind); break;
            }

            var shot = Path.Combine(folder, "shot.png");
            var (code, stderr) = Start(display, folder,
                home ? ["--seed", "3", "--start", "home", "--screenshot", shot, "--frames", "240"] : ["--seed", "3", "--screenshot", shot, "--frames", "5"]);
            output.WriteLine(stderr);

            Assert.Equal(0, code);
            Assert.True(File.Exists(shot), "no screenshot");
            // Exactly one line may match: none means the file was set aside silently, two that it
            // was reported twice.
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(name + ".corrupt-", StringComparison.Ordinal));
            Assert.Contains("kept it as", line);
            // .NET's messages for a missing file or folder begin this way, so such an error fails
            // the test even when the exit code is 0.
            Assert.DoesNotContain("Could not find", stderr);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The first two kinds are well-formed JSON, so they test a value of the wrong shape rather
    /// than broken syntax.
    /// </summary>
    [SkippableTheory]
    [InlineData("1")]
    [InlineData("[true]")]
    [InlineData("a link to /dev/zero")]
    public void A_winnable_deals_file_of_the_wrong_kind_still_deals_the_table(string kind)
    {
        var folder = Directory.CreateTempSubdirectory("turnabout-winnable-").FullName;
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{"ints":{},"strings":{"GameType":"NumberReverse"}}""");
        File.WriteAllText(Path.Combine(data, "consent.json"), """{"status":"Personalized"}""");
        var path = Path.Combine(data, "winnable-deals.json");
        if (kind.StartsWith("a link", StringComparison.Ordinal)) File.CreateSymbolicLink(path, "/dev/zero");
        else File.WriteAllText(path, kind);
        try
        {
            // Declared inside the try, the session is disposed before the finally block deletes
            // the folder it runs on.
            using var game = GameSession.Start(output, seed: 4, again: folder);
            var dealt = game.WaitDealt();
            // the piles laid, not all left in the stock
            Assert.All(Table.Tableau, pile => Assert.NotEmpty(dealt[pile]));
            Assert.Contains("winnable-deals.json.corrupt-", game.GameOutput);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// One small file system, full, holds the data folder, the log's folder and the cache: the
    /// game starts (no driver crash), plays, tells the player once that progress cannot be saved,
    /// and leaves the old files whole.
    /// </summary>
    [SkippableFact]
    public void On_a_full_disk_the_game_starts_plays_tells_the_player_once_and_the_old_files_stay_whole()
    {
        Tools.Require();
        var folder = Directory.CreateTempSubdirectory("turnabout-full-").FullName;
        var disk = Path.Combine(folder, "disk");
        Directory.CreateDirectory(disk);
        // Null means mounted; any other value is the reason for the skip. Mounting normally needs
        // privileges, so an ordinary user's run is likely to end there.
        var mount = Tools.Which("mount") is { } m ? Try(m, "-t", "tmpfs", "-o", "size=1m", "tmpfs", disk) : "no mount command";
        if (mount != null)
        {
            // The try block below has not been entered yet, so its finally will not clean up;
            // Skip.If leaves the test by throwing.
            Directory.Delete(folder, recursive: true);
            Skip.If(true, $"a small file system could not be mounted for the full disk ({mount})");
        }
        try
        {
            var data = Path.Combine(disk, "data");
            Directory.CreateDirectory(data);
            Directory.CreateDirectory(Path.Combine(disk, "state"));
            Directory.CreateDirectory(Path.Combine(disk, "cache"));
            var prefs = Path.Combine(data, "preferences.json");
            File.WriteAllText(prefs, """{"ints":{"Coins":150},"strings":{"GameType":"NumberReverse"}}""");
            File.WriteAllText(Path.Combine(data, "consent.json"), """{"status":"Personalized"}""");
            // Taken before the game runs, to compare byte for byte at the end: a save that emptied
            // the file and then found no room would show.
            var before = File.ReadAllBytes(prefs);
            Fill(disk);
            // the session's folders lead onto the full disk; its state log stays off it
            Directory.CreateSymbolicLink(Path.Combine(folder, "data"), data);
            Directory.CreateSymbolicLink(Path.Combine(folder, "state"), Path.Combine(disk, "state"));
            using var game = GameSession.Start(output, seed: 4, again: folder,
                environment: new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(disk, "cache") });
            var dealt = game.WaitDealt();
            game.Tap(GameSession.Stock);
            // Signal 15 is SIGTERM, which a program can handle and so still exit with code 0. The
            // output is read afterwards, to include what was printed on the way out.
            var (code, _) = game.Signal(15);
            var said = game.GameOutput;
            output.WriteLine(said);

            Assert.Equal(0, code);
            Assert.All(Table.Tableau, pile => Assert.NotEmpty(dealt[pile]));
            Assert.Single(Lines(said), l => l.Contains("Cache: ", StringComparison.Ordinal) && l.Contains("cannot take writes", StringComparison.Ordinal));
            Assert.Single(Lines(said), l => l.Contains("Log: cannot write", StringComparison.Ordinal));
            Assert.Single(Lines(said), l => l.Contains("Told the player that progress cannot be saved", StringComparison.Ordinal));
            Assert.Equal(before, File.ReadAllBytes(prefs));
        }
        finally
        {
            // A mount point cannot be removed, so the unmount comes before the delete. The session
            // is already disposed by now and no longer keeps the disk busy.
            Try("umount", disk);
            Directory.Delete(folder, recursive: true);
        }
    }

    private static IEnumerable<string> Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    // writes until the file system takes no more
    private static void Fill(string disk)
    {
        using var fill = new FileStream(Path.Combine(disk, "fill"), FileMode.CreateNew);
        var block = new byte[4096];
        // The exception is the only way out of the loop and the expected one. On the 1 MiB disk it
        // comes after at most 1,048,576 / 4,096 = 256 blocks; on an ordinary disk the loop would
        // fill that too, so pass only a small mount.
        try
        {
            while (true) fill.Write(block);
        }
        catch (IOException) { }
    }

    private static (int Code, string Stderr) Start(VirtualDisplay display, string folder, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Tools.GameDll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Path.Combine(folder, "data"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(folder, "state");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(folder, "cache");
        // The child inherits the test runner's environment; removing this leaves --data-dir as the
        // one data folder it is told of.
        psi.Environment.Remove("TURNABOUT_DATA_DIR");
        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs, since a full pipe would block it. The
        // standard output is read for that alone and then dropped.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // The whole tree goes, because a surviving child could hold the error pipe open and
            // stderr.Result would then wait on it. The -1 fails the caller's check for 0.
            p.Kill(entireProcessTree: true);
            return (-1, "did not finish within 120 s: " + stderr.Result);
        }
        p.WaitForExit();
        return (p.ExitCode, stderr.Result);
    }

    /// <summary>
    /// For steps a test cannot go on without; callers that handle a failure themselves use Try.
    /// </summary>
    private static void Run(string file, params string[] args)
    {
        if (Try(file, args) is { } error) throw new InvalidOperationException(error);
    }

    /// <summary>Null when the command succeeded, else what it said.</summary>
    private static string? Try(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A command that does not exist throws here instead of returning a text, which is why
        // mount is looked up before it is tried.
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? null : $"{file} exited {p.ExitCode}: {error.Trim()}";
    }
}
