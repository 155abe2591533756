/*
 * Checks what the game menu, its confirmations and the results panel do to the running game:
 * whether it is counted as played, whether its coins are paid, and whether the clock stands still.
 * Most tests start with 40 coins in the wallet, set coinTotal by hand to put coins at stake, and
 * click through MenuRig, which fails when a button is covered. Counts and wallet are read from the
 * preferences, while coinTotal, timer and the current table GPF are static. GPF tells the ways out
 * apart, because a new game makes a new instance and a restart keeps the old one.
 */
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Tests.Game;

/// <summary>
/// A game left early must be counted once and paid once, though several routes lead out of it; the
/// tests follow each route and compare exact totals, so a second count or payment shows as a wrong
/// number.
/// </summary>
public class MenuTests
{
    /// <summary>The menu button, the confirmation it raises when coins are at stake, and how to leave through it without a video.</summary>
    public static TheoryData<string, string, string> Ways => new()
    {
        { "MenuNewGame", Confirmations.AreYouSureNew, "AreYouSureNewGo" },
        { "MenuRestart", Confirmations.AreYouSureRestart, "AreYouSureRestartGo" },
        { "MenuHome", Confirmations.AreYouSureHome, "AreYouSureHomeGo" },
    };

    /// <summary>
    /// The wallet starts at 40 and not at zero, so that a missing payment, a double one and a
    /// wallet overwritten by the game's coins give different sums.
    /// </summary>
    private static TableFixture Table() => MenuRig.Table(setup: p => p.SetInt("Coins", 40));

    /// <summary>How the game was left: a fresh table of a new scene, the same table dealt again, or the home page.</summary>
    private static void AssertLeft(TableFixture t, string button, GameplayFunctions before)
    {
        // the home page takes its entrance back once it has read this
        var opening = t.Prefs.GetInt("OpeningGame", 1);
        // One second is enough for a change of scene to finish; checked at once, the old scene
        // could still be the active one.
        t.Run(1);
        switch (button)
        {
            case "MenuNewGame":
                Assert.Equal(GameplayScene.Name, t.Runtime.Scenes.ActiveName);
                Assert.NotSame(before, GPF);
                break;
            case "MenuRestart":
                Assert.Same(before, GPF);
                Assert.Equal("Restart", t.Prefs.GetString("RestartType"));
                break;
            default:
                Assert.Equal(HomeScene.Name, t.Runtime.Scenes.ActiveName);
                Assert.Equal(0, opening);
                // Returns early because no table has been dealt on the home page; the check below
                // is about a fresh deal starting with no coins.
                return;
        }
        Assert.Equal(0, coinTotal);
    }

