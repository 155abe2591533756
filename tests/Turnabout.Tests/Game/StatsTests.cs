/*
 * Checks the statistics panel and the block of figures on the table against the stored
 * preferences. A figure's key is game type, stem and draw, as in "ColorReverseGamesDraw3", and its
 * label on the panel is the same without the type. The tests that need a screen start from AtHome,
 * seed preferences, step or tap, and then read the labels back through Panel or Text.
 * TopBar.gameModeTemp holds the type the panel shows and is shared static state, apart from the
 * stored "GameType".
 */
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Storage;
using Turnabout.Game;
using static Turnabout.Tests.Game.HomeTests;

namespace Turnabout.Tests.Game;

public class StatsTests
{
    /// <summary>
    /// Labels follow Keys.StatStems, so a new stem is expected on the panel without a change here.
    /// </summary>
    private static readonly string[] PanelLabels =
        Keys.StatStems.SelectMany(stem => new[] { stem + "1", stem + "3" }).ToArray();

    /// <summary>
    /// Takes a snapshot of the label texts as shown now; call it again after any step that changes
    /// the panel.
    /// </summary>
    private static Dictionary<string, string> Panel(TableFixture t) =>
        PanelLabels.ToDictionary(l => l, t.Text);

    /// <summary>
    /// Minutes are not carried into hours: 3600 gives 60:00, and 6005 is 100 minutes and 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(9, "0:09")]
    [InlineData(59, "0:59")]
    [InlineData(60, "1:00")]
    [InlineData(75, "1:15")]
    [InlineData(600, "10:00")]
    [InlineData(3600, "60:00")]
    [InlineData(6005, "100:05")]
    public void Times_show_whole_minutes_and_two_digit_seconds(int seconds, string text) =>
        Assert.Equal(text, TopBar.timeText(seconds));

    [Fact]
    public void On_a_fresh_store_every_figure_is_0_and_the_win_records_a_dash()
    {
        var t = AtHome();
        Assert.Equal("Number Reverse", t.Text("StatsTitle"));
        // Best time and moves have no value before a win and show the dash; the other figures
        // start at 0.
        foreach (var (label, text) in Panel(t))
            Assert.Equal(label.StartsWith("TimeDraw", StringComparison.Ordinal) || label.StartsWith("MovesDraw", StringComparison.Ordinal) ? TopBar.NoWinYet : "0", text);
    }

    /// <summary>
    /// The last row feeds in an unknown name and expects the same neighbours as for DoubleReverse,
    /// so stepping always leads back to a known type.
    /// </summary>
    [Theory]
    [InlineData("NumberReverse", "ColorReverse", "DoubleReverse")]
    [InlineData("ColorReverse", "DoubleReverse", "NumberReverse")]
    [InlineData("DoubleReverse", "NumberReverse", "ColorReverse")]
    [InlineData("SomethingElse", "NumberReverse", "ColorReverse")]
    public void Next_and_previous_step_round_the_three_game_types(string from, string next, string previous)
    {
        var t = AtHome();
        TopBar.gameModeTemp = from;
        TopBar.Live!.gameModeTempNext();
        Assert.Equal((next, TopBar.titleOf(next)), (TopBar.gameModeTemp, t.Text("StatsTitle")));
        // The first step has changed the type, so it is set back before the other direction is
        // tried.
        TopBar.gameModeTemp = from;
        TopBar.Live.gameModeTempPrev();
        Assert.Equal((previous, TopBar.titleOf(previous)), (TopBar.gameModeTemp, t.Text("StatsTitle")));
    }

    [Fact]
    public void The_panel_arrows_step_through_the_types_and_show_each_ones_figures()
    {
        // Only three figures are stored, so the others must read "0" or the dash; 125 seconds must
        // read 2:05. Two steps on and two back must end on the type the panel began with.
        var t = AtHome(p =>
        {
            p.SetInt("NumberReverseGamesDraw1", 4);
            p.SetInt("ColorReverseGamesDraw3", 7);
            p.SetInt("DoubleReverseTimeDraw1", 125);
        });
        Assert.Equal("4", t.Text("GamesDraw1"));
        t.Tap(t["StatsNext"], settle: false);
        Assert.Equal(("Color Reverse", "0", "7"), (t.Text("StatsTitle"), t.Text("GamesDraw1"), t.Text("GamesDraw3")));
        t.Tap(t["StatsNext"], settle: false);
        Assert.Equal(("Double Reverse", "2:05", TopBar.NoWinYet), (t.Text("StatsTitle"), t.Text("TimeDraw1"), t.Text("TimeDraw3")));
        t.Tap(t["StatsPrevious"], settle: false);
        t.Tap(t["StatsPrevious"], settle: false);
        Assert.Equal(("Number Reverse", "4"), (t.Text("StatsTitle"), t.Text("GamesDraw1")));
    }

