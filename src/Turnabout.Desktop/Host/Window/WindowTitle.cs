using Raylib_cs;
using Turnabout.Engine;
using Turnabout.Game;

namespace Turnabout.Desktop.Host;

/// <summary>The window's title: the game's name, and while a game is on its type and draw mode.</summary>
public sealed class WindowTitle
{
    private string shown = DesktopHost.Title;
    private (string Scene, string Type, int Draw) last;

    /// <summary>"Turnabout — ColorReverse, draw 3" on the table, "Turnabout" elsewhere.</summary>
    public static string For(string scene, string gameType, int draw) =>
        scene == GameplayScene.Name ? $"{DesktopHost.Title} — {gameType}, draw {draw}" : DesktopHost.Title;

    /// <summary>Sets the title when the scene, the game type or the draw mode has changed.</summary>
    public void Update(Runtime runtime)
    {
        var now = (runtime.Scenes.ActiveName, Keys.GameType.Get(), Keys.Draw.Get());
        if (now == last) return;
        last = now;
        var title = For(now.ActiveName, now.Item2, now.Item3);
        if (title == shown) return;
        shown = title;
        Raylib.SetWindowTitle(title);
    }
}
