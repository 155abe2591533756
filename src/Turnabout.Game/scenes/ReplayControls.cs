using System.Globalization;
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// The controls of a game played back, along the foot of the table: back, pause, forward, the
/// speed and the way out, with where the replay stands. A clear cover over the rest keeps the
/// player's hands off the cards.
/// </summary>
public static class ReplayControls
{
    public const string Name = "ReplayControls";

    public static void Build(Node canvas)
    {
        var cover = Make.Image(canvas, "ReplayCover", "white", new(Layout.CanvasWidth, Layout.CanvasHeight), Vector2.Zero);
        cover.Require<Image>().Tint = new Vector4(0, 0, 0, 0);
        var bar = Make.Image(canvas, Name, "white", new(1500, 110), new(0, -480));
        bar.Require<Image>().Tint = new Vector4(0.05f, 0.08f, 0.1f, 0.82f);
        var player = bar.Add(new ReplayPlayer());
        Make.Label(bar, "ReplayStatus", "", new(430, 44), new(-520, 16), 28, TextAlign.Left).Require<Label>().Bold = true;
        Make.Label(bar, "ReplayDeal", "", new(430, 36), new(-520, -26), 22, TextAlign.Left, Make.Quiet);
        (string name, string sprite, string caption, float x, float width, Action tap)[] buttons =
        {
            ("ReplayBack", "button-blue", "Back", -150, 170, player.back),
            ("ReplayPause", "button-blue", "Pause", 35, 170, player.togglePause),
            ("ReplayForward", "button-blue", "Forward", 220, 170, player.forward),
            ("ReplaySpeed", "button-grey", "Normal", 405, 170, player.nextSpeed),
            ("ReplayDone", "button-green", "Done", 625, 190, GameReplay.leave),
        };
        foreach (var (name, sprite, caption, x, width, tap) in buttons)
            Make.TextButton(bar, name, sprite, caption, new(width, 80), new(x, 0), tap, 28)
                .FindChild(name + "Text")!.Require<Label>().Bold = true;
    }
}

/// <summary>Plays the watched game's moves in turn, one each beat of the speed chosen, waiting for every flight to land.</summary>
public sealed class ReplayPlayer : Behaviour
{
    /// <summary>Seconds between moves: slow, normal, fast.</summary>
    public static readonly (string Name, float Beat)[] Speeds = { ("Slow", 1.2f), ("Normal", 0.6f), ("Fast", 0.2f) };

    public int speed { get; private set; } = 1;
    public bool paused { get; private set; }
    /// <summary>The deal has landed and the moves are loaded.</summary>
    public bool ready { get; private set; }
    /// <summary>The moves by hand are played; the finish plays the rest.</summary>
    public bool finishing { get; private set; }
    public int total { get; private set; }
    public int made => total - Redo.count;
    public bool won => ready && TableReader.read().IsWon;

    private float wait;
    /// <summary>A move did not fit the table and the replay stopped.</summary>
    public bool failed { get; private set; }

    protected override void Start()
    {
        // the menu and settings would start, count or store games: a replay has none of them
        foreach (var name in new[] { "MenuButton", "SettingsButton", "TopStoreButton" })
            if (Tree.Find(name)?.Get<Button>() is { } b) b.Enabled = false;
    }

    protected override void Update()
    {
        if (GameReplay.game is not { } g) return;
        if (!ready)
        {
            // the deal lands first
            if (Piles.stock.ChildCount != 24 || Piles.tableau(7).ChildCount != 7 || GameplayFunctions.GPF.flightsRunning > 0) return;
            var steps = GameReplay.steps(g.Line!);
            Redo.restore(steps);
            total = steps.Count;
            ready = true;
        }
        show(g);
        if (paused || won || failed || busy()) return;
        wait += FrameTime.Delta;
        if (wait < Speeds[speed].Beat) return;
        wait = 0;
        step();
    }

    private static bool busy() => GameplayFunctions.GPF.flightsRunning > 0 || PileCompare.PC.autocompleteRunning;

    private void step()
    {
        if (Redo.count > 0)
        {
            // a move the table no longer takes would leave the rest wrong: the replay stops there
            var next = Redo.steps[^1].Records[0];
            var at = made + 1;
            if (!Redo.redoNewest())
            {
                paused = true;
                failed = true;
                Platform.Log.Info($"Replay: move {at} of {total} ({next.Card} {next.From} -> {next.To}) does not fit the table; stopped there");
            }
            return;
        }
        if (!finishing && !won)
        {
            finishing = true;
            PileCompare.PC.autocompleteCall();
        }
    }

    /// <summary>One move on, paused.</summary>
    public void forward()
    {
        if (!ready || busy() || won) return;
        paused = true;
        step();
    }

    /// <summary>One move taken back, paused; the finish's own moves are not in the history, so none is taken back once it ran.</summary>
    public void back()
    {
        if (!ready || busy() || finishing || Undo.count == 0) return;
        paused = true;
        Tree.Get("UndoButton").Require<Undo>().undoMove();
    }

    public void togglePause()
    {
        paused = !paused;
        wait = 0;
    }

    public void nextSpeed() => speed = (speed + 1) % Speeds.Length;

    private void show(PlayedGame g)
    {
        set("ReplayStatus", won ? "Won." : failed ? "Stopped: a move did not fit." : finishing ? "The finish plays the rest…" : $"Move {made} of {total}");
        set("ReplayDeal", $"Deal {g.Deal}, {TopBar.titleOf(g.Type)}, draw {g.Draw.ToString(CultureInfo.InvariantCulture)}");
        set("ReplayPauseText", paused ? "Play" : "Pause");
        set("ReplaySpeedText", Speeds[speed].Name);
    }

    private static void set(string name, string text)
    {
        if (Tree.Find(name)?.Get<Label>() is { } label && label.Text != text) label.Text = text;
    }
}
