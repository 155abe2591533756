/*
 * Exercises DataFolderLock.TryTake against real files, links, pipes and processes. The calls show
 * three outcomes: a lock whose Problem is null is held, a lock with a Problem is unheld because
 * the folder cannot carry one, and null means the folder is in use, with the holder's process id
 * in the out parameter when it can be told. The tests take a first lock, put something odd in the
 * lock file's place before or after, and check that a second attempt gets null. The last one runs
 * the game as a child process while this process holds the folder.
 */
using System.Diagnostics;
using Turnabout.Desktop.Host;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;

namespace Turnabout.Tests.Storage;

// A process started by another test shares every open folder for the moment between its fork
// and its exec, and with it the lock on the folder: these run alone.
[CollectionDefinition(nameof(DataFolderLockTests), DisableParallelization = true)]
public sealed class DataFolderLockCollection;

/// <summary>
/// The name ties this class to the definition above; without the attribute, DisableParallelization
/// would not reach these tests.
/// </summary>
[Collection(nameof(DataFolderLockTests))]
public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so locks and leftovers of one case are not
    /// seen by the next.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void One_holder_at_a_time_and_the_folder_is_free_again_once_it_lets_go()
    {
        var data = folder.File("data", "deeper");

        // A block rather than a using declaration, so the lock is released before the folder is
        // taken again below.
        using (var first = DataFolderLock.TryTake(data, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(first.Problem);
            Assert.Null(none);
            Assert.True(Directory.Exists(data)); // made on the way

            // A second taker, even in this process, is refused and told who holds it.
            Assert.Null(DataFolderLock.TryTake(data, out var holder));
            Assert.Equal(Environment.ProcessId, holder);
            // The same folder spelled differently: data/deeper/../deeper is data/deeper. Comparing
            // path text alone would let this taker in.
            Assert.Null(DataFolderLock.TryTake(data + "/../deeper", out _));
        }

        using var again = DataFolderLock.TryTake(data, out _);
        Assert.NotNull(again);
        Assert.Null(again.Problem);
    }

    public static TheoryData<string> LockFileKinds() =>
        new("a folder", "a link loop", "a dangling link", "a named pipe", "a link to /dev/zero", "garbage");

    [Theory]
    [MemberData(nameof(LockFileKinds))]
    public async Task Whatever_stands_as_the_lock_file_one_copy_holds_the_folder_and_a_second_is_refused(string kind)
    {
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, DataFolderLock.FileName);
        switch (kind)
        {
            case "a folder": Directory.CreateDirectory(path); break;
            // Two links that point at each other, so following either one never reaches a file and
            // opening it fails.
            case "a link loop":
                File.CreateSymbolicLink(path, path + ".b");
                File.CreateSymbolicLink(path + ".b", path);
                break;
            case "a dangling link": File.CreateSymbolicLink(path, folder.File("gone", "x")); break;
            case "a named pipe": KeptFilesTests.MakeFifo(path); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // An ordinary file whose bytes hold no process id. Unlike the other kinds it need not
            // be moved aside, but the last check still expects it to name this process, so its
            // content has to be replaced.
            case "garbage": File.WriteAllBytes(path, [0xff, 0, 0x7b]); break;
        }
        var log = new MemoryLog();

        // a pipe must never hang a start: the guard only keeps a fault from hanging the run
        using var first = await Task.Run(() => DataFolderLock.TryTake(data, out _, log)).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.NotNull(first);
        Assert.Null(first.Problem);
        // The refused attempt writes to the same log, so the single line expected below also shows
        // that it moved nothing aside and warned of nothing itself.
        var second = await Task.Run(() => DataFolderLock.TryTake(data, out var holder, log)).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Null(second);
        // what stood there is kept under another name, and the lock file names the holder again
        if (kind != "garbage")
        {
            Assert.Contains(Directory.GetFileSystemEntries(data), n => Path.GetFileName(n).StartsWith(DataFolderLock.FileName + ".corrupt-", StringComparison.Ordinal));
            Assert.Contains("kept it as", Assert.Single(log.Lines));
        }
        Assert.Null(DataFolderLock.TryTake(data, out var named));
        Assert.Equal(Environment.ProcessId, named);
    }

    public static TheoryData<string> Swaps() => new("deleted", "renamed", "a folder put in its place", "a link loop put in its place", "a pipe put in its place");

    [Theory]
    [MemberData(nameof(Swaps))]
    public async Task The_lock_file_swapped_away_while_the_first_copy_runs_lets_no_second_copy_in(string swap)
    {
        var data = folder.File("data");
        var path = Path.Combine(data, DataFolderLock.FileName);
        using var first = DataFolderLock.TryTake(data, out _);
        Assert.NotNull(first);
        Assert.Null(first.Problem);

        // Either branch leaves the name free, which the folder, link and pipe cases need in order
        // to be created there. "deleted" and "renamed" match no case below, so a second copy finds
        // no lock file at all. A lock that lived in that file alone would let it make a new one
        // and get in.
        if (swap == "renamed") File.Move(path, path + ".old");
        else File.Delete(path);
        switch (swap)
        {
            case "a folder put in its place": Directory.CreateDirectory(path); break;
            case "a link loop put in its place":
                File.CreateSymbolicLink(path, path + ".b");
                File.CreateSymbolicLink(path + ".b", path);
                break;
            case "a pipe put in its place": KeptFilesTests.MakeFifo(path); break;
        }

        var second = await Task.Run(() => DataFolderLock.TryTake(data, out _)).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Null(second);
        // nor through another spelling of the same folder
        Assert.Null(DataFolderLock.TryTake(data + "/./", out _));
        // Released by hand so that the folder can be taken again within the test. The using
        // declaration disposes it once more at the end, so Dispose has to bear a second call.
        first.Dispose();
        using var after = DataFolderLock.TryTake(data, out _);
        Assert.NotNull(after);
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_lock_gives_an_unheld_lock_with_the_reason()
    {
        // A plain file stands where the parent folder should be, so the data folder cannot be made
        // beneath it.
        File.WriteAllText(folder.File("plain-file"), "");

        using var blocked = DataFolderLock.TryTake(folder.File("plain-file", "data"), out var holder);

        // Not null, because null would mean that another copy holds the folder; here there is no
        // holder to name, just a reason.
        Assert.NotNull(blocked);
        Assert.NotNull(blocked.Problem);
        Assert.Null(holder);
    }

    [Theory]
    [InlineData("as it is")]
    [InlineData("deleted")]
    [InlineData("a folder in its place")]
    [InlineData("a dangling link in its place")]
    public async Task The_game_started_on_a_folder_in_use_says_so_in_one_line_and_leaves_the_preferences_alone(string lockFile)
    {
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, DataFolder.PreferencesFileName);
        File.WriteAllText(prefs, "{\"ints\":{\"Coins\":150,\"NumberReverseGamesDraw1\":1}}");
        var before = File.ReadAllBytes(prefs);

        using var held = DataFolderLock.TryTake(data, out _);
        Assert.NotNull(held);
        var path = Path.Combine(data, DataFolderLock.FileName);
        // The file is taken away after the lock was taken, so the game must find the folder in use
        // without it.
        if (lockFile != "as it is") File.Delete(path);
        if (lockFile == "a folder in its place") Directory.CreateDirectory(path);
        if (lockFile == "a dangling link in its place") File.CreateSymbolicLink(path, folder.File("gone", "lock"));

        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { typeof(Options).Assembly.Location, "--data-dir", data, "--deal", "finish" }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        // Both streams are read from the start. Waiting for the exit first could hang, since a
        // child that fills a pipe nobody reads stops there.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        await game.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2)); // a guard against a hang only

        Assert.NotEqual(0, game.ExitCode);
        Assert.Equal("", await output);
        var line = Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // the holder is named while its file is there to tell
        Assert.Equal($"turnabout: {DataFolderLock.BusyMessage(data, lockFile == "as it is" ? Environment.ProcessId : null)}", line);
        // Bytes are compared, not values, so a rewrite with the same coins in another layout would
        // fail too.
        Assert.Equal(before, File.ReadAllBytes(prefs));
    }

    /// <summary>
    /// Uses the host named in DOTNET_HOST_PATH if the variable is non-empty and the file exists;
    /// otherwise "dotnet" is looked up on the PATH.
    /// </summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
