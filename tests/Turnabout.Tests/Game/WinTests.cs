/*
 * Checks what happens when the last card goes home: the time bonus, the coins, the stored
 * statistics, the results panel and the block over the table. OneTapFromWin lays out a game with
 * one card missing and sets the static counters, Finish taps that card, and the tests then read
 * counters, labels and preferences. The last card itself adds one move, 10 points and, if it is
 * still listed in shuffledDeck, one coin, so expected values include it. Other tests cover what is
 * no win, a repeated win check and the clock stopping on one time.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Storage;
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;
using static Turnabout.Tests.Game.TableFixture;

namespace Turnabout.Tests.Game;

public class WinTests
{
    /// <summary>Three suits home and the fourth down to its two; the ace of diamonds on pile 1 finishes.</summary>
    private const string OneToGo =
        "FinalPile1=KS QS JS TS 9S 8S 7S 6S 5S 4S 3S 2S AS; FinalPile2=KC QC JC TC 9C 8C 7C 6C 5C 4C 3C 2C AC; " +
        "FinalPile3=KH QH JH TH 9H 8H 7H 6H 5H 4H 3H 2H AH; FinalPile4=KD QD JD TD 9D 8D 7D 6D 5D 4D 3D 2D; Pile1=AD";

    /// <summary>A table one tap from the win, with the counters as they stand before that tap.</summary>
    private static TableFixture OneTapFromWin(float seconds = 100, int movesSoFar = 60, int scoreSoFar = 0,
        int coinsSoFar = 5, bool bonus = true, Action<MemoryPreferences>? setup = null, string layout = OneToGo)
    {
        // Preferences are set before the deal and the counters after the layout, so the values
        // below are the ones the last tap starts from.
        var t = new TableFixture(setup: setup).Dealt().Lay(layout);
        timerStart = true;
        timergo = true;
        timer = seconds;
        moves = movesSoFar;
        score = scoreSoFar;
        coinTotal = coinsSoFar;
        draw3Bonus = bonus;
        return t;
    }

    /// <summary>
    /// With settle off the caller has to advance the frames itself, which the tests of single
    /// frames need.
    /// </summary>
    private static void Finish(TableFixture t, string last = "AD", bool settle = true) => t.Tap(t[CardName(last)], settle);

    /// <summary>
    /// The seconds are cut to whole ones first and must exceed 30: 30.5 counts as 30 and earns
    /// nothing, while 31 gives 700000 / 31 = 22580, with the fraction dropped.
    /// </summary>
    public static TheoryData<float, int> TimeBonuses => new()
    {
        { 0, 0 },
        { 25, 0 },
        { 30, 0 },
        { 30.5f, 0 },
        { 31, 22580 },
        { 100, 7000 },
        { 3600, 194 },
    };

    [Theory]
    [MemberData(nameof(TimeBonuses))]
    public void A_win_after_more_than_thirty_whole_seconds_adds_700000_over_the_seconds(float seconds, int bonus)
    {
        var t = OneTapFromWin(seconds);
        Finish(t);
        // The 10 is the last card's own score for going home.
        Assert.Equal(10 + bonus, score);
        Assert.Equal((10 + bonus).ToString(), t.Text("FinalScore"));
        Assert.Equal(10 + bonus, t.Prefs.GetInt("NumberReverseScoreDraw1", -1));
        Assert.Equal((int)seconds, t.Prefs.GetInt("NumberReverseTimeDraw1", -1));
    }

    /// <summary>
    /// The payment replaces the coins earned instead of adding to them: 5 and the last card's one
    /// make 6, yet 150 is paid, not 156. A single coin from the last card is enough to be paid.
    /// </summary>
    public static TheoryData<int, bool, bool, int> Coins => new()
    {
        // coins earned before the last card, whether the last card still has its coin, the bonus, coins paid
        { 5, true, true, 150 },
        { 5, true, false, 100 },
        { 0, true, false, 100 },
        { 0, false, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Coins))]
    public void A_win_pays_150_with_the_bonus_100_without_and_nothing_when_no_coin_was_earned(
        int coinsSoFar, bool lastHasCoin, bool bonus, int paid)
    {
        var t = OneTapFromWin(coinsSoFar: coinsSoFar, bonus: bonus, setup: p => p.SetInt("Coins", 40));
        // Taking the ace off this list takes away its coin, so a game with none before it ends
        // with none.
        if (!lastHasCoin) GPF.shuffledDeck.Remove(CardName("AD"));
        Finish(t);

        Assert.Equal(paid, coinTotal);
        Assert.Equal(paid.ToString(), t.Text("FinalCoins"));
        Assert.Equal(40 + paid, t.Prefs.GetInt("Coins", 0));
        // The label needs about 0.02 seconds a coin, so 150 coins get 3.5 seconds in all, with
        // half a second to spare.
        t.Run(paid * 0.02f + 0.5f);
        Assert.Equal((40 + paid).ToString(), t.Text("TotalCoins"));
    }

    [Fact]
    public void The_wallet_label_counts_the_payment_up_one_coin_a_step()
    {
        var t = OneTapFromWin(bonus: false, setup: p => p.SetInt("Coins", 40));
        Assert.Equal("40", t.Text("TotalCoins"));
        Finish(t, settle: false);
        var seen = new List<int> { int.Parse(t.Text("TotalCoins")) };
        // The full sum is stored at once while the label still reads 40, so only the display
        // counts up.
        Assert.Equal(140, t.Prefs.GetInt("Coins", 0));
        for (var i = 0; i < 400; i++)
        {
            t.Tick();
            var shown = int.Parse(t.Text("TotalCoins"));
            if (shown != seen[^1]) seen.Add(shown);
        }
        // The 101 values from 40 to 140 must appear without a gap; a frame that added two coins
        // would leave one out.
        Assert.Equal(Enumerable.Range(40, 101), seen);
    }

    /// <summary>
    /// Each record is judged by itself, so one win can replace the moves and keep the time. A
    /// stored 0 means no record yet, or 0 moves could never be beaten. The score of 7010 is 10 for
    /// the last card plus 700000 / 100.
    /// </summary>
    public static TheoryData<int, int, int, float, int, int, int> Records => new()
    {
        // stored moves, seconds and score; this game's moves and seconds; then the moves, seconds and score stored after
        { 0, 0, 0, 100, 41, 100, 7010 },                 // the first win sets every record
        { 50, 20, 99999, 100, 41, 20, 99999 },           // fewer moves though slower: moves replaced, time kept
        { 30, 200, 0, 100, 30, 100, 7010 },              // more moves, faster: moves kept, time replaced
        { 41, 100, 7010, 100, 41, 100, 7010 },           // ties keep the records
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_statistics_keep_the_best_moves_time_and_score_and_count_the_game(
        int storedMoves, int storedTime, int storedScore, float seconds, int expectMoves, int expectTime, int expectScore)
    {
        var t = OneTapFromWin(seconds, movesSoFar: 40, setup: p =>
        {
            p.SetInt("NumberReverseMovesDraw1", storedMoves);
            p.SetInt("NumberReverseTimeDraw1", storedTime);
            p.SetInt("NumberReverseScoreDraw1", storedScore);
            p.SetInt("NumberReverseGamesDraw1", 3);
            p.SetInt("NumberReversePlayedDraw1", 7);
        });
        Finish(t);
        var stored = (t.Prefs.GetInt("NumberReverseMovesDraw1", -1), t.Prefs.GetInt("NumberReverseTimeDraw1", -1),
            t.Prefs.GetInt("NumberReverseScoreDraw1", -1));
        Assert.Equal((expectMoves, expectTime, expectScore), stored);
        // Games and plays each go up by one, whether or not a record fell.
        Assert.Equal(4, t.Prefs.GetInt("NumberReverseGamesDraw1", -1));
        Assert.Equal(8, t.Prefs.GetInt("NumberReversePlayedDraw1", -1));
    }

    [Fact]
    public void The_statistics_go_under_the_game_type_and_draw_mode_of_the_game()
    {
        // under "ColorReverse" the foundations build up from the aces: the king of diamonds finishes
        var layout = string.Join("; ", "SCH".Select((s, i) => $"FinalPile{i + 1}={Run(s, 1, 13)}")) +
                     $"; FinalPile4={Run('D', 1, 12)}; Pile7=KD";
        var t = OneTapFromWin(seconds: 50, movesSoFar: 70, layout: layout, setup: p =>
        {
            p.SetString("GameType", Keys.ColorReverse);
            p.SetInt("Draw", 3);
        });
        Finish(t, "KD");
        Assert.Equal(71, t.Prefs.GetInt("ColorReverseMovesDraw3", -1));
        Assert.Equal(50, t.Prefs.GetInt("ColorReverseTimeDraw3", -1));
        // The bonus is 700000 / 50 = 14000, and the 10 is for the king.
        Assert.Equal(10 + 14000, t.Prefs.GetInt("ColorReverseScoreDraw3", -1));
        Assert.Equal(1, t.Prefs.GetInt("ColorReverseGamesDraw3", -1));
        Assert.Equal(1, t.Prefs.GetInt("ColorReversePlayedDraw3", -1));
        // The default of −1 shows that nothing was written under the other game type and draw
        // mode.
        Assert.Equal(-1, t.Prefs.GetInt("NumberReverseGamesDraw1", -1));
    }

    [Fact]
    public void A_win_stops_the_clock_gathers_the_cards_face_down_and_raises_the_results_over_a_blocked_table()
    {
        var t = OneTapFromWin(seconds: 125, movesSoFar: 86, scoreSoFar: 300);
        Finish(t);

        Assert.False(timergo);
        // The last tap makes 86 moves 87, 125 seconds read 2:05, and the bonus is 700000 / 125 =
        // 5600.
        Assert.Equal(("87", "2:05", "150", (300 + 10 + 5600).ToString()),
            (t.Text("FinalMoves"), t.Text("FinalTime"), t.Text("FinalCoins"), t.Text("FinalScore")));

        var canvas = t["Canvas"];
        // The last child lies on top, so the panel must come last and the block directly beneath
        // it, above the table.
        Assert.Equal(t["GameEndPanel"], canvas.LastChild);
        Assert.Equal(t["BlockBackground"], canvas.GetChild(canvas.ChildCount - 2));
        foreach (var b in new[] { "MenuButton", "SettingsButton", "TopStoreButton" })
            Assert.False(t[b].Require<Button>().Enabled, b);

        Assert.Equal(52, t["DrawPile"].ChildCount);
        Assert.All(t["DrawPile"].Children, c =>
        {
            Assert.True(CardState.isFaceDown(c));
            Assert.Equal(Vector3.Zero, c.LocalPosition);
        });
        for (var n = 1; n <= 4; n++) Assert.Equal(0, t["FinalPile" + n].ChildCount);

        // the block takes the pointer: a tap where the stock lies draws nothing
        t.Tap(t["DrawPile"]);
        Assert.Equal(87, moves);
        Assert.Equal(52, t["DrawPile"].ChildCount);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void The_block_takes_the_pointer_from_the_wins_frame_and_its_dim_shows_one_frame_later()
    {
        var t = OneTapFromWin();
        Finish(t, settle: false);
        // The win comes only some frames after the tap, so this steps until the panel is raised;
        // the limit of 120 keeps a missing win from looping forever.
        for (var i = 0; i < 120 && t["Canvas"].LastChild != t["GameEndPanel"]; i++) t.Tick();
        Assert.Equal(t["GameEndPanel"], t["Canvas"].LastChild);

        // the frame that raises the panel and sets the cards flying draws no dim over the window yet
        var dim = t["BlockBackground"].Require<Image>();
        // The block is in place but fully transparent, as W is the tint's alpha.
        Assert.Equal(0, dim.Tint.W);
        var p = TableFixture.CentreOf(t["DrawPile"]);
        // Press and release go straight to the pointer so that just one frame passes before the
        // checks. The count of 61 is the winning tap alone, so this press drew nothing.
        t.Runtime.Pointer.Press(p);
        t.Runtime.Pointer.Release(p);
        t.Tick();
        Assert.Equal(Make.Dim, dim.Tint);
        Assert.Equal(61, moves);
        Assert.Equal(52, t["DrawPile"].ChildCount);
    }

    [Fact]
    public void A_win_gives_the_interstitial_its_chance()
    {
        var t = OneTapFromWin(setup: p => p.SetInt("PlayerGetsAds", 1));
        Finish(t);
        Assert.Equal(1, t.Prefs.GetInt("ShowAd", 0));
    }

    [Fact]
    public void A_second_win_check_right_after_a_win_changes_nothing()
    {
        var t = OneTapFromWin(setup: p =>
        {
            p.SetInt("Coins", 40);
            p.SetInt("PlayerGetsAds", 1);
        });
        t.Ads.InterstitialLoaded = true;
        Finish(t);
        // Four seconds outlast the count-up of 150 coins, which takes about three, so the label no
        // longer changes by itself.
        t.Run(4);
        var prefs = Stored(t);
        var counters = (score, moves, coinTotal, timer, timergo);
        var table = t.Snapshot();

        // The foundations were emptied by the win, so a repeated check must neither pay, count nor
        // store again.
        PileCompare.gamewincheck();
        t.Run(4);
        Assert.Equal(prefs, Stored(t));
        Assert.Equal(counters, (score, moves, coinTotal, timer, timergo));
        AssertSame(table, t.Snapshot());
        Assert.Empty(t.Ads.Shown);
        Assert.Equal("190", t.Text("TotalCoins"));
    }

    /// <summary>
    /// A missing key reads as −1, which keeps it apart from a stored 0 when the strings are
    /// compared.
    /// </summary>
    private static string Stored(TableFixture t) =>
        string.Join(",", new[] { "Coins", "ShowAd", "NumberReverseMovesDraw1", "NumberReverseTimeDraw1",
            "NumberReverseScoreDraw1", "NumberReverseGamesDraw1", "NumberReversePlayedDraw1" }
            .Select(k => $"{k}={t.Prefs.GetInt(k, -1)}"));

    [Fact]
    public void Three_foundations_home_and_the_fourth_at_twelve_is_no_win()
    {
        // Taking 2D off the fourth foundation leaves it at eleven cards, so the direct check below
        // runs two cards short and the tap on 2D then brings it to twelve.
        var t = OneTapFromWin(setup: p => p.SetInt("Coins", 40),
            layout: OneToGo.Replace(" 3D 2D;", " 3D;") + "; Pile2=2D");
        var table = t.Snapshot();
        PileCompare.gamewincheck();
        t.Run(1);
        AssertSame(table, t.Snapshot());
        Assert.True(timergo);
        Assert.Equal((0, 60, 5), (score, moves, coinTotal));
        Assert.NotEqual(t["GameEndPanel"], t["Canvas"].LastChild);
        Assert.Equal(-1, t.Prefs.GetInt("NumberReverseGamesDraw1", -1));
        Assert.Equal(40, t.Prefs.GetInt("Coins", 0));

        Assert.Equal(11, t["FinalPile4"].ChildCount);

        // a move that brings the fourth foundation to twelve is no win either
        t.Tap(t[CardName("2D")]);
        Assert.Equal(12, t["FinalPile4"].ChildCount);
        Assert.True(timergo);
        // The 2D counts as an ordinary card going home: 10 points, one move and one coin on top of
        // 0, 60 and 5.
        Assert.Equal((10, 61, 6), (score, moves, coinTotal));
        Assert.NotEqual(t["GameEndPanel"], t["Canvas"].LastChild);
        Assert.Equal(-1, t.Prefs.GetInt("NumberReverseGamesDraw1", -1));
    }

    [Fact]
    public void The_last_card_dropped_home_wins_as_well()
    {
        var t = OneTapFromWin(bonus: false);
        // A drop reaches the foundation by another way than a tap, so the win has to be noticed
        // there too.
        t.Drag(t[CardName("AD")], GrabPoint(t["FinalPile4"].LastChild!));
        Assert.Equal(t["GameEndPanel"], t["Canvas"].LastChild);
        Assert.Equal(("61", "100"), (t.Text("FinalMoves"), t.Text("FinalCoins")));
        Assert.Equal(1, t.Prefs.GetInt("NumberReverseGamesDraw1"));
    }

    [Fact]
    public void A_win_withdraws_the_offer_to_finish_by_itself()
    {
        var t = OneTapFromWin();
        // The offer is raised by hand, so that its absence afterwards is the win's doing.
        PileCompare.setAutoCompleteOffered(true);
        Finish(t);
        Assert.False(t["AutoComplete"].Require<Image>().Enabled);
        Assert.False(t["AutoComplete"].Require<Button>().Enabled);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.95f)]
    public void The_results_the_top_bar_and_the_fastest_win_show_one_time(float intoTheSecond)
    {
        // The clock starts from 0 and counts whole seconds. At 84.95 the next second falls due
        // while the last card is still on its way, and at 84.3 it is well off; both have to end at
        // 84, which reads 1:24.
        var t = OneTapFromWin(seconds: 0);
        GPF.timerRunCall();
        t.Run(84 + intoTheSecond);
        Finish(t);
        // Five more seconds would move a clock that was still running.
        t.Run(5);
        // the second being waited out when the last card went home does not count: the game is over
        Assert.Equal(("1:24", "1:24"), (t.Text("Timer"), t.Text("FinalTime")));
        Assert.Equal(84, t.Prefs.GetInt("NumberReverseTimeDraw1", -1));
        Assert.Equal(84f, timer);
    }
}
