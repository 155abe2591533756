/*
 * Checks what one tap on a card does: where the card or run goes, what it scores, what the move
 * history records and where the cards come to rest. A test lays out a small table from short card
 * codes, taps through the pointer, lets flights and shakes finish, then reads the piles, positions
 * and counters. Score, moves, coins, timer and history are static, so the expected totals count on
 * the new table each test builds starting them from zero. Taps with settle: false leave cards in
 * motion, so that a second action can arrive in mid-flight.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;
using static Turnabout.Tests.Game.TableFixture;

namespace Turnabout.Tests.Game;

public class TapTests
{
    private static readonly float H = Layout.CardHeight;
    /// <summary>
    /// The step below a face-up card, in the pile's local units. It must agree with the 4.75 that
    /// Lay divides by, or laid cards and moved cards would be measured differently.
    /// </summary>
    private static readonly float Spacing = H / 4.75f;

    /// <summary>
    /// Dealt comes first because Lay needs a table at rest; a card still flying from the deal would
    /// be carried off its laid place.
    /// </summary>
    private static TableFixture Table(string layout) => new TableFixture().Dealt().Lay(layout);

    /// <summary>
    /// Each row gives the layout, the card tapped and the pile expected. Tableau piles build
    /// upwards in alternating colours and foundations run from king down in one suit, so 5S fits
    /// both 4H and a foundation ending in 6S. Piles left out of a layout are empty, which is why
    /// the ace in the last row finds Pile3 before Pile4.
    /// </summary>
    public static TheoryData<string, string, string> Targets => new()
    {
        // a king fits an empty foundation and a queen of the other colour: the foundation wins
        { "Pile1=KS; Pile3=QH", "KS", "FinalPile1" },
        // the first foundation that accepts, in the order 1 to 4
        { "Pile1=KS; FinalPile1=KH; Pile3=QD", "KS", "FinalPile2" },
        { "Pile1=5S; FinalPile2=" + Run('S', 13, 6) + "; Pile2=4H", "5S", "FinalPile2" },
        // the first tableau pile that accepts, in the order 1 to 7
        { "Pile1=5S; Pile4=4H; Pile2=4D", "5S", "Pile2" },
        { "Pile6=5S; Pile7=4H; Pile3=4D", "5S", "Pile3" },
        // an ace goes to the first empty tableau pile, never onto a foundation
        { "Pile1=_9D AS; Pile2=3C; Pile4=", "AS", "Pile3" },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_tap_sends_the_card_to_the_first_pile_that_takes_it_foundations_first(string layout, string tapped, string expected)
    {
        var t = Table(layout);
        var card = t[CardName(tapped)];
        t.Tap(card);
        Assert.Equal(expected, card.Parent!.Name);
        Assert.Equal(card, t[expected].LastChild);
        // A single record shows that the tap made one move and did not go on to a second pile that
        // would also accept the card.
        Assert.Single(History());
        Assert.Equal((card.Name, expected), (Undo.moveAt(0).Card.ToString(), Undo.moveAt(0).To.NodeName));
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void A_run_never_goes_to_a_foundation_even_when_its_first_card_fits_one()
    {
        // 5S would go on the six of spades at home, but the heart above it makes it a run
        var t = Table("Pile1=5S 6H; FinalPile1=" + Run('S', 13, 6) + "; Pile2=4D");
        t.Tap(t[CardName("5S")]);
        Assert.Equal(new[] { CardName("4D"), CardName("5S"), CardName("6H") }, t.Pile("Pile2"));
        Assert.Equal(CardName("6S"), t["FinalPile1"].LastChild!.Name);
        // Three points is the price of a tableau-to-tableau move; a trip home would have given ten
        // and a coin, so both counters confirm the route.
        Assert.Equal(3, score);
        Assert.Equal(0, coinTotal);
    }

    [Fact]
    public void A_run_that_fits_nowhere_but_whose_first_card_fits_a_foundation_is_refused()
    {
        // The four that could take the run is left in the stock, and the empty piles are no way
        // out because only an ace may start one.
        var t = Table("Pile1=5S 6H; FinalPile1=" + Run('S', 13, 6));
        var before = t.Snapshot();
        t.Tap(t[CardName("5S")]);
        AssertSame(before, t.Snapshot());
        Assert.Empty(History());
        Assert.Equal((0, 0, 0), (score, moves, coinTotal));
    }

    [Fact]
    public void Taking_the_waste_top_shifts_the_waste_up_and_scores_five()
    {
        // The waste lies in three nodes, PullPile lowest, then PullMid and PullTop, and only the
        // card in PullTop is playable. Taking 5H must move 6C and 3C up one node each and leave 2C
        // behind.
        var t = Table("PullPile=2C 3C; PullMid=6C; PullTop=5H; Pile1=4S");
        var five = t[CardName("5H")];
        t.Tap(five);

        Assert.Equal(new[] { CardName("4S"), CardName("5H") }, t.Pile("Pile1"));
        Assert.Equal(new[] { CardName("6C") }, t.Pile("PullTop"));
        Assert.Equal(new[] { CardName("3C") }, t.Pile("PullMid"));
        Assert.Equal(new[] { CardName("2C") }, t.Pile("PullPile"));
        Assert.True(CardState.isPlayable(t[CardName("6C")]));
        Assert.False(CardState.isPlayable(t[CardName("3C")]));
        // Moving up a node changes the parent, so the local position must return to zero or the
        // card would lie off its new slot.
        Assert.All(new[] { "6C", "3C", "2C" }, c => Assert.Equal(Vector3.Zero, t[CardName(c)].LocalPosition));
        Assert.Equal((5, 1), (score, moves));
        Assert.Equal(new[] { $"{five.Name} PullTop Pile1 none" }, History());

        // the card that came up is the one the next tap takes
        t.Tap(t[CardName("6C")]);
        Assert.Equal(CardName("6C"), t["Pile1"].LastChild!.Name);
        Assert.Equal(CardName("3C"), t["PullTop"].LastChild!.Name);
        Assert.Equal(CardName("2C"), t["PullMid"].LastChild!.Name);
        Assert.Equal(0, t["PullPile"].ChildCount);
    }

    [Fact]
    public void Uncovering_a_face_down_card_turns_it_up_for_five_more_and_records_its_name()
    {
        var t = Table("Pile1=_9D _8C 5S; Pile2=4H");
        t.Tap(t[CardName("5S")]);

        var eight = t[CardName("8C")];
        Assert.False(CardState.isFaceDown(eight));
        Assert.True(CardState.isPlayable(eight));
        Assert.True(CardState.isFaceDown(t[CardName("9D")]));
        // Three for the move and five for the card turned up. The turn is part of the same move,
        // so the move counter rises by one only.
        Assert.Equal(3 + 5, score);
        Assert.Equal(1, moves);
        Assert.Equal(new[] { $"{CardName("5S")} Pile1 Pile2 {eight.Name}" }, History());
    }

    [Fact]
    public void Emptying_a_pile_or_leaving_a_face_up_card_records_none()
    {
        var t = Table("Pile1=5S; Pile2=4H; Pile3=9C 5C; Pile4=4D");
        t.Tap(t[CardName("5S")]);
        Assert.Equal(0, t["Pile1"].ChildCount);
        t.Tap(t[CardName("5C")]);
        Assert.Equal(new[] { $"{CardName("5S")} Pile1 Pile2 none", $"{CardName("5C")} Pile3 Pile4 none" }, History());
        // Two tableau moves at three points each; a bonus for turning a card, wrongly given for
        // the empty pile or for 9C, would show here.
        Assert.Equal(6, score);
    }

    [Fact]
    public void A_card_earns_its_coin_only_on_its_first_arrival_home()
    {
        var t = Table("Pile1=KS");
        var king = t[CardName("KS")];

        t.Tap(king);
        Assert.Equal("FinalPile1", king.Parent!.Name);
        Assert.Equal((10, 1, 1), (score, moves, coinTotal));
        // Leaving shuffledDeck is what marks the coin as paid, so the second arrival below adds
        // ten points but no coin.
        Assert.DoesNotContain(king.Name, GPF.shuffledDeck);

        // a lone king at home tries the other foundations first: the next empty one takes it
        t.Tap(king);
        Assert.Equal("FinalPile2", king.Parent!.Name);
        Assert.Equal((20, 2, 1), (score, moves, coinTotal));
        Assert.Equal($"{king.Name} FinalPile1 FinalPile2 none", History()[^1]);
    }

    [Fact]
    public void A_foundation_card_moved_to_the_tableau_costs_fifteen_and_may_leave_the_score_negative()
    {
        // Six of spades is laid on the tableau, not on the foundation, so Lay leaves it in
        // shuffledDeck and its first coin is still due.
        var t = Table("FinalPile1=" + Run('S', 13, 7) + "; Pile1=5H 6S");
        var six = t[CardName("6S")];

        t.Tap(six);
        Assert.Equal("FinalPile1", six.Parent!.Name);
        Assert.Equal((10, 1), (score, coinTotal));

        t.Tap(six);
        Assert.Equal("Pile1", six.Parent!.Name);
        // Ten for going home less fifteen for coming back gives -5; the score is not held at zero.
        // The coin already earned is kept.
        Assert.Equal((-5, 1), (score, coinTotal));
        Assert.Equal(t[CardName("5H")].LocalPosition.Y - Spacing, six.LocalPosition.Y, 3);

        // home again: ten points, no second coin
        t.Tap(six);
        Assert.Equal("FinalPile1", six.Parent!.Name);
        Assert.Equal((5, 3, 1), (score, moves, coinTotal));
    }

    [Fact]
    public void Only_the_top_card_of_a_foundation_answers_a_tap()
    {
        // the red jack on pile 2 would take the queen with the jack above it
        var t = Table("FinalPile1=KS QS; Pile1=JS; Pile2=JD");
        var queen = t[CardName("QS")];
        // the jack flies home and, still on its way, leaves the queen under the pointer
        t.Tap(t[CardName("JS")], settle: false);
        // The parent changes as the flight starts, not when it lands, so by the rules the queen is
        // already covered although she can still be seen.
        Assert.Equal("FinalPile1", t[CardName("JS")].Parent!.Name);
        // The history is joined into one string because arrays inside a tuple compare by
        // reference, which would make the later comparison fail even for equal records.
        var before = (string.Join("|", History()), score, moves);

        t.Tap(queen, settle: false);
        t.Settle();
        Assert.Equal(new[] { CardName("KS"), CardName("QS"), CardName("JS") }, t.Pile("FinalPile1"));
        Assert.Equal(new[] { CardName("JD") }, t.Pile("Pile2"));
        Assert.Equal(before, (string.Join("|", History()), score, moves));
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void A_tap_never_sends_a_run_onto_its_own_pile()
    {
        // a stack no move could build: the five's own pile would take it by the rules
        var t = Table("Pile1=5S 4H");
        // The pile's last card is 4H, which accepts a black five, so only leaving out the source
        // pile from the search prevents a move here.
        var before = t.Snapshot();
        t.Tap(t[CardName("5S")]);
        AssertSame(before, t.Snapshot());
        Assert.Empty(History());
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void A_refused_tap_shakes_the_run_changes_no_counter_but_starts_the_clock_and_clicks()
    {
        var t = Table("Pile1=_9D 5S 6H");
        var five = t[CardName("5S")];
        var six = t[CardName("6H")];
        var before = t.Snapshot();

        t.Tap(five, settle: false);
        // The shake ends where it began, so the final state cannot prove it happened. Sampling the
        // rotation over half a second catches each card while it is tilted.
        var turned = new HashSet<Node>();
        for (var i = 0; i < 30; i++)
        {
            foreach (var c in new[] { five, six })
                if (c.LocalRotation != Quaternion.Identity) turned.Add(c);
            t.Tick();
        }
        t.Settle();

        Assert.Equal(2, turned.Count);
        // One pulse for each card of the refused run: two cards and one tap here, one card and two
        // taps in the test below.
        Assert.Equal(2, t.Vibration.Count);
        Assert.Contains(("click", 1f), t.Sound.Played);
        Assert.True(timerStart);
        Assert.True(timergo);
        Assert.Empty(History());
        Assert.Equal((0, 0, 0), (score, moves, coinTotal));
        AssertSame(before, t.Snapshot());
        Assert.All(new[] { five, six }, c =>
        {
            Assert.Equal(Quaternion.Identity, c.LocalRotation);
            Assert.Equal(Vector3.One, c.LocalScale);
        });
        // The clock has been running since the tap, so its present value is the base. Just over
        // one second allows for frame rounding yet holds a single tick.
        var was = timer;
        t.Run(1.05f);
        Assert.Equal(was + 1, timer);
    }

    /// <summary>
    /// Tap runs a frame of its own, so gaps of 0 to 15 put the second tap 1 to 16 frames after the
    /// first, at different stages of the shake.
    /// </summary>
    public static TheoryData<int> Gaps => new(Enumerable.Range(0, 16));

    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_card_tapped_again_while_it_shakes_and_shrinks_still_comes_to_rest(int framesBetween)
    {
        var t = Table("Pile1=5S");
        var five = t[CardName("5S")];
        t.Tap(five, settle: false);
        t.Tick(framesBetween);
        t.Tap(five, settle: false);
        // Settle throws if the effects have not ended within five seconds. The pose checks then
        // fail if the second shake took a half-tilted or shrunken card as its rest state.
        t.Settle(5);
        Assert.Equal(Quaternion.Identity, five.LocalRotation);
        Assert.Equal(Vector3.One, five.LocalScale);
        Assert.Equal(2, t.Vibration.Count);
    }

    [Fact]
    public void Cards_sent_to_an_empty_pile_start_at_its_top_edge_and_fan_down_by_card_spacing()
    {
        var t = Table("Pile1=_9D AS 2H 3C");
        t.Tap(t[CardName("AS")]);
        var pile = t["Pile2"];
        // Positions are card centres measured from the pile's centre, so half a card below the top
        // edge puts the two top edges level. In Pile1 the ace lay a tenth of a card lower, under
        // 9D; keeping that offset would fail here.
        var top = pile.Height / 2 - H / 2;
        Assert.Equal(new[] { CardName("AS"), CardName("2H"), CardName("3C") }, t.Pile("Pile2"));
        for (var k = 0; k < 3; k++)
        {
            var p = pile.GetChild(k).LocalPosition;
            Assert.Equal(0, p.X, 3);
            Assert.Equal(top - Spacing * k, p.Y, 3);
            Assert.Equal(0, p.Z, 3);
        }
    }

    [Fact]
    public void Cards_sent_onto_a_card_lie_one_spacing_apart_below_the_former_top()
    {
        var t = Table("Pile3=_KD _QD 4D; Pile1=5S 6H");
        // Two face-down cards put 4D only two tenths of a card below the first place, so the run
        // must be placed from the top card's position and not from a count of cards.
        var yLast = t[CardName("4D")].LocalPosition.Y;
        t.Tap(t[CardName("5S")]);
        Assert.Equal(yLast - Spacing, t[CardName("5S")].LocalPosition.Y, 3);
        Assert.Equal(yLast - 2 * Spacing, t[CardName("6H")].LocalPosition.Y, 3);
        Assert.Equal(0, t["Pile1"].ChildCount);
    }

    [Fact]
    public void A_card_sent_onto_one_still_flying_in_lands_below_where_that_one_comes_to_rest()
    {
        var t = Table("Pile1=5S; Pile2=4H; Pile3=6D");
        var four = t[CardName("4H")];
        t.Tap(t[CardName("5S")], settle: false);
        t.Tap(t[CardName("6D")], settle: false);
        t.Settle();
        Assert.Equal(new[] { "4H", "5S", "6D" }.Select(CardName), t.Pile("Pile2"));
        // Measured from 4H, which does not move. Placing 6D from the five's position in mid-flight
        // would leave it somewhere short of two spacings.
        Assert.Equal(four.LocalPosition.Y - Spacing, t[CardName("5S")].LocalPosition.Y, 3);
        Assert.Equal(four.LocalPosition.Y - 2 * Spacing, t[CardName("6D")].LocalPosition.Y, 3);
    }

    [Fact]
    public void A_card_sent_on_again_in_mid_flight_lands_at_its_second_place_only()
    {
        // off to the far foundation, then taken back at once to its pile close by: the second
        // flight ends first, and the first must not pull the card on towards its own end afterwards
        var t = Table("Pile1=QS; FinalPile4=KS; Pile2=_9C JH");
        var queen = t[CardName("QS")];
        t.Tap(queen, settle: false);
        t.Tick(2);
        Assert.True(GPF.isFlying(queen));
        t["UndoButton"].Require<Undo>().undoMove();
        // Undo hands the queen back to Pile1 at once, while her first flight is still unfinished.
        Assert.Equal("Pile1", queen.Parent!.Name);
        t.Settle(5);
        // Settle returns as soon as nothing is counted as flying, so two more seconds give a
        // leftover of the first flight time to show itself.
        t.Run(2);
        // Compared exactly, without tolerance: the flight has to end on the place Fan.first gives
        // for the first card of a pile, not merely near it.
        Assert.Equal(new Vector3(0, Fan.first(t["Pile1"], queen.Height), 0), queen.LocalPosition);
        Assert.False(GPF.isFlying(queen));
    }
}
