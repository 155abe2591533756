/*
 * Checks what the game does when the disk refuses writes: the player is told once, and caches that
 * cannot be written are switched off. Writers such as FilePreferences and ResumeStore report a
 * failed path to WriteFailures, which passes it to the listener that DiskTrouble.TellIn sets, and
 * the notice appears in the runtime at a later tick. The cache tests call DiskTrouble.GuardCache,
 * whose outcome lives in a static flag and an environment variable shared by the whole process.
 */
using Turnabout.Desktop.Art;
using Turnabout.Desktop.Host;
using Turnabout.Desktop.Services;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Game;
using Turnabout.Tests.Game;
using Turnabout.Tests.Storage;

namespace Turnabout.Tests.Host;

public sealed class DiskTroubleTests : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// Setting the variable to null removes it. Without both resets a later test in the same
    /// process would start with the caches already off, and the checks on a good folder would fail.
    /// </summary>
    public void Dispose()
    {
        SpriteCache.KeepInMemory = false;
        Environment.SetEnvironmentVariable(DiskTrouble.ShaderCacheOff, null);
        folder.Dispose();
    }

    // a plain file where the folder should be: nothing can be written under it, even by root
    private string Blocked()
    {
        // Calling this again rewrites the same empty file and returns the same path, so the tests
        // can call it wherever they need that path.
        File.WriteAllText(folder.File("plain"), "");
        return Path.Combine(folder.File("plain"), "data");
    }

    [Fact]
    public void A_failed_save_is_told_once_in_the_window_across_scenes_and_goes_after_a_while()
    {
        var table = new TableFixture();
        var failures = new WriteFailures();
        DiskTrouble.TellIn(failures);
        var prefs = new FilePreferences(Path.Combine(Blocked(), DataFolder.PreferencesFileName), table.Log, failures: failures);
        var saved = new ResumeStore(Blocked(), table.Log, failures);

        // Three changed values and a saved game fail before the first tick, and together they may
        // bring up only one notice.
        for (var coins = 1; coins <= 3; coins++) prefs.SetInt("Coins", coins);
        saved.Write("""{"moves":1}""");
        saved.Flush();
        table.Tick();

        var notice = table[DiskTrouble.NoticeName];
        Assert.Equal(DiskTrouble.NoticeText, table[DiskTrouble.NoticeName + "Text"].Require<Turnabout.Engine.Nodes.Label>().Text);
        // The preferences are written before the saved game, so theirs is the path kept as the
        // first.
        Assert.StartsWith(Path.Combine(Blocked(), DataFolder.PreferencesFileName), failures.First);

        // it stays through a change of scene, and is never shown twice however many writes fail
        table.Runtime.Scenes.Load(HomeScene.Name);
        table.Tick(3);
        prefs.SetInt("Coins", 9);
        table.Tick();
        Assert.Same(notice, table[DiskTrouble.NoticeName]);
        Assert.False(notice.IsDestroyed);
        // Finding a notice by name would not reveal a second one, so those under the root that
        // outlives scenes are counted.
        Assert.Single(table.Runtime.Scenes.KeepAliveRoot.Children, c => c.Name == DiskTrouble.NoticeName);

        table.Run(DiskTrouble.NoticeSeconds + 0.5f);
        Assert.Null(table.Runtime.Find(DiskTrouble.NoticeName));
        // A failure after the notice has gone must not bring it back.
        prefs.SetInt("Coins", 10);
        table.Tick(10);
        Assert.Null(table.Runtime.Find(DiskTrouble.NoticeName));
        // The log also counts tellings that the looks at single moments above could miss.
        Assert.Equal(1, table.Log.Lines.Count(l => l.Contains("Told the player", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_save_that_fails_on_the_kept_files_thread_is_told_in_the_games_window()
    {
        var table = new TableFixture();
        var failures = new WriteFailures();
        // the host names its runtime: the queue's thread has none of its own
        DiskTrouble.TellIn(failures, () => table.Runtime);
        using var queue = new WriteQueue();
        var prefs = new FilePreferences(Path.Combine(Blocked(), DataFolder.PreferencesFileName), table.Log, failures: failures, queue: queue);
        prefs.SetInt("Coins", 5);
        // The write happens on the queue's thread, so the test waits until it has been tried. Only
        // then is the failure reported, and the tick that follows can show the notice.
        Assert.True(queue.Flush(TimeSpan.FromMinutes(1)));
        table.Tick();
        Assert.NotNull(table.Runtime.Find(DiskTrouble.NoticeName));
    }

    [Fact]
    public void A_failure_heard_before_the_listener_is_told_as_soon_as_one_listens()
    {
        var failures = new WriteFailures();
        failures.Report("/a/preferences.json");
        var heard = new List<string>();
        var ready = false;

        // not ready yet: asked again at the next failure
        failures.Tell(path => { heard.Add(path); return ready; });
        ready = true;
        failures.Report("/a/game.json");
        failures.Report("/a/game.json");

        // The first path is handed over as soon as Tell is called, but the listener answers false.
        // The next report is offered again and accepted, so the third is not heard: two entries
        // from three reports.
        Assert.Equal(["/a/preferences.json", "/a/game.json"], heard);
        Assert.Equal("/a/preferences.json", failures.First);
    }

    [Fact]
    public void A_cache_folder_that_cannot_take_writes_keeps_the_sprites_in_memory_and_the_shader_cache_off()
    {
        var log = new MemoryLog();
        var good = folder.File("cache", "turnabout");
        // The good folder has to come first: once the blocked one has set the flag and the
        // variable, they stay set until Dispose.
        Assert.True(DiskTrouble.GuardCache(good, log));
        Assert.False(SpriteCache.KeepInMemory);
        Assert.Null(Environment.GetEnvironmentVariable(DiskTrouble.ShaderCacheOff));
        // GetFileSystemEntries throws on a missing folder, so this also shows that the folder
        // exists after the guard.
        Assert.Empty(Directory.GetFileSystemEntries(good)); // the probe is gone
        Assert.Empty(log.Lines);

        Assert.False(DiskTrouble.GuardCache(Blocked(), log));
        Assert.True(SpriteCache.KeepInMemory);
        Assert.Equal("true", Environment.GetEnvironmentVariable(DiskTrouble.ShaderCacheOff));
        Assert.Contains("cannot take writes", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_shader_cache_folder_named_elsewhere_is_tried_on_its_own()
    {
        var log = new MemoryLog();
        // The third argument names the shader cache's folder, here a blocked one, while the
        // sprites' folder can be written.
        Assert.False(DiskTrouble.GuardCache(folder.File("cache", "turnabout"), log, Blocked()));
        // the sprites' own folder is fine: only the driver's cache is off
        Assert.False(SpriteCache.KeepInMemory);
        Assert.Equal("true", Environment.GetEnvironmentVariable(DiskTrouble.ShaderCacheOff));
        Assert.Contains("the shader cache is off", Assert.Single(log.Lines));

        // The lookup is passed in, so the real environment is left alone. An absolute path is
        // returned; a relative one gives null, and so does any path when the shader cache is
        // already off, since there is then no folder to try.
        Assert.Equal("/x/mesa", DiskTrouble.ShaderFolder(name => name == "MESA_SHADER_CACHE_DIR" ? "/x/mesa" : null));
        Assert.Null(DiskTrouble.ShaderFolder(name => name == "MESA_SHADER_CACHE_DIR" ? "rel/mesa" : null));
        Assert.Null(DiskTrouble.ShaderFolder(name => name switch { "MESA_SHADER_CACHE_DIR" => "/x/mesa", DiskTrouble.ShaderCacheOff => "true", _ => null }));
    }
}
