/*
 * Lays out two separate trees of nodes under the canvas, a bar and a lowered statistics panel,
 * with fixed offsets from each parent's centre. Nothing here checks whether earlier copies exist:
 * the behaviours added to each root settle that once they start. The bar's buttons call the
 * component created with them, while the panel's buttons look up the live top bar when pressed,
 * since the two trees survive independently. Labels hold starting text only.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// Builds the top bar and the statistics panel's holder that every scene with a top bar carries;
/// the first of each lives on across scenes and later copies remove themselves.
/// </summary>
public static class TopBarBuilder
{
    /// <summary>Where the statistics panel rests while closed: below the screen.</summary>
    public static readonly Vector3 StatsRest = new(0, -1100, 0);

    public static readonly Vector4 Ink = Make.Ink;
    public static readonly Vector4 SoftInk = Make.SoftInk;

    public static void Build(Node canvas)
    {
        BuildBar(canvas);
        BuildStatsPanel(canvas);
    }

    private static void BuildBar(Node canvas)
    {
        var bar = new Node("TopBar", canvas) { Size = new(Layout.CanvasWidth, Layout.TopBarHeight), LocalPosition = new(0, Layout.TopBarY, 0) };
        // The music source sits on the bar's own node, so it lives on with the bar when scenes
        // change.
        bar.Add(new AudioSource { Clip = "music", Loop = true });
        var topBar = bar.Add(new TopBar());
        bar.Add(new DontDestroyTopBar());
        var icon = new Vector2(Layout.IconSize, Layout.IconSize);
        // The three icons stand 90 apart; this one and the settings button get no tap action here,
        // unlike the store button.
        Make.Button(bar, "MenuButton", "menu-button", icon, new(-900, 0));
        Make.Button(bar, "SettingsButton", "settings-button", icon, new(-810, 0));
        Make.Button(bar, "TopStoreButton", "store-button", icon, new(-720, 0), topBar.openStore);
        Make.Image(bar, "CoinIcon", "coin", new(48, 48), new(560, 0), raycast: false);
        var coins = Make.Label(bar, "TotalCoins", "0", new(150, 56), new(665, 0), 34, TextAlign.Left).Require<Label>();
        coins.Bold = true;
        // a wallet of ten digits still keeps clear of the caption beside it
        coins.FitWidth = true;
        // This box runs from 705 to 825 and overlaps the coin label's, which ends at 740; right
        // alignment keeps the word beside the button starting at 832.
        Make.Label(bar, "MuteCaption", "MUTE", new(120, 40), new(765, 0), 20, TextAlign.Right, Make.Quiet);
        Make.Button(bar, "MuteButton", "settings-off", new(96, 51), new(880, 0), topBar.muteButton);
    }

    private static void BuildStatsPanel(Node canvas)
    {
        var holder = new Node("StatsHolder", canvas) { Size = new(Layout.CanvasWidth, Layout.CanvasHeight) };
        // Added to the holder rather than the panel, so the whole tree is kept or destroyed
        // together.
        holder.Add(new DontDestroyStats());
        var panel = Make.Image(holder, "StatsBackgroundPanel", "panel", new(960, 680), Vector2.Zero);
        // With a height of 680, the panel's top edge now lies at -1100 + 340 = -760.
        panel.LocalPosition = StatsRest;

        var title = Make.Label(panel, "StatsTitle", "Number Reverse", new(560, 80), new(0, 262), 50, color: Ink);
        title.Require<Label>().Bold = true;
        // The bar is looked up at each press, not captured now, because the one built alongside
        // may be a copy that removes itself; with no live bar the press does nothing.
        Make.Button(panel, "StatsPrevious", "stats-previous", new(72, 72), new(-330, 262), () => TopBar.Live?.gameModeTempPrev());
        Make.Button(panel, "StatsNext", "stats-next", new(72, 72), new(330, 262), () => TopBar.Live?.gameModeTempNext());

        const float first = 170, step = 47, valueX1 = 130, valueX3 = 320;
        Make.Label(panel, "StatsDraw1Caption", "Draw 1", new(180, 40), new(valueX1, 208), 28, color: SoftInk).Require<Label>().Bold = true;
        Make.Label(panel, "StatsDraw3Caption", "Draw 3", new(180, 40), new(valueX3, 208), 28, color: SoftInk).Require<Label>().Bold = true;
        (string Stem, string Caption)[] rows =
        {
            (Keys.PlayedDraw, "Games played"),
            (Keys.GamesDraw, "Games won"),
            (Keys.ScoreDraw, "Best score"),
            (Keys.TimeDraw, "Fastest win"),
            (Keys.MovesDraw, "Fewest moves"),
            // the records' own, from their file
            (RecordsView.WinRate, "Win rate"),
            (RecordsView.Streak, "Winning streak"),
            (RecordsView.Longest, "Longest streak"),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows run from 170 down to 170 - 47 * 7 = -159. A ninth would be centred at -206 and
            // run into the buttons, whose top edge is at -213.
            var y = first - step * i;
            if (i % 2 == 0)
            {
                // Even rows only, 4 units shorter than the step, and created before the labels of
                // the same row.
                var band = Make.Image(panel, "StatsBand" + i, "white", new(820, step - 4), new(0, y), raycast: false);
                band.Require<Image>().Tint = new Vector4(0.16f, 0.2f, 0.24f, 0.06f);
            }
            Make.Label(panel, rows[i].Stem + "Caption", rows[i].Caption, new(360, 46), new(-200, y), 30, TextAlign.Left, SoftInk);
            // The draw number picks the column and also ends the label's name, so each stem yields
            // one label ending in 1 and one in 3.
            foreach (var (draw, x) in new[] { (1, valueX1), (3, valueX3) })
            {
                var value = Make.Label(panel, rows[i].Stem + draw, "0", new(180, 46), new(x, y), 32, color: Ink);
                value.Require<Label>().Bold = true;
            }
        }

        // the three buttons centred in the panel's width, 30 apart
        Make.TextButton(panel, "StatsReset", "button-grey", "Reset", new(200, 90), new(-40, -258),
            () => TopBar.Live?.askReset(), 36);
        Make.TextButton(panel, "StatsLastGames", "button-blue", "Last games", new(220, 90), new(-280, -258),
            () => LastGamesPanel.open(TopBar.gameModeTemp), 30);
        RecordsView.BuildResetQuestion(panel);
        // Handed the holder, not the panel, unlike the reset question above.
        LastGamesPanel.Build(holder);
        Make.TextButton(panel, "StatsClose", "button-green", "Close", new(300, 90), new(240, -258),
            () => TopBar.Live?.closeStats(), 36);
    }
}
