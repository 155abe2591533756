/*
 * Checks what a tap on the stock does: drawing one or three cards into the three waste places,
 * turning the waste back over when the stock is empty, and the moves, records, score charges,
 * bonus and clock that go with it. Table builds a dealt game with the draw mode stored,
 * LeaveInStock shortens the stock, and DrawAll empties it; Waste and Record turn the outcome into
 * text that can be compared. The counters are static fields of GameplayFunctions, set or read
 * directly, so they belong to the table loaded last.
 */
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Tests.Game;

public class DrawTests
{
    private static TableFixture Table(int draw = 1, int seed = 1) =>
        new TableFixture(seed, setup: p => p.SetInt("Draw", draw)).Dealt();

    /// <summary>The waste places as they show: "PullPile" bottom first, then "PullMid", then "PullTop".</summary>
    private static string Waste(TableFixture t) => W(t.Pile("PullPile"), t.Pile("PullMid"), t.Pile("PullTop"));

    /// <summary>
    /// Joining the three places into one string makes a failed check show the whole waste at once,
    /// including a card that ended up in the wrong place.
    /// </summary>
    private static string W(IEnumerable<string> back, IEnumerable<string> mid, IEnumerable<string> front) =>
        $"back: {string.Join(' ', back)} | mid: {string.Join(' ', mid)} | front: {string.Join(' ', front)}";

    private static readonly string[] None = Array.Empty<string>();

    private static IEnumerable<Node> WasteCards(TableFixture t) =>
        new[] { "PullPile", "PullMid", "PullTop" }.SelectMany(p => t[p].Children);

    private static string[] PlayableWaste(TableFixture t) =>
        WasteCards(t).Where(CardState.isPlayable).Select(c => c.Name).ToArray();

    /// <summary>
    /// Written in the form TableFixture.History() gives a move: card, from, to and a last field,
    /// which is "none" for the stock moves checked here.
    /// </summary>
    private static string Record(string card, string from, string to) => $"{card} {from} {to} none";

    /// <summary>Keeps the stock's top <paramref name="keep"/> cards and sets the rest aside.</summary>
    private static void LeaveInStock(TableFixture t, int keep)
    {
        // Children run from the bottom up, so the first ones are those set aside. A keep of 0
        // empties the stock, and a keep of 24 leaves a fresh deal untouched.
        var stock = t["DrawPile"];
        t.SetAside(stock.Children.Take(stock.ChildCount - keep));
    }

    /// <summary>Draws until the stock is empty (one tap per draw), returning what each tap put on "PullTop".</summary>
    private static List<string> DrawAll(TableFixture t)
    {
        var fronts = new List<string>();
        // The stock is looked at before each tap, because a tap on an empty stock would turn the
        // waste over and the loop would never end.
        while (t["DrawPile"].ChildCount > 0)
        {
            t.TapStock();
            fronts.Add(t["PullTop"].LastChild!.Name);
        }
        return fronts;
    }