    [Fact]
    public void Reset_zeroes_the_ten_figures_of_the_shown_type_and_leaves_the_others()
    {
        // Draw 1 gets 11 and draw 3 gets 33, so a mix-up of the two, or a figure that was already
        // 0, cannot pass unnoticed.
        void fill(MemoryPreferences p)
        {
            foreach (var type in Keys.GameTypes)
                foreach (var stem in Keys.StatStems)
                {
                    p.SetInt(type + stem + "1", 11);
                    p.SetInt(type + stem + "3", 33);
                }
        }
        var t = AtHome(fill);
        // Only the shown type is set; the stored game type stays as it is, and the reset must
        // follow the shown one.
        TopBar.gameModeTemp = Keys.ColorReverse;
        t.Tap(t["StatsReset"], settle: false);
        // it asks first, saying what goes; keeping them changes nothing
        Assert.True(RecordsView.resetAsked());
        Assert.Contains("Color Reverse, draw 1 and draw 3", t.Text(RecordsView.ResetQuestion + "Body"));
        t.Tap(t[RecordsView.ResetQuestion + "No"], settle: false);
        Assert.False(RecordsView.resetAsked());
        // The default of -1 tells a missing key from a stored 0, so the figures must still be
        // there after the reset.
        Assert.Equal(11, t.Prefs.GetInt(Keys.ColorReverse + Keys.GamesDraw + "1", -1));
        t.Tap(t["StatsReset"], settle: false);
        // Taken after the question has opened, so the difference covers the answer alone.
        var changes = t.Prefs.Changes;
        t.Tap(t[RecordsView.ResetQuestion + "Yes"], settle: false);
        // one write of the file: a stop part way through never leaves some figures reset
        Assert.Equal(1, t.Prefs.Changes - changes);
        foreach (var type in Keys.GameTypes)
            foreach (var stem in Keys.StatStems)
            {
                var expected = type == Keys.ColorReverse ? (0, 0) : (11, 33);
                Assert.Equal(expected, (t.Prefs.GetInt(type + stem + "1", -1), t.Prefs.GetInt(type + stem + "3", -1)));
            }
        Assert.Equal("Color Reverse", t.Text("StatsTitle"));
        Assert.All(Panel(t), kv => Assert.Contains(kv.Value, new[] { "0", TopBar.NoWinYet }));
    }

    public static TheoryData<string, int> TypesAndDraws => new()
    {
        { "NumberReverse", 1 }, { "NumberReverse", 3 },
        { "ColorReverse", 1 }, { "ColorReverse", 3 },
        { "DoubleReverse", 1 }, { "DoubleReverse", 3 },
    };

