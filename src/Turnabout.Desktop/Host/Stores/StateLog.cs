using Turnabout.Engine;
using Turnabout.Game;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Appends the table as one line of text when the deal is laid and after every player action
/// (every tap or drag ends with a release; every key command), so a test driving the real window
/// can follow the game. An action's line is written as it is handled: several in one frame each
/// leave their own.
/// </summary>
public sealed class StateLog : IDisposable
{
    private readonly StreamWriter writer;
    private readonly Runtime runtime;
    private readonly KeyInput keys;
    private bool dealt;

    public StateLog(string path, Runtime runtime, KeyInput keys)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        writer = new StreamWriter(new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        this.runtime = runtime;
        this.keys = keys;
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
        runtime.Pointer.Released += OnRelease;
        keys.CommandRun += OnKey;
    }

    private void OnSceneLoaded(string _) => dealt = false;

    private void OnRelease() => WriteOnTable("action");

    // a key that stands for a tap leaves its line too
    private void OnKey() => WriteOnTable("key");

    private void WriteOnTable(string what)
    {
        if (runtime.Scenes.ActiveName == GameplayScene.Name) Write(what, runtime);
    }

    /// <summary>After each frame: one line when a fresh deal is on the table.</summary>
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
    }

    public void Write(string what, Runtime runtime) =>
        writer.WriteLine($"{what} {runtime.FrameCount} {TableText.Describe(positions: true)}");

    public void Dispose()
    {
        runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        runtime.Pointer.Released -= OnRelease;
        keys.CommandRun -= OnKey;
        writer.Dispose();
    }
}
