using System.Numerics;
using System.Runtime.InteropServices;
using Turnabout.Desktop.Art;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Game;

namespace Turnabout.Desktop.Services;

/// <summary>
/// A full or read-only disk never stops the game. Before the window opens the cache folder is
/// tried: where it cannot take a write, the graphics driver's shader cache is kept off (writing
/// into a full one kills the process inside the driver) and the sprites stay in memory. A failed
/// save of the player's data is told once, in the window.
/// </summary>
public static partial class DiskTrouble
{
    /// <summary>What the cache folder must be able to take: a little over what the driver's cache writes at a start.</summary>
    public const long ProbeBytes = 4L << 20;

    public const string NoticeName = "SaveTroubleNotice";
    public const string NoticeText = "Progress cannot be saved: the disk is full or cannot be written";

    /// <summary>How long the notice stays up, in game time.</summary>
    public const float NoticeSeconds = 8;

    /// <summary>Call before the window is created, and before the sprites are built.</summary>
    /// <param name="game">The game's runtime once there is one: the kept files fail on their own thread, which has none.</param>
    public static void BeforeWindow(ILog log, Func<Runtime?> game)
    {
        GuardCache(SpriteCache.Folder(Environment.GetEnvironmentVariable), log, ShaderFolder(Environment.GetEnvironmentVariable));
        TellIn(WriteFailures.Shared, game);
    }

    /// <summary>
    /// The first failure that <paramref name="failures"/> hears of once the game runs is told in
    /// its window: <paramref name="game"/>'s, else the runtime of the thread that failed.
    /// </summary>
    public static void TellIn(WriteFailures failures, Func<Runtime?>? game = null) =>
        failures.Tell(_ =>
        {
            if ((game?.Invoke() ?? Runtime.CurrentOrNull) is not { } runtime) return false;
            runtime.Post(() => ShowWhenAScene(runtime));
            return true;
        });

    /// <summary>True when the folder (made if missing) took a file of <see cref="ProbeBytes"/>, held on the disk; else why not.</summary>
    public static bool CanTakeWrites(string folder, out string? why)
    {
        why = null;
        var probe = Path.Combine(folder, $".probe-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(folder);
            // the space is taken for real (not a sparse file), so a nearly full disk fails here and not in the driver
            using (File.OpenHandle(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, FileOptions.None, ProbeBytes)) { }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = ex.Message;
            return false;
        }
        finally
        {
            try { File.Delete(probe); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Keeps the sprite cache off <paramref name="folder"/> and the driver's shader cache off its
    /// own folder (<paramref name="shaderFolder"/> where one is named, else beside the sprites)
    /// when they cannot take writes; true when both can.
    /// </summary>
    public static bool GuardCache(string? folder, ILog log, string? shaderFolder = null)
    {
        string? why = null;
        var sprites = folder == null || CanTakeWrites(folder, out why);
        string? shaderWhy = why;
        var shaders = shaderFolder == null ? sprites : CanTakeWrites(shaderFolder, out shaderWhy);
        if (sprites && shaders) return true;
        if (!sprites) SpriteCache.KeepInMemory = true;
        if (!shaders) ShaderCacheOffForThisRun();
        string Excerpt(string? text) => LogText.Excerpt(text ?? "", 80);
        if (!sprites && (shaderFolder == null || !shaders))
            log.Warn($"Cache: {folder} cannot take writes ({Excerpt(why)}); the sprites are kept in memory and the shader cache is off this time");
        else if (!sprites)
            log.Warn($"Cache: {folder} cannot take writes ({Excerpt(why)}); the sprites are kept in memory this time");
        if (shaderFolder != null && !shaders && sprites)
            log.Warn($"Cache: {shaderFolder} cannot take writes ({Excerpt(shaderWhy)}); the shader cache is off this time");
        return false;
    }

    // Writing into a full shader cache kills the process inside the driver (SIGBUS).
    private static void ShaderCacheOffForThisRun()
    {
        // the driver reads the process's own environment, which the runtime's copy does not change
        Environment.SetEnvironmentVariable(ShaderCacheOff, "true");
        if (!OperatingSystem.IsLinux()) return;
        try { SetEnv(ShaderCacheOff, "true", 1); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { }
    }

    /// <summary>The folder the driver was told to keep its shader cache in, or null when it keeps it beside ours (or not at all).</summary>
    public static string? ShaderFolder(Func<string, string?> environment) =>
        environment(ShaderCacheOff) is { Length: > 0 } off && off != "false" && off != "0" ? null
        : environment("MESA_SHADER_CACHE_DIR") is { Length: > 0 } dir && Path.IsPathRooted(dir) ? dir : null;

    public const string ShaderCacheOff = "MESA_SHADER_CACHE_DISABLE";

    private static void ShowWhenAScene(Runtime runtime)
    {
        if (Show(runtime)) return;
        // no scene up yet: the first one to come in shows it
        void Loaded(string _)
        {
            if (!Show(runtime)) return;
            runtime.Scenes.SceneLoaded -= Loaded;
        }
        runtime.Scenes.SceneLoaded += Loaded;
    }

    /// <summary>Shows the notice over whatever scene is up, for a few seconds and across scene changes; false when no scene is up.</summary>
    public static bool Show(Runtime runtime)
    {
        if (runtime.Scenes.ActiveRoot?.Children.FirstOrDefault(c => c.Name == "Canvas") is not { } canvas) return false;
        runtime.Services.Log.Warn("Told the player that progress cannot be saved");
        var notice = Make.Image(canvas, NoticeName, "hud-strip", new(1240, 84), new(0, -470), raycast: false);
        Make.Label(notice, NoticeName + "Text", NoticeText, new(1180, 60), Vector2.Zero, 30);
        notice.Add(new Fade());
        runtime.Scenes.KeepAlive(notice);
        return true;
    }

    /// <summary>Takes the notice away once its time is up.</summary>
    private sealed class Fade : Behaviour
    {
        private float left = NoticeSeconds;

        protected override void Update()
        {
            left -= Runtime.Current.DeltaTime;
            if (left <= 0) Node.Destroy();
            // a host asleep between frames wakes to take it away
            else Runtime.Current.RequestFrameAt(Runtime.Current.Time + left);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