    /// <summary>
    /// Plays a staged table to its win and follows the figures from the preferences to the panel at
    /// home, for each type and draw mode.
    /// </summary>
    [Theory]
    [MemberData(nameof(TypesAndDraws))]
    public void A_won_game_shows_under_its_type_and_draw_mode_once_home(string type, int draw)
    {
        var t = AtHome(p =>
        {
            p.SetInt("OpeningGame", 0);
            p.SetInt("Draw", draw);
            p.SetInt(type + "Directions", 0);
        });
        t.Tap(t[type + "Button"], settle: false);
        t.Run(0.2f);
        t.Dealt();
        StagedDeal.Arrange(StagedDeal.Finish);
        t.Tick();
        // 83 seconds must come out as 1:23, so the clock has to read 83 still when the win is
        // recorded.
        GameplayFunctions.timer = 83;
        PileCompare.PC.autocompleteCall();
        // Ticks until the win is stored, for 3,600 frames at most; the assertion after it reports
        // a win that never came.
        for (var i = 0; i < 3600 && t.Prefs.GetInt(type + "GamesDraw" + draw, 0) == 0; i++) t.Tick();
        Assert.Equal(1, t.Prefs.GetInt(type + "GamesDraw" + draw, 0));

        TopBar.Live!.goHome();
        t.Run(0.2f);
        Assert.Equal(HomeScene.Name, t.Runtime.Scenes.ActiveName);
        t.Tap(t["SettingsButton"], settle: false);
        while (TopBar.gameModeTemp != type) t.Tap(t["StatsNext"], settle: false);

        var other = draw == 1 ? 3 : 1;
        var shown = Panel(t);
        Assert.Equal(("1", "1"), (shown["GamesDraw" + draw], shown["PlayedDraw" + draw]));
        Assert.Equal("1:23", shown["TimeDraw" + draw]);
        // Moves and score depend on how the auto-complete plays, so the panel is compared with the
        // store instead of fixed numbers. The check against "0" keeps an unrecorded count from
        // passing.
        Assert.Equal(t.Prefs.GetInt(type + "MovesDraw" + draw, -1).ToString(), shown["MovesDraw" + draw]);
        Assert.NotEqual("0", shown["MovesDraw" + draw]);
        Assert.Equal(t.Prefs.GetInt(type + "ScoreDraw" + draw, -1).ToString(), shown["ScoreDraw" + draw]);
        Assert.All(Keys.StatStems, stem => Assert.Contains(shown[stem + other], new[] { "0", TopBar.NoWinYet }));

        // the other two types show nothing of it
        t.Tap(t["StatsNext"], settle: false);
        Assert.All(Panel(t), kv => Assert.Contains(kv.Value, new[] { "0", TopBar.NoWinYet }));
        t.Tap(t["StatsNext"], settle: false);
        Assert.All(Panel(t), kv => Assert.Contains(kv.Value, new[] { "0", TopBar.NoWinYet }));
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void The_table_block_shows_the_stored_game_type_in_draw_1_whatever_the_panel_showed_and_the_game_is_played_with()
    {
        // the panel at home last showed another type
        var t = AtHome(p =>
        {
            p.SetString("GameType", Keys.DoubleReverse);
            p.SetInt("Draw", 3);
            p.SetInt("OpeningGame", 0);
            p.SetInt("DoubleReversePlayedDraw1", 5);
            p.SetInt("DoubleReverseGamesDraw1", 2);
            p.SetInt("DoubleReverseScoreDraw1", 900);
            p.SetInt("DoubleReverseTimeDraw1", 9);
            p.SetInt("DoubleReverseMovesDraw1", 120);
            p.SetInt("ColorReversePlayedDraw1", 40);
        });
        // One step lands on ColorReverse with its 40 games played, so the panel started from
        // NumberReverse although DoubleReverse is stored. That gives three different types to
        // confuse.
        TopBar.Live!.gameModeTempNext();
        Assert.Equal("40", t.Text("PlayedDraw1"));

        t.Runtime.Scenes.Load(GameplayScene.Name);
        // Read straight after Load with no frame between, so loading itself must fill the block.
        // It shows draw 1 although the game is set to draw 3.
        string[] block = new[] { "StatsLabel", "Played", "Games", "Score", "Time", "MovesStat" }.Select(t.Text).ToArray();
        Assert.Equal(new[] { "Draw 1", "5", "2", "900", "0:09", "120" }, block);

        // the switch's choice outlives the scene: the next table's block opens on it
        GameMenu.M.drawTypeStatsChange();
        t.Runtime.Scenes.Load(GameplayScene.Name);
        Assert.Equal("Draw 3", t.Text("StatsLabel"));
    }

    /// <summary>Clicked again while it slides in, or closed and opened again while it slides out: the panel still goes back to its rest.</summary>
    [Theory]
    [InlineData("opened twice", 3, false)]
    [InlineData("opened again as it slides out", 3, true)]
    public void The_panel_goes_back_to_its_rest_however_quickly_it_is_clicked(string how, int framesBetween, bool closeFirst)
    {
        var t = AtHome();
        // Lets the home screen settle, so that the position read next is the panel's true rest.
        t.Run(3);
        var panel = t["StatsBackgroundPanel"];
        var rest = panel.LocalPosition;
        t.Tap(t["SettingsButton"], settle: false);
        // Here the panel opens fully and is caught on its way out; without it, the second opening
        // catches it on its way in.
        if (closeFirst)
        {
            t.Run(2);
            t.Tap(t["StatsClose"], settle: false);
        }
        t.Tick(framesBetween);
        TopBar.Live!.openStats();
        t.Run(2);
        // Both positions are compared exactly, so a slide must end on its target and not just near
        // it. A slide that took its interrupted position for the rest would fail at the last
        // assertion.
        Assert.Equal(Vector3.Zero, panel.LocalPosition);
        t.Tap(t["StatsClose"], settle: false);
        t.Run(2);
        Assert.True(rest == panel.LocalPosition, $"{how}: the panel rests at {panel.LocalPosition}, not {rest}");
    }
}