    /// <summary>
    /// The third column of Ways goes unused here, but xUnit needs a parameter for each value in a
    /// row, hence the underscore.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ways))]
    public void With_no_coins_at_stake_each_way_out_acts_at_once_counts_the_game_once_and_sets_ShowAd(string button, string confirmation, string _)
    {
        var t = Table();
        var before = GPF;
        t.OpenMenu();
        t.Click(button);

        // Lowered means placed behind the background, so the question was not left standing in the
        // pointer's way.
        Assert.True(t.Lowered(confirmation));
        Assert.Equal(1, t.Prefs.GetInt("ShowAd"));
        AssertLeft(t, button, before);
        Assert.Equal(1, t.Played());
        Assert.Equal(40, t.Wallet());
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void With_coins_at_stake_each_way_out_asks_first_and_pays_and_counts_once_when_left(string button, string confirmation, string go)
    {
        var t = Table();
        var before = GPF;
        // Set only after the table has been dealt, because a fresh deal puts the coins back to
        // zero.
        coinTotal = 7;
        t.OpenMenu();
        t.Click(button);

        // asked, and nothing else changed
        Assert.True(t.Raised(confirmation));
        // From here to the click on go, each value that leaving would alter is compared with its
        // state before the question, so a payment or count made too early is caught before the
        // later totals could hide it.
        Assert.Same(before, GPF);
        Assert.Equal(GameplayScene.Name, t.Runtime.Scenes.ActiveName);
        Assert.Equal(0, t.Prefs.GetInt("ShowAd"));
        Assert.Equal(0, t.Played());
        Assert.Equal(40, t.Wallet());
        Assert.Equal(7, coinTotal);
        Assert.Equal("This game has earned 7 coins.", t.Text(confirmation + "Coins"));

        t.Click(go);
        AssertLeft(t, button, before);
        Assert.Equal(1, t.Played());
        // The 40 coins of the wallet plus the 7 earned; a payment made both on asking and on
        // leaving would give 54.
        Assert.Equal(47, t.Wallet());
        Assert.Equal(1, t.Prefs.GetInt("ShowAd"));
    }

    [Theory]
    [InlineData(7, "Just replaying leaves the 7 coins this game has earned.")]
    [InlineData(1, "Just replaying leaves the 1 coin this game has earned.")]
    [InlineData(0, "")]
    public void The_replay_question_names_the_coins_a_plain_replay_leaves(int coins, string said)
    {
        var t = Table();
        coinTotal = coins;
        t.OpenMenu();
        t.Click("MenuReplay");
        Assert.True(t.Raised(Confirmations.WatchReplayAd));
        // The wording depends on the number: plural for 7, singular for 1, and with 0 an empty
        // text instead of a sentence about no coins.
        Assert.Equal(said, t.Text(Confirmations.WatchReplayAd + "Coins"));
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Staying_closes_the_confirmation_and_leaves_the_menu_usable(string button, string confirmation, string _)
    {
        var t = Table();
        coinTotal = 7;
        t.OpenMenu();
        t.Click(button);
        // The buttons of a confirmation are named after it with a suffix, so the No button follows
        // from the panel's name.
        t.Click(confirmation + "No");

        Assert.True(t.Lowered(confirmation));
        Assert.True(t.Raised(GameMenu.Panel));
        // Games played, wallet and coins at stake all stand as they did before the question.
        Assert.Equal((0, 40, 7), (t.Played(), t.Wallet(), coinTotal));
        // the menu on top again, its buttons answer: a second ask raises the same confirmation
        t.Click(button);
        Assert.True(t.Raised(confirmation));
    }

    [Fact]
    public void A_restart_with_coins_stores_Restart_before_asking_and_staying_keeps_it()
    {
        var t = Table();
        // Starts from the other value, so that reading Restart below proves the click wrote it.
        t.Prefs.SetString("RestartType", "Replay");
        coinTotal = 3;
        t.OpenMenu();
        t.Click("MenuRestart");
        Assert.Equal("Restart", t.Prefs.GetString("RestartType"));
        t.Click("AreYouSureRestartNo");
        // Staying does not bring the earlier Replay back: the choice is stored when the button is
        // pressed, not when the answer is given.
        Assert.Equal("Restart", t.Prefs.GetString("RestartType"));
    }

    [Theory]
    [InlineData("AreYouSureNewYes", "NewGame")]
    [InlineData("AreYouSureRestartYes", "Restart")]
    [InlineData("AreYouSureHomeYes", "Home")]
    public void A_video_button_without_a_loaded_video_pays_the_coins_twice_at_once_and_leaves(string yes, string kind)
    {
        var t = Table();
        coinTotal = 5;
        t.OpenMenu();
        t.Click(kind switch { "NewGame" => "MenuNewGame", "Restart" => "MenuRestart", _ => "MenuHome" });
        // Taken while the question is still open, so it is the table about to be left.
        var before = GPF;
        t.Click(yes);
        t.Run(1);

        // once from the video, once as the game is left
        Assert.Equal((1, 50), (t.Played(), t.Wallet()));
        // The coins came although no video was shown, so a player is not held up when none is
        // loaded.
        Assert.Empty(t.Ads.Shown);
        if (kind == "Home") Assert.Equal(HomeScene.Name, t.Runtime.Scenes.ActiveName);
        else if (kind == "NewGame") Assert.NotSame(before, GPF);
        else Assert.Equal((before, 0), (GPF, coinTotal));
    }

    [Fact]
    public void A_game_left_is_counted_under_the_draw_mode_in_force_when_it_is_left()
    {
        var t = Table();
        t.OpenSettings();
        t.Click("DrawRow");
        t.Click("SettingsDone");
        t.OpenMenu();
        t.Click("MenuNewGame");
        // The game was dealt with draw 1 and switched to draw 3 in the settings, so the count
        // belongs to draw 3 and draw 1 stays empty.
        Assert.Equal((0, 1), (t.Played(draw: 1), t.Played(draw: 3)));
    }

    [Fact]
    public void The_new_game_starts_with_nothing_earned_and_the_wallet_holds_the_coins_of_the_last()
    {
        var t = Table();
        coinTotal = 12;
        t.OpenMenu();
        t.Click("MenuNewGame");
        t.Click("AreYouSureNewGo");
        t.Run(1);
        // The 52 here is the number of cards in the new deck.
        Assert.Equal((0, 0, 52), (coinTotal, moves, GPF.shuffledDeck.Count));
        // This 52 is money: the 40 in the wallet and the 12 earned. That the two numbers agree is
        // chance.
        Assert.Equal("52", t.Text("TotalCoins"));
        Assert.Equal("0", t.Text("CoinCount"));
    }

    [Fact]
    public void Customize_in_the_menu_opens_the_store_of_backs_and_counts_and_pays_nothing()
    {
        var t = Table();
        coinTotal = 4;
        t.OpenMenu();
        t.Click("MenuCustomize");
        t.Run(1);

        Assert.Equal(CustomizeScene.Name, t.Runtime.Scenes.ActiveName);
        // The 4 coins are still at stake and not paid, so a visit to the store does not end the
        // game.
        Assert.Equal((0, 40, 4), (t.Played(), t.Wallet(), coinTotal));
        Assert.Empty(t.Log.Lines);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void A_second_tap_on_home_while_the_first_load_runs_counts_and_pays_nothing_more()
    {
        var t = Table();
        t.OpenMenu();
        t.Click("MenuHome");
        // the loading screen covers the table; a stray second call still must not count twice
        GameMenu.M.goHome();
        t.Run(1);
        // The click has already counted the game; the second call would make it 2 if it were let
        // through.
        Assert.Equal(1, t.Played());
    }

    [Fact]
    public void Home_from_the_results_panel_counts_and_pays_nothing()
    {
        var t = Table();
        coinTotal = 9;
        // Leaves by the results panel's own route, which must not settle a finished game again;
        // the 9 coins show up as 49 in the wallet if it does.
        GameMenu.M.goHomeEndGame();
        // Read before any frame runs, because the home page sets the value back to 1 while it
        // loads.
        Assert.Equal(0, t.Prefs.GetInt("OpeningGame", 1));
        t.Run(1);
        Assert.Equal(HomeScene.Name, t.Runtime.Scenes.ActiveName);
        Assert.Equal((0, 40), (t.Played(), t.Wallet()));
    }

    [Fact]
    public void The_menu_pauses_the_clock_and_closing_it_resumes_it_even_before_the_first_move()
    {
        var t = Table();
        t.OpenMenu();
        Assert.False(timergo);
        t.Run(3);
        Assert.Equal(0, timer);

        t.Click("MenuResume");
        // No move has been made yet, so here closing the menu is what starts the clock.
        Assert.True(timergo);
        Assert.True(t.Lowered(GameMenu.Panel));
        Assert.False(PanelStack.isBlocked());
        // The extra hundredth carries the run just past the second tick, so that rounding in the
        // frame times cannot leave the timer at 1.
        t.Run(2.01f);
        Assert.Equal(2, timer);
        // the first move finds the clock running and starts no second loop
        t.TapStock();
        t.Run(1);
        // A second loop started by the first move would have counted this second twice and given
        // 4.
        Assert.Equal(3, timer);
        Assert.Equal(1, ClockLoops(t));
    }

    /// <summary>Routines on the table's central object once no card flies: the clock loops.</summary>
    private static int ClockLoops(TableFixture t)
    {
        // Card flights are routines of the same owner, so one still under way would be counted as
        // a clock loop.
        Assert.Equal(0, GPF.flightsRunning);
        return t.Runtime.Routines.Running.Count(r => r.Owner is GameplayFunctions);
    }

    [Fact]
    public void Opening_and_closing_the_menu_in_any_rhythm_never_counts_two_seconds_in_one()
    {
        var t = Table();
        t.TapStock();
        // The fixed seed gives the same rhythm on each run, so a failure can be repeated.
        var rng = new Random(13);
        var open = false;
        var start = t.Runtime.Time;
        var startTimer = timer;
        var ticks = new List<(double At, float Timer)>();
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            // A chance of one in 12 on each frame toggles the menu about every 0.2 s on average,
            // which puts many openings and closings within a single second of the clock.
            if (rng.Next(12) == 0)
            {
                if (open) GameMenu.M.closeMenu(); else GameMenu.openMenu();
                open = !open;
            }
            var was = timer;
            t.Tick();
            Assert.True(timer - was <= 1, "the clock jumped by more than a second in one frame");
            // Keeps the time of each change of the timer, so that the gaps between neighbouring
            // ticks can be measured after the loop.
            if (timer != was) ticks.Add((t.Runtime.Time, timer));
        }
        // never more seconds than have passed, and never two ticks within one second
        Assert.True(timer - startTimer <= Math.Ceiling(t.Runtime.Time - start));
        // Starts at 1 because each tick is compared with the one before; the 1e-6 allowed takes up
        // rounding in the summed frame times.
        for (var i = 1; i < ticks.Count; i++)
            Assert.True(ticks[i].At - ticks[i - 1].At >= 1 - 1e-6, $"two seconds counted {ticks[i].At - ticks[i - 1].At:0.000} s apart");
        // Guards against an empty pass: a clock that never ran would satisfy each of the checks
        // above.
        Assert.True(ticks.Count > 5, "the clock hardly ran at all");
    }

    [Fact]
    public void A_restart_from_the_menu_lowers_it_where_it_stands_and_it_then_opens_and_closes_in_place()
    {
        var t = Table();
        t.OpenMenu();
        t.Click("MenuRestart");
        Assert.True(t.Lowered(GameMenu.Panel));
        Assert.Equal(System.Numerics.Vector3.Zero, t[GameMenu.Panel].LocalPosition);

        // The restart lowered the panel without moving it, so the second opening must find it at
        // zero too, and the checks after Resume cover the closing as well.
        t.OpenMenu();
        Assert.Equal(System.Numerics.Vector3.Zero, GameMovements.GM.panelposition);
        t.Click("MenuResume");
        Assert.True(t.Lowered(GameMenu.Panel));
        Assert.Equal(System.Numerics.Vector3.Zero, t[GameMenu.Panel].LocalPosition);
    }

    [Fact]
    public void The_replay_offer_asks_over_the_menu_and_clears_the_watched_mark()
    {
        var t = Table();
        // Starts as watched, so that the 0 read below can only come from the offer having cleared
        // it.
        t.Prefs.SetInt("WatchedReplayAd", 1);
        t.OpenMenu();
        t.Click("MenuReplay");
        Assert.True(t.Raised(Confirmations.WatchReplayAd));
        Assert.Equal(("Replay", 0), (t.Prefs.GetString("RestartType"), t.Prefs.GetInt("WatchedReplayAd", 0)));

        t.Click("WatchReplayAdNo");
        Assert.True(t.Raised(GameMenu.Panel));
        t.Click("MenuReplay");
        t.Click("WatchReplayAdYes");
        // no video loaded: the replay is unlocked at once and dealt
        Assert.Equal(1, t.Prefs.GetInt("WatchedReplayAd", 0));
        Assert.False(t.Raised(Confirmations.WatchReplayAd));
    }

    [Fact]
    public void The_results_panel_buttons_all_do_something()
    {
        var t = Table();
        // Twelve spades and three full suits make 51 cards on the foundations, which run from king
        // to ace; the ace of spades on Pile1 is the last one, and tapping it wins the game.
        t.Lay("FinalPile1=" + TableFixture.Run('S', 13, 2) + "; FinalPile2=" + TableFixture.Run('H', 13, 1)
            + "; FinalPile3=" + TableFixture.Run('C', 13, 1) + "; FinalPile4=" + TableFixture.Run('D', 13, 1) + "; Pile1=AS");
        t.Tap(t["ace-of-spades"]);
        t.Run(2);
        Assert.True(t.Raised("GameEndPanel"));
        foreach (var name in new[] { "GameEndNewGame", "GameEndReplay", "GameEndHome", "GameEndDoubleCoins" })
            Assert.True(t[name].Require<Button>().Usable, $"{name} cannot be used");

        // Read after the win, so the difference below is what the double button alone has paid.
        var wallet = t.Wallet();
        t.Click("GameEndDoubleCoins");
        t.Run(1);
        Assert.Equal(wallet + coinTotal, t.Wallet());
        // Once used the button goes dead, so the coins cannot be collected again.
        Assert.False(t["GameEndDoubleCoins"].Require<Button>().Usable);
        t.Click("GameEndReplay");
        Assert.True(t.Raised(Confirmations.WatchReplayAd));
        t.Click("WatchReplayAdNo");
        Assert.True(t.Raised("GameEndPanel"));
        // Taken after the win has been recorded, so that going home must leave this number as it
        // is.
        var played = t.Played();
        t.Click("GameEndHome");
        t.Run(1);
        Assert.Equal(HomeScene.Name, t.Runtime.Scenes.ActiveName);
        Assert.Equal(played, t.Played());
    }

    [Fact]
    public void The_menu_shows_the_records_of_the_game_type_in_one_draw_mode_and_its_switch_flips_the_mode()
    {
        // This static keeps its value from one test to the next, so it is set before the table is
        // made; otherwise the menu could open on draw 3.
        TopBar.drawtypeTemp = "1";
        var t = MenuRig.Table(setup: p =>
        {
            p.SetInt("NumberReversePlayedDraw1", 4);
            p.SetInt("NumberReverseGamesDraw1", 2);
            p.SetInt("NumberReverseScoreDraw1", 1234);
            p.SetInt("NumberReverseTimeDraw1", 75);
            p.SetInt("NumberReverseMovesDraw1", 98);
            p.SetInt("NumberReversePlayedDraw3", 1);
            p.SetInt("ColorReversePlayedDraw1", 50);
        });
        // Reads the labels anew at each call, so the same helper serves before and after a switch.
        string[] Shown() => new[] { "StatsLabel", "Played", "Games", "Score", "Time", "MovesStat" }.Select(t.Text).ToArray();
        t.OpenMenu();
        // A stored time of 75 seconds reads 1:15. The 50 games stored for the other game type must
        // not appear in these records.
        Assert.Equal(new[] { "Draw 1", "4", "2", "1234", "1:15", "98" }, Shown());
        // the table's own score is shown apart, under a name of its own
        Assert.Equal("0", t.Text("HudScore"));

        t.Click("StatsDrawSwitch");
        // Draw 3 has one game played and no win, so games and score read 0, while time and moves,
        // which have no best to show, get the text for no win yet.
        Assert.Equal(new[] { "Draw 3", "1", "0", "0", TopBar.NoWinYet, TopBar.NoWinYet }, Shown());
        t.Click("StatsDrawSwitch");
        Assert.Equal("Draw 1", t.Text("StatsLabel"));

        // a game left through the menu shows in the next table's records
        t.Click("MenuNewGame");
        t.Run(0.6f);
        // The 4 games stored at the start and the one just left. The switch was pressed twice, so
        // the records are back on draw 1.
        Assert.Equal("5", t.Text("Played"));
    }
}
