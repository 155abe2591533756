using System.Numerics;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>The keyboard in the real window, fullscreen and back, and a game killed mid-way continued on the next start.</summary>
public class KeyboardAndResumeTests
{
    private readonly ITestOutputHelper output;
    public KeyboardAndResumeTests(ITestOutputHelper output) { this.output = output; }

    private static readonly Vector2 BonusCollect = new(-180, -220);
    private static readonly Vector2 BonusCorner = new(-420, 200);

    [SkippableFact]
    public void The_keys_draw_undo_and_redo_and_tab_shows_the_focus()
    {
        using var game = GameSession.Start(output, seed: 5);
        var dealt = game.WaitDealt();
        // below the top bar, whose clock changes by itself
        var top = (int)GameSession.ToWindow(new Vector2(0, GameSession.TopBarBottom), game.WindowSize).Y;
        var before = game.Capture(top);

        var lines = game.Lines.Count;
        // the first in reading order is the menu button up in the bar; down from it lies the table
        game.PressKey("Tab");
        game.WaitForLine(lines, "key");
        lines = game.Lines.Count;
        game.PressKey("Down");
        game.WaitForLine(lines, "key");
        game.WaitUntil(() => game.Capture(top).Differences(before, (0, 0, before.Width, before.Height)) > 200, "the focus ring drawn");

        lines = game.Lines.Count;
        game.PressKey("space");
        var drawn = game.WaitForLine(lines, "key");
        Assert.Equal(1, drawn.Moves);
        Assert.Equal(dealt["DrawPile"][^1].Name, drawn.Top("PullTop")?.Name);

        lines = game.Lines.Count;
        game.PressKey("ctrl+z");
        var undone = game.WaitForLine(lines, "key");
        Assert.Equal(0, undone.Moves);
        Assert.Empty(undone["PullTop"]);

        lines = game.Lines.Count;
        game.PressKey("ctrl+shift+z");
        var redone = game.WaitForLine(lines, "key");
        Assert.Equal(1, redone.Moves);
        Assert.Equal(drawn.Top("PullTop")?.Name, redone.Top("PullTop")?.Name);
    }

    [SkippableFact]
    public void F11_fills_the_screen_and_gives_the_window_back()
    {
        using var game = GameSession.Start(output, seed: 5);
        game.WaitDealt();
        var windowed = game.Geometry();
        game.PressKey("F11");
        game.WaitUntil(() => game.Geometry() is { Width: VirtualDisplay.ScreenWidth, Height: VirtualDisplay.ScreenHeight },
            "the window over the whole screen");
        game.PressKey("F11");
        game.WaitUntil(() => game.Geometry() is var g && (g.Width, g.Height) == (windowed.Width, windowed.Height), "the window back at its size");
    }

    [SkippableFact]
    public void A_game_killed_mid_way_is_offered_on_the_next_start_and_continues_where_it_stood()
    {
        using var first = GameSession.Start(output, seed: 5);
        first.WaitDealt();
        first.Tap(GameSession.Stock);
        var last = first.Tap(GameSession.Stock);
        Assert.Equal(2, last.Moves);
        first.Kill();
        Assert.True(File.Exists(Path.Combine(first.DataDir, "game.json")));

        // another seed: the table must come from the saved game, not from a deal
        using var again = GameSession.Start(output, seed: 77, extra: ["--start", "home"], again: first.Folder);
        // a first visit to the home page pays its bonus first; collect it out of the way
        again.WaitUntil(() => again.BrightnessAt(BonusCorner) > 200, "the bonus panel shown");
        again.ClickOnly(BonusCollect);
        var resumed = again.ContinueSavedGame();
        Assert.Equal(last.Cards, resumed.Cards);
        Assert.Equal((2, 2), (resumed.Moves, resumed.History));
    }
}