    [Fact]
    public void A_one_card_draw_turns_the_stocks_top_card_onto_the_front_of_the_waste_and_moves_the_others_back()
    {
        var t = Table();
        var stock = t.Pile("DrawPile");
        // The stock holds 24 cards with the top one last, so index 23 is drawn first. The names
        // are taken now because drawing shortens the pile.
        var (s23, s22, s21, s20) = (stock[23], stock[22], stock[21], stock[20]);

        t.TapStock();
        Assert.Equal(W(None, None, new[] { s23 }), Waste(t));
        Assert.Equal(new[] { s23 }, PlayableWaste(t));
        Assert.Equal(new[] { Record(s23, "DrawPile", "PullTop") }, TableFixture.History());
        Assert.Equal((1, 23), (moves, t["DrawPile"].ChildCount));
        // A single one-card draw is enough to lose the three-card bonus.
        Assert.False(draw3Bonus);
        Assert.Contains(t.Sound.Played, p => p.Clip == GPF.click);

        t.TapStock();
        Assert.Equal(W(None, new[] { s23 }, new[] { s22 }), Waste(t));
        t.TapStock();
        t.TapStock();
        // Each draw pushes the front card to the middle and the middle card to the back. After
        // four taps s20 is in front, s21 in the middle, and s22 lies on s23 at the back.
        Assert.Equal(W(new[] { s23, s22 }, new[] { s21 }, new[] { s20 }), Waste(t));
        Assert.Equal(new[] { s20 }, PlayableWaste(t));
        Assert.All(WasteCards(t), c => Assert.False(CardState.isFaceDown(c)));
        Assert.Equal(new[] { s23, s22, s21, s20 }.Select(c => Record(c, "DrawPile", "PullTop")), TableFixture.History());
        Assert.Equal(4, moves);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void A_three_card_draw_fans_the_top_three_and_makes_the_third_the_one_to_play()
    {
        var t = Table(draw: 3);
        var s = t.Pile("DrawPile");

        t.TapStock();
        // The stock's top card ends up at the back and the third one in front, so the card that
        // can be played is s[21] and not the one that was on top.
        Assert.Equal(W(new[] { s[23] }, new[] { s[22] }, new[] { s[21] }), Waste(t));
        Assert.Equal(new[] { s[21] }, PlayableWaste(t));
        // The records run the other way from the fan: the front card comes first and the former
        // top of the stock last.
        Assert.Equal(new[]
        {
            Record(s[21], "DrawPile", "PullTop"),
            Record(s[22], "DrawPile", "PullMid"),
            Record(s[23], "DrawPile", "PullPile"),
        }, TableFixture.History());
        Assert.Equal((1, 21), (moves, t["DrawPile"].ChildCount));

        t.TapStock();
        // the former middle and front cards go back, under the new top of the stock
        Assert.Equal(W(new[] { s[23], s[22], s[21], s[20] }, new[] { s[19] }, new[] { s[18] }), Waste(t));
        Assert.Equal(new[] { s[18] }, PlayableWaste(t));
        Assert.All(WasteCards(t), c => Assert.False(CardState.isFaceDown(c)));
        // Each card has a record of its own while each tap is one move, so two taps give six
        // records and two moves.
        Assert.Equal(6, Undo.count);
        Assert.Equal(2, moves);
        Assert.True(draw3Bonus);
    }

    /// <summary>
    /// In the row for 2, c1 is the top of the stock and goes to the middle, c0 goes to the front,
    /// and Y and Z join X at the back. In the row for 1 nothing new takes the middle, so Z stops
    /// there and Y alone goes back.
    /// </summary>
    public static TheoryData<int, string[], string[], string[], string[], string[]> ShortStockCases => new()
    {
        // cards left for the second tap (c0 is the bottom one; X, Y, Z the first tap's back, middle and front),
        // then the waste's back, middle and front, the records the tap adds, and the stock left
        {
            4, new[] { "X", "Y", "Z", "c3" }, new[] { "c2" }, new[] { "c1" },
            new[] { "c1 PullTop", "c2 PullMid", "c3 PullPile" }, new[] { "c0" }
        },
        {
            3, new[] { "X", "Y", "Z", "c2" }, new[] { "c1" }, new[] { "c0" },
            new[] { "c0 PullTop", "c1 PullMid", "c2 PullPile" }, new string[0]
        },
        {
            2, new[] { "X", "Y", "Z" }, new[] { "c1" }, new[] { "c0" },
            new[] { "c0 PullTop", "c1 PullMid" }, new string[0]
        },
        {
            // like a one-card draw: the former front card goes to the middle, not to the back
            1, new[] { "X", "Y" }, new[] { "Z" }, new[] { "c0" },
            new[] { "c0 PullTop" }, new string[0]
        },
    };

    [Theory]
    [MemberData(nameof(ShortStockCases))]
    public void A_three_card_draw_from_a_short_stock_takes_what_there_is(
        int left, string[] back, string[] mid, string[] front, string[] records, string[] stockLeft)
    {
        var t = Table(draw: 3);
        // Three more than the case needs, since the first tap takes three and must leave exactly
        // the number wanted for the second.
        LeaveInStock(t, 3 + left);
        var s = t.Pile("DrawPile");
        t.TapStock();
        // X, Y and Z are counted from the top of the stock and the c names from the bottom, so the
        // two groups meet without sharing a card.
        var names = new Dictionary<string, string> { ["X"] = s[^1], ["Y"] = s[^2], ["Z"] = s[^3] };
        for (var i = 0; i < left; i++) names["c" + i] = s[i];
        string[] Names(string[] codes) => codes.Select(c => names[c]).ToArray();
        var before = TableFixture.History();

        t.TapStock();
        Assert.Equal(W(Names(back), Names(mid), Names(front)), Waste(t));
        Assert.Equal(Names(front), PlayableWaste(t));
        Assert.All(WasteCards(t), c => Assert.False(CardState.isFaceDown(c)));
        var expected = records.Select(r => r.Split(' ')).Select(r => Record(names[r[0]], "DrawPile", r[1]));
        // The earlier records must stand unchanged in front: the second tap may add to the history
        // but not rewrite it.
        Assert.Equal(before.Concat(expected), TableFixture.History());
        Assert.Equal(Names(stockLeft), t.Pile("DrawPile"));
        Assert.Equal(2, moves);
        Assert.True(draw3Bonus);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void A_one_card_pass_and_recycle_brings_the_cards_back_in_the_order_they_first_came()
    {
        var t = Table();
        var first = DrawAll(t);
        Assert.Equal(24, first.Count);
        Assert.Equal(24, moves);
        var front = first[^1];
        var history = TableFixture.History();

        // The stock is empty now, so this tap turns the waste over instead of drawing.
        t.TapStock();
        Assert.Equal(W(None, None, None), Waste(t));
        var stock = t["DrawPile"];
        Assert.Equal(24, stock.ChildCount);
        Assert.All(stock.Children, c => Assert.True(CardState.isFaceDown(c) && !CardState.isPlayable(c)));
        // the front card went first, so it lies at the bottom; the first card drawn lies on top
        Assert.Equal(front, stock.GetChild(0).Name);
        Assert.Equal(first[0], stock.LastChild!.Name);
        // All 24 cards go back, but one record is made, for the front card.
        Assert.Equal(history.Append(Record(front, "PullTop", "DrawPile")), TableFixture.History());
        // The recycle counts as a move too: 24 draws and one recycle make 25.
        Assert.Equal((25, 1), (moves, recycles));

        // The second pass must match the first card for card, which holds only if the recycle
        // reverses the waste exactly.
        Assert.Equal(first, DrawAll(t));
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void A_three_card_pass_and_recycle_brings_the_same_threes_back()
    {
        var t = Table(draw: 3);
        List<string> Pass()
        {
            var fans = new List<string>();
            while (t["DrawPile"].ChildCount > 0)
            {
                t.TapStock();
                // The back place gathers cards from earlier draws, so just its top card belongs to
                // the fan this tap laid.
                fans.Add(W(t.Pile("PullPile").TakeLast(1), t.Pile("PullMid"), t.Pile("PullTop")));
            }
            return fans;
        }

        var first = Pass();
        // 24 cards in threes make 8 draws with no short one at the end.
        Assert.Equal(8, first.Count);
        var front = t["PullTop"].LastChild!.Name;
        t.TapStock();
        Assert.Equal(24, t["DrawPile"].ChildCount);
        Assert.Equal(front, t["DrawPile"].GetChild(0).Name);
        Assert.Equal(Record(front, "PullTop", "DrawPile"), TableFixture.History()[^1]);
        Assert.Equal(first, Pass());
        // Eight draws, one recycle and eight draws again make 17 moves.
        Assert.Equal((17, 1), (moves, recycles));
        Assert.True(draw3Bonus);
    }

    [Fact]
    public void Real_recycles_in_one_card_mode_charge_from_the_second_on()
    {
        var t = Table();
        // This first tap starts the clock. Later taps leave it alone, so once it is stopped below
        // it stays stopped for the rest of the test.
        t.TapStock();
        // the clock's own charge at every tenth second would blur the figures
        timergo = false;
        DrawAll(t);
        score = 250;
        var after = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            t.TapStock();
            after.Add(score);
            DrawAll(t);
        }
        // The first recycle is free and each later one costs 100: 250 stays, then 150, then 50.
        Assert.Equal(new[] { 250, 150, 50 }, after);
    }

    /// <summary>
    /// With one card the first recycle is free and the rest cost 100; with three the first four are
    /// free and the rest cost 20. A charge stops at zero: from 30 the fifth leaves 10 and the sixth
    /// 0, not -10. A score below zero survives a free recycle, but the first charge lifts it to 0,
    /// as -40 shows.
    /// </summary>
    public static TheoryData<int, int, int[]> RecycleCharges => new()
    {
        // draw mode, score before, score after each recycle
        { 1, 250, new[] { 250, 150, 50, 0, 0 } },
        { 1, 100, new[] { 100, 0, 0 } },
        { 1, -40, new[] { -40, 0 } },
        { 3, 250, new[] { 250, 250, 250, 250, 230, 210 } },
        { 3, 30, new[] { 30, 30, 30, 30, 10, 0, 0 } },
        { 3, 20, new[] { 20, 20, 20, 20, 0 } },
    };

    [Theory]
    [MemberData(nameof(RecycleCharges))]
    public void Recycles_are_free_at_first_then_charged_with_a_floor_at_zero(int draw, int start, int[] expected)
    {
        // with stock and waste empty every tap is a recycle of nothing, which is charged all the same
        var t = Table(draw);
        // No card is left to draw or turn back, so the recycle charge can be checked without 24
        // draws between two recycles.
        LeaveInStock(t, 0);
        score = start;
        var after = new List<int>();
        foreach (var _ in expected)
        {
            t.TapStock();
            // the clock's own charge at every tenth second would blur the figures
            timergo = false;
            after.Add(score);
        }
        Assert.Equal(expected, after);
        Assert.Equal(expected.Length, recycles);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_tap_on_an_empty_stock_and_waste_counts_a_move_and_a_recycle_and_records_nothing(int draw)
    {
        var t = Table(draw);
        LeaveInStock(t, 0);
        t.TapStock();
        t.TapStock();
        Assert.Equal((2, 2), (moves, recycles));
        Assert.Empty(Undo.history());
        Assert.Equal(0, t["DrawPile"].ChildCount);
        // a recycle is the first action here: it starts the clock, and it is no one-card draw
        Assert.True(timerStart && timergo);
        Assert.True(draw3Bonus);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void A_recycle_while_the_front_of_the_waste_is_empty_turns_the_rest_over_without_a_record()
    {
        var t = Table();
        DrawAll(t);
        var front = t["PullTop"].LastChild!;
        // Takes the front card away without a draw, so "PullTop" is empty while the two places
        // behind it still hold cards.
        t.SetAside(new[] { front });
        var mid = t.Pile("PullMid");
        var back = t.Pile("PullPile");
        var history = TableFixture.History();

        t.TapStock();
        // The one record of a recycle is for the front card; with none there, the history must
        // stay as it was.
        Assert.Equal(history, TableFixture.History());
        Assert.Equal((25, 1), (moves, recycles));
        // The middle card goes to the bottom and the back cards follow from their top down. With
        // a, b, c at the back and d in the middle the stock becomes d, c, b, a, so a, the first
        // one drawn, is on top again.
        Assert.Equal(mid.Concat(back.Reverse()), t.Pile("DrawPile"));
        Assert.All(t["DrawPile"].Children, c => Assert.True(CardState.isFaceDown(c) && !CardState.isPlayable(c)));
        Assert.Equal(W(None, None, None), Waste(t));
    }

    [Fact]
    public void The_draw_mode_is_read_at_every_tap()
    {
        var t = Table(draw: 1);
        t.TapStock();
        Assert.Single(Undo.history());
        Assert.False(draw3Bonus);

        t.Prefs.SetInt("Draw", 3);
        t.TapStock();
        // One record from the single draw and three from the draw after the change, front card
        // first. The table was not reloaded between them, so the mode cannot have been kept from
        // the start of the scene.
        Assert.Equal(new[] { "PullTop", "PullTop", "PullMid", "PullPile" }, Undo.history().Select(m => m.To.NodeName));
        Assert.Equal(20, t["DrawPile"].ChildCount);
        Assert.Equal(2, moves);
        // a card drawn singly has spoilt the three-card bonus for good
        Assert.False(draw3Bonus);

        t.Prefs.SetInt("Draw", 1);
        t.TapStock();
        Assert.Equal("PullTop", Undo.history()[^1].To.NodeName);
        Assert.Equal(19, t["DrawPile"].ChildCount);
    }

    [Fact]
    public void Switching_from_three_cards_to_one_costs_the_bonus_at_the_next_draw()
    {
        var t = Table(draw: 3);
        t.TapStock();
        Assert.True(draw3Bonus);
        t.Prefs.SetInt("Draw", 1);
        t.TapStock();
        Assert.False(draw3Bonus);
        // 24 less three less one: the second tap draws a single card although the game began with
        // threes.
        Assert.Equal(20, t["DrawPile"].ChildCount);
    }

    /// <summary>
    /// With 24 cards the first tap is a draw, with 0 a recycle, and both must start the clock in
    /// either mode.
    /// </summary>
    [Theory]
    [InlineData(1, 24)]
    [InlineData(3, 24)]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    public void Any_first_tap_on_the_stock_starts_the_clock(int draw, int stockCards)
    {
        var t = Table(draw);
        LeaveInStock(t, stockCards);
        // Not settled, because the frames run while settling would already count towards the
        // second measured below.
        t.TapStock(settle: false);
        Assert.True(timerStart && timergo);
        // Twenty-one steps of 0.05 go just past one second, and the timer reads exactly 1: it
        // counts whole seconds and not the fraction over.
        t.Run(1.05f, 0.05f);
        Assert.Equal(1f, timer);
    }

    [Fact]
    public void A_later_tap_on_the_stock_leaves_a_paused_clock_alone()
    {
        var t = Table();
        t.TapStock();
        // Stands in for a pause. The clock is started by the first tap of a game, which is already
        // spent, so the next tap must not set it going again.
        timergo = false;
        t.Run(2, 0.05f);
        var stopped = timer;
        t.TapStock();
        t.Run(3, 0.05f);
        Assert.False(timergo);
        Assert.Equal(stopped, timer);
    }

    [Fact]
    public void Muted_sounds_keep_the_stock_quiet()
    {
        var t = new TableFixture(setup: p => p.SetInt("MuteSounds", 1)).Dealt();
        t.TapStock();
        Assert.DoesNotContain(t.Sound.Played, p => p.Clip == GPF.click);
        // Muting silences the click alone: the draw still happens and counts as a move.
        Assert.Equal(1, moves);
    }
}
