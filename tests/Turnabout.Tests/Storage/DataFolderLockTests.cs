/*
 * Checks that a data folder has one holder at a time, first through DataFolderLock.TryTake inside
 * the test process, then by starting the desktop game as a child process on a folder the test
 * already holds. TryTake shows three outcomes here: a lock with a null Problem, null together with
 * the holder's process id, or a lock whose Problem tells why the folder could not be locked. xUnit
 * builds a new instance for each test, so no test sees another's folder.
 */
using System.Diagnostics;
using Turnabout.Desktop.Host;
using Turnabout.Engine.Storage;

namespace Turnabout.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void One_holder_at_a_time_and_the_folder_is_free_again_once_it_lets_go()
    {
        var data = folder.File("data", "deeper");

        using (var first = DataFolderLock.TryTake(data, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(first.Problem);
            Assert.Null(none);
            Assert.True(Directory.Exists(data)); // made on the way

            // A second taker, even in this process, is refused and told who holds it.
            Assert.Null(DataFolderLock.TryTake(data, out var holder));
            Assert.Equal(Environment.ProcessId, holder);
            // The same folder spelled with a detour through ".." is refused too, so the lock goes
            // by the folder and not by the text of its path.
            Assert.Null(DataFolderLock.TryTake(data + "/../deeper", out _));
        }

        using var again = DataFolderLock.TryTake(data, out _);
        Assert.NotNull(again);
        Assert.Null(again.Problem);
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_lock_gives_an_unheld_lock_with_the_reason()
    {
        // A plain file takes the place of the parent folder, so the data folder cannot be created
        // beneath it.
        File.WriteAllText(folder.File("plain-file"), "");

        using var blocked = DataFolderLock.TryTake(folder.File("plain-file", "data"), out var holder);

        Assert.NotNull(blocked);
        Assert.NotNull(blocked.Problem);
        Assert.Null(holder);
    }

    [Fact]
    public async Task The_game_started_on_a_folder_in_use_says_so_in_one_line_and_leaves_the_preferences_alone()
    {
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, DataFolder.PreferencesFileName);
        File.WriteAllText(prefs, "{\"ints\":{\"Coins\":150,\"NumberReverseGamesDraw1\":1}}");
        var before = File.ReadAllBytes(prefs);

        // Held until the test ends, so the game meets a taken folder for its whole run and must
        // name this test's process id.
        using var held = DataFolderLock.TryTake(data, out _);
        Assert.NotNull(held);

        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { typeof(Options).Assembly.Location, "--data-dir", data, "--deal", "finish" }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        // Both pipes are drained before the wait for exit; a child blocked on a full pipe would
        // never end.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        await game.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2)); // a guard against a hang only

        Assert.NotEqual(0, game.ExitCode);
        Assert.Equal("", await output);
        var line = Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"turnabout: {DataFolderLock.BusyMessage(data, Environment.ProcessId)}", line);
        Assert.Equal(before, File.ReadAllBytes(prefs));
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
