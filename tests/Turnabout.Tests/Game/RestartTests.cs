/*
 * Checks that leaving a game by restart or replay brings back the same deal and leaves nothing of
 * the old game running. The tests bring a table into some state, such as played, flying, dealing,
 * auto-completing or won, then call Restart, which stores the kind of restart, runs
 * GPF.restartGame and waits for the deal. The outcome is compared with a snapshot or with the
 * static counters. Those counters are shared by the whole game, so a test sets them after its
 * table has been built.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Tests.Game;

public class RestartTests
{
    /// <summary>
    /// The 40 coins in the wallet make a payment visible: a game left with 7 coins brings it to 47,
    /// an unpaid one leaves it at 40.
    /// </summary>
    private static TableFixture Table(int seed = 1) => MenuRig.Table(setup: p => p.SetInt("Coins", 40), seed: seed);

    /// <summary>A few moves that change the table: draws, and every tap a card takes.</summary>
    private static void Play(TableFixture t, int draws = 4)
    {
        // Each round draws once and then goes over the piles, asking for the last card at that
        // moment, so a card uncovered earlier in the round can be tapped too.
        for (var i = 0; i < draws; i++)
        {
            t.TapStock();
            foreach (var pile in TableText.Piles)
                if (t[pile].LastChild is { } top && CardState.isPlayable(top)) t.Tap(top);
        }
    }

    /// <summary>
    /// Both preferences are set before restartGame so that it finds the kind of restart and whether
    /// the video was watched. Returns once the new deal lies.
    /// </summary>
    private static void Restart(TableFixture t, string kind, int watched = 0)
    {
        t.Prefs.SetString("RestartType", kind);
        t.Prefs.SetInt("WatchedReplayAd", watched);
        GPF.restartGame();
        t.Dealt();
    }

    /// <summary>
    /// The second round plays fewer draws than the first, so the two restarts begin from different
    /// tables and must still end at the same deal.
    /// </summary>
    [Theory]
    [InlineData("Restart")]
    [InlineData("Replay")]
    public void Restarting_twice_deals_the_very_table_of_the_first_deal_both_times(string kind)
    {
        var t = Table(seed: 7);
        var dealt = t.Snapshot();
        Play(t);
        // Guards the test: if Play changed nothing, the comparisons after the restarts would prove
        // nothing.
        Assert.NotEqual(dealt.Select(c => c.Pile + c.Card), t.Snapshot().Select(c => c.Pile + c.Card));

        Restart(t, kind);
        TableFixture.AssertSame(dealt, t.Snapshot(), "first restart");
        Play(t, draws: 2);
        Restart(t, kind);
        TableFixture.AssertSame(dealt, t.Snapshot(), "second restart");
        // A card that went back to the stock from a flight or a turn must not keep a leftover
        // scale or rotation.
        Assert.All(t["DrawPile"].Children, c => Assert.Equal((Vector3.One, Quaternion.Identity), (c.LocalScale, c.LocalRotation)));
    }

    [Fact]
    public void A_restart_pays_and_counts_the_game_left_and_starts_every_counter_again()
    {
        var t = Table();
        Play(t);
        coinTotal = 7;
        score = 33;
        Restart(t, "Restart");

        // 40 coins in the wallet and 7 earned in the game left make 47.
        Assert.Equal(47, t.Wallet());
        Assert.Equal(1, t.Played());
        // One tick lets the texts on the table catch up with the counters before they are read.
        t.Tick();
        Assert.Equal(("0:00", "0", "0", "0"), (t.Text("Timer"), t.Text("Moves"), t.Text("CoinCount"), t.Text("HudScore")));
        Assert.Equal((0, 0, false, false), (recycles, Undo.count, timergo, timerStart));
        Assert.Equal(52, GPF.shuffledDeck.Count);
        Assert.False(t["AutoComplete"].Require<Image>().Enabled);
        Assert.False(t["UndoButton"].Require<Image>().Enabled);
    }

    /// <summary>
    /// Each row holds the stored WatchedReplayAd value, whether cards earn coins again, and whether
    /// the doubling button comes back.
    /// </summary>
    public static TheoryData<int, bool, bool> ReplayKinds => new()
    {
        // watched video: cards earn coins again and the doubling comes back; no video: neither
        { 1, true, true },
        { 0, false, false },
    };

    /// <summary>
    /// The 7 coins of the game that ends are given up: the wallet stays at 40 and no game is
    /// counted as played.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReplayKinds))]
    public void A_replay_counts_and_pays_nothing_for_the_game_it_ends(int watched, bool cardsEarn, bool doublingBack)
    {
        var t = Table();
        var doubling = t["GameEndDoubleCoins"];
        // Switched off by hand, as after use, so that its return or its absence can be told apart
        // afterwards.
        doubling.Require<Image>().Enabled = false;
        doubling.Require<Button>().Enabled = false;
        coinTotal = 7;
        Restart(t, "Replay", watched);

        Assert.Equal((40, 0), (t.Wallet(), t.Played()));
        // Cards earn coins while they stand in shuffledDeck, so an empty list means that taps pay
        // nothing.
        Assert.Equal(cardsEarn ? 52 : 0, GPF.shuffledDeck.Count);
        Assert.Equal(doublingBack, doubling.Require<Image>().Enabled);
        Assert.Equal(doublingBack, doubling.Require<Button>().Enabled);
    }

    [Fact]
    public void A_replay_without_the_video_earns_no_coin_by_tap()
    {
        var t = Table();
        Restart(t, "Replay");
        // A king opens a final pile in this game, so the tap moves it there. The score of 10 shows
        // that the move counted although it paid no coin.
        t.Lay("Pile1=KS");
        t.Tap(t["king-of-spades"]);
        Assert.Equal(t["FinalPile1"], t["king-of-spades"].Parent);
        Assert.Equal(0, coinTotal);
        Assert.Equal(10, score);
    }

    [Fact]
    public void The_clock_of_the_game_left_never_ticks_into_the_new_deal()
    {
        var t = Table();
        t.TapStock();
        // half way through a second of the running clock
        t.Run(1.5f);
        Assert.Equal(1, timer);
        Restart(t, "Restart");
        // The old clock had half a second left to its next tick. Three seconds would bring that
        // tick out if the clock had survived the restart.
        t.Run(3);
        Assert.Equal(0, timer);
        Assert.Equal("0:00", t.Text("Timer"));
        // and the first action of the new deal starts one clock again
        t.TapStock();
        // Just over two seconds, so that the second tick has surely come. A second clock running
        // alongside would show more than 2.
        t.Run(2.01f);
        Assert.Equal(2, timer);
    }

    [Fact]
    public void Cards_still_flying_when_the_game_is_left_land_in_the_new_deal_where_it_puts_them()
    {
        var t = Table();
        var dealt = t.Snapshot();
        // Neither tap settles, so a card from the pile and one from the stock are in the air when
        // the restart comes.
        t.Tap(t["Pile7"].LastChild!, settle: false);
        t.TapStock(settle: false);
        Assert.True(GPF.flightsRunning > 0);
        Restart(t, "Restart");
        TableFixture.AssertSame(dealt, t.Snapshot());
    }

    [Fact]
    public void A_restart_during_the_deal_deals_once_and_whole()
    {
        // The reference comes from an undisturbed deal of the same seed, since the table under
        // test is interrupted before it has one to show.
        var fresh = new TableFixture(seed: 3).Dealt().Snapshot();
        var t = new TableFixture(seed: 3);
        // the 28 cards are on their way to the piles
        t.Tick(40);
        // Makes sure that the restart really falls into the deal and not after it.
        Assert.True(GPF.flightsRunning > 0);
        t.Prefs.SetString("RestartType", "Replay");
        GPF.restartGame();
        t.Dealt();
        TableFixture.AssertSame(fresh, t.Snapshot());
    }

    [Fact]
    public void A_running_auto_complete_stops_and_moves_nothing_of_the_new_deal()
    {
        var t = Table();
        StagedDeal.Arrange(StagedDeal.Finish);
        t.Tick(2);
        t.Tap(t["AutoComplete"], settle: false);
        // Half a second is enough to start the auto-complete but not to finish it, as the next
        // check confirms.
        t.Run(0.5f);
        Assert.True(PileCompare.PC.autocompleteRunning);
        Restart(t, "Replay");
        var dealt = t.Snapshot();
        // Time for a leftover step of the old run to show itself by moving a card or ending the
        // game.
        t.Run(5);
        TableFixture.AssertSame(dealt, t.Snapshot());
        Assert.False(PileCompare.PC.autocompleteRunning);
        Assert.False(t.Raised("GameEndPanel"));
    }

    [Fact]
    public void A_restart_after_a_win_takes_the_results_panel_down_and_frees_the_table()
    {
        var t = Table();
        // Final piles run from king down to ace. 51 cards lie there and the ace of spades is the
        // 52nd, so one tap wins.
        t.Lay("FinalPile1=" + TableFixture.Run('S', 13, 2) + "; FinalPile2=" + TableFixture.Run('H', 13, 1)
            + "; FinalPile3=" + TableFixture.Run('C', 13, 1) + "; FinalPile4=" + TableFixture.Run('D', 13, 1) + "; Pile1=AS");
        t.Tap(t["ace-of-spades"]);
        Assert.True(t.Raised("GameEndPanel"));
        Assert.True(PanelStack.isBlocked());

        Restart(t, "Replay");
        Assert.True(t.Lowered("GameEndPanel"));
        Assert.False(PanelStack.isBlocked());
        Assert.True(t["MenuButton"].Require<Button>().Usable);
        // the table answers again
        t.TapStock();
        // The stock tap is counted as the first move, so the table takes input again and the
        // counter began at zero.
        Assert.Equal(1, moves);
    }
}
