using Turnabout.Engine;
using Turnabout.Game;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Appends the table as one line of text when the deal is laid and after every player action
/// (every tap or drag ends with a release), so a test driving the real window can follow the game.
/// </summary>
public sealed class StateLog : IDisposable
{
    private readonly StreamWriter writer;
    private long releases;
    private long keys;
    private bool dealt;

    public StateLog(string path, Runtime runtime)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        writer = new StreamWriter(new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        runtime.Scenes.SceneLoaded += _ => dealt = false;
    }

    /// <summary>After each frame: one line per release handled, and one when a fresh deal is on the table.</summary>
    public void AfterFrame(Runtime runtime)
    {
        if (runtime.Scenes.ActiveName != GameplayScene.Name) return;
        if (!dealt && GameSaver.resumed)
        {
            dealt = true;
            Write("resumed", runtime);
        }
        if (!dealt && Tree.Find("Pile7") is { ChildCount: 7 } && Tree.Find("DrawPile") is { ChildCount: 24 })
        {
            dealt = true;
            Write("dealt", runtime);
        }
        // a key that stands for a tap leaves its line too
        if (KeyCommands.handled != keys)
        {
            keys = KeyCommands.handled;
            Write("key", runtime);
        }
        var now = runtime.Pointer.Releases;
        if (now == releases) return;
        releases = now;
        Write("action", runtime);
    }

    public void Write(string what, Runtime runtime) =>
        writer.WriteLine($"{what} {runtime.FrameCount} {TableText.Describe(positions: true)}");

    public void Dispose() => writer.Dispose();
}
