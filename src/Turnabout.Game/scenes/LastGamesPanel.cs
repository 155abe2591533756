using System.Globalization;
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// The last games of a game type and draw mode, newest first: date, deal, won or not, moves,
/// time and score, and for a won game the way to watch it again. It hangs on the statistics
/// panel's holder, which lives on across scenes above them, so it opens over the statistics and
/// over the game menu alike; closed, it is inactive: not drawn, not hit, not found by name.
/// </summary>
public static class LastGamesPanel
{
    public const string Name = "LastGamesPanel";
    private static readonly Vector4 Ink = TopBarBuilder.Ink, SoftInk = TopBarBuilder.SoftInk;
    private static readonly (string Column, float X, float Width, TextAlign Align)[] Columns =
    {
        ("Date", -560, 190, TextAlign.Left), ("Deal", -330, 170, TextAlign.Right), ("Result", -150, 150, TextAlign.Center),
        ("Moves", 0, 130, TextAlign.Right), ("Time", 150, 130, TextAlign.Right), ("Score", 300, 150, TextAlign.Right),
    };
    private const float FirstRow = 290, RowStep = 31;

    public static void Build(Node holder)
    {
        var root = Make.Image(holder, Name, "white", new(Layout.CanvasWidth, Layout.CanvasHeight), Vector2.Zero);
        root.Require<Image>().Tint = new Vector4(0, 0, 0, 0.45f);
        root.Add(new LastGamesState());
        var dialog = Make.Image(root, Name + "Dialog", "dialog-panel", new(1400, 900), Vector2.Zero);
        Make.Label(dialog, Name + "Title", "Last games", new(900, 70), new(0, 390), 46, color: Ink).Require<Label>().Bold = true;
        Make.Button(dialog, Name + "Close", "close-button", new(64, 64), new(640, 395), close);
        var toggle = Make.Button(dialog, Name + "Draw", "draw-switch", new(190, 60), new(-560, 390), () => state()?.flipDraw());
        Make.Label(toggle, Name + "DrawText", "Draw 1", new(190, 60), Vector2.Zero, 28).Require<Label>().Bold = true;
        foreach (var (column, x, width, align) in Columns)
            Make.Label(dialog, Name + "Head" + column, column, new(width, 40), new(x, 335), 26, align, SoftInk).Require<Label>().Bold = true;
        for (var i = 0; i < Records.Kept; i++)
        {
            var y = FirstRow - RowStep * i;
            if (i % 2 == 0)
            {
                var band = Make.Image(dialog, Name + "Band" + i, "white", new(1300, RowStep - 2), new(0, y), raycast: false);
                band.Require<Image>().Tint = new Vector4(0.16f, 0.2f, 0.24f, 0.05f);
            }
            foreach (var (column, x, width, align) in Columns)
                Make.Label(dialog, cell(column, i), "", new(width, RowStep), new(x, y), 24, align, Ink);
            var row = i;
            var watch = Make.TextButton(dialog, Name + "Watch" + i, "button-blue", "Watch the game", new(210, RowStep - 3), new(540, y),
                () => state()?.watch(row), 20);
            watch.SetActive(false);
        }
        Make.Label(dialog, Name + "Empty", "", new(900, 40), new(0, 100), 30, color: SoftInk);
        Make.Label(dialog, Name + "Summary", "", new(1200, 40), new(0, -385), 26, color: SoftInk);
        root.SetActive(false);
    }

    public static string cell(string column, int row) => Name + column + row.ToString(CultureInfo.InvariantCulture);

    public static bool isOpen() => Tree.Find(Name) != null;

    /// <summary>Opens the list of a game type, on the draw mode stored now.</summary>
    public static void open(string type)
    {
        if (Tree.Find("StatsHolder")?.FindChild(Name) is not { } root) return;
        root.SetActive(true);
        root.SetAsLastSibling();
        root.Require<LastGamesState>().show(type, Keys.Draw.Get() == 3 ? 3 : 1);
    }

    public static void close() => Tree.Find(Name)?.SetActive(false);

    private static LastGamesState? state() => Tree.Find(Name)?.Get<LastGamesState>();
}

/// <summary>What the last-games list shows now: its game type and draw mode, filled from the records.</summary>
public sealed class LastGamesState : Behaviour
{
    public string type { get; private set; } = Keys.NumberReverse;
    public int draw { get; private set; } = 1;
    private string openedIn = "";

    // the list lives on across scenes; it belongs to the screen it was opened over
    protected override void Update()
    {
        if (SceneLoader.ActiveName != openedIn) LastGamesPanel.close();
    }

    public void flipDraw() => show(type, draw == 1 ? 3 : 1);

    public void show(string gameType, int drawMode)
    {
        type = gameType;
        draw = drawMode;
        openedIn = SceneLoader.ActiveName;
        var n = LastGamesPanel.Name;
        var m = Records.Current.of(type, draw);
        set(n + "Title", "Last games: " + TopBar.titleOf(type));
        set(n + "DrawText", "Draw " + draw.ToString(CultureInfo.InvariantCulture));
        set(n + "Empty", m.Games.Count == 0 ? "No game counted yet." : "");
        set(n + "Summary", $"Winning streak {m.Streak}   ·   longest {m.Longest}   ·   win rate " +
            RecordsView.rate(Keys.Stat(type, Keys.GamesDraw, draw).Get(), Keys.Stat(type, Keys.PlayedDraw, draw).Get()));
        for (var i = 0; i < Records.Kept; i++)
        {
            var g = i < m.Games.Count ? m.Games[i] : null;
            set(LastGamesPanel.cell("Date", i), g?.Date.ToString("d MMM yyyy", CultureInfo.InvariantCulture) ?? "");
            set(LastGamesPanel.cell("Deal", i), g == null ? "" : g.Deal is int d ? (g.Daily ? "★ " : "") + d.ToString(CultureInfo.InvariantCulture) : "–");
            set(LastGamesPanel.cell("Result", i), g == null ? "" : g.Won ? "won" : "not won");
            set(LastGamesPanel.cell("Moves", i), g?.Moves.ToString(CultureInfo.InvariantCulture) ?? "");
            set(LastGamesPanel.cell("Time", i), g == null ? "" : TopBar.timeText(g.Seconds));
            set(LastGamesPanel.cell("Score", i), g?.Score.ToString(CultureInfo.InvariantCulture) ?? "");
            if (Tree.Find(LastGamesPanel.Name + "Dialog")?.FindChild(LastGamesPanel.Name + "Watch" + i) is { } watch)
                watch.SetActive(GameReplay.canWatch(g));
        }
    }

    /// <summary>Plays the game of that row back.</summary>
    public void watch(int row)
    {
        var m = Records.Current.of(type, draw);
        if (row >= m.Games.Count || !GameReplay.canWatch(m.Games[row])) return;
        LastGamesPanel.close();
        // the statistics panel lives on across scenes: it goes back to its rest at once, not by a
        // slide that the scene change would cut short over the table
        if (Tree.Find("StatsBackgroundPanel") is { } stats && stats.LocalPosition != TopBarBuilder.StatsRest)
        {
            PanelStack.close(stats);
            stats.LocalPosition = TopBarBuilder.StatsRest;
        }
        GameReplay.start(m.Games[row]);
    }

    private static void set(string name, string text)
    {
        if (Tree.Find(name)?.Get<Label>() is { } label) label.Text = text;
    }
}
