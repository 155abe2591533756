/*
 * Drives cards with a simulated pointer and checks where they land, what they score and what is
 * recorded. A test lays a small table from a text layout, drags a card through given points, and
 * reads piles, history and the static counters of `GameplayFunctions`. The drop target is
 * `publicPile`, the last pile the pointer entered, and not what lies under the pointer at release;
 * "Canvas" stands for none. Refused drops are compared with a snapshot taken before the drag,
 * since the run must return exactly as it was.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;
using static Turnabout.Tests.Game.TableFixture;

namespace Turnabout.Tests.Game;

/// <summary>
/// In these layouts the tableau builds upwards in alternating colours (a black five goes on a red
/// four), an ace may open an empty pile, and a foundation runs down in suit from the king. A layout
/// lists a pile's cards bottom first; a card with a leading underscore does not belong to the run
/// above it.
/// </summary>
public class DragTests
{
    /// <summary>
    /// Distance between a card and the one above it in the tableau. It is subtracted from the lower
    /// card's Y, since piles grow downwards.
    /// </summary>
    private static readonly float Spacing = Layout.CardHeight / 4.75f;

    /// <summary>Left of every pile, below the top row: bare table.</summary>
    private static readonly Vector2 Bare = new(-800, -300);

    private static TableFixture Table(string layout) => new TableFixture().Dealt().Lay(layout);

    /// <summary>A point over the pile: its top card's visible strip, or its own rectangle when empty.</summary>
    private static Vector2 Over(TableFixture t, string pile) =>
        t[pile].LastChild is { } top ? GrabPoint(top) : CentreOf(t[pile]);

    /// <summary>
    /// Expects a table on which nothing has been scored or recorded yet, because history and
    /// counters are compared with empty and zero. `cardsShaken` is the length of the run: a refused
    /// run of two counts two vibrations.
    /// </summary>
    private static void AssertRefused(TableFixture t, List<CardPlace> before, int cardsShaken)
    {
        AssertSame(before, t.Snapshot());
        Assert.Empty(History());
        Assert.Equal((0, 0, 0), (score, moves, coinTotal));
        Assert.Equal(cardsShaken, t.Vibration.Count);
        Assert.Equal("Canvas", publicPile.Name);
        Assert.Empty(t.Runtime.Faults);
    }

    /// <summary>
    /// Leaves Z out, since a dragged card is raised and its depth differs from the start.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 1e-3f, $"expected {expected}, found {actual}");

    [Fact]
    public void Released_over_bare_table_the_run_drops_on_the_last_pile_the_pointer_entered()
    {
        // The five fits on the four, so the drop succeeds although the pointer is released far
        // from pile 3.
        var t = Table("Pile1=5S; Pile3=4H");
        var five = t[CardName("5S")];
        var four = t[CardName("4H")];
        var over = Over(t, "Pile3");
        // onto the heart, then straight down and away over bare table
        t.Drag(five, over, new Vector2(over.X, Bare.Y), Bare);

        Assert.Equal(new[] { four.Name, five.Name }, t.Pile("Pile3"));
        Assert.Equal(new Vector3(0, four.LocalPosition.Y - Spacing, 0), five.LocalPosition);
        // A move from one tableau pile to another scores 3 and counts as one move.
        Assert.Equal((3, 1), (score, moves));
        Assert.Equal(new[] { $"{five.Name} Pile1 Pile3 none" }, History());
        Assert.Equal("Canvas", publicPile.Name);
    }

    [Fact]
    public void When_the_last_pile_entered_is_its_own_the_run_flies_back_and_shakes()
    {
        // pile 3 would take the five, but the pointer leaves pile 1 over bare table only
        var t = Table("Pile1=_9D 5S 6H; Pile3=4H");
        var before = t.Snapshot();
        // The pointer enters no pile after leaving pile 1, so the run's own pile is still the
        // target and the legal place on pile 3 is not searched for.
        t.Drag(t[CardName("5S")], Bare);
        AssertRefused(t, before, cardsShaken: 2);
        // the drag still started the clock and clicked
        Assert.True(timerStart && timergo);
        Assert.Contains(("click", 1f), t.Sound.Played);
    }

    [Fact]
    public void With_no_pile_entered_since_the_last_drop_the_card_flies_back()
    {
        // The first drag is there to succeed, which resets the entered pile; the second then
        // starts from the waste with no target. The counters are no longer zero, so the refusal is
        // checked by hand and not through `AssertRefused`.
        var t = Table("Pile1=5S; Pile3=4H; Pile5=4D; PullTop=5C");
        t.Drag(t[CardName("5S")], Over(t, "Pile3"));
        Assert.Equal("Pile3", t[CardName("5S")].Parent!.Name);
        var before = t.Snapshot();
        var history = History();
        (int, int, int) counters = (score, moves, coinTotal);

        // from the waste straight out to the left: no pile on the way, pile 5 would take it
        t.Drag(t[CardName("5C")], new Vector2(-800, GrabPoint(t[CardName("5C")]).Y));
        AssertSame(before, t.Snapshot());
        Assert.Equal(history, History());
        Assert.Equal(counters, (score, moves, coinTotal));
        Assert.Equal(Vector3.Zero, t[CardName("5C")].LocalPosition);
        Assert.True(CardState.isPlayable(t[CardName("5C")]));
    }

    [Fact]
    public void A_run_of_two_dropped_on_a_foundation_is_refused_though_its_first_card_fits()
    {
        // The foundation holds the king down to the six of spades, so the five alone would be
        // accepted. The six of hearts dragged along with it makes the drop illegal.
        var t = Table("Pile1=5S 6H; FinalPile1=" + Run('S', 13, 6));
        var before = t.Snapshot();
        t.Drag(t[CardName("5S")], Over(t, "FinalPile1"));
        AssertRefused(t, before, cardsShaken: 2);
    }

    [Fact]
    public void A_single_card_dropped_home_scores_ten_one_move_and_its_coin_only_the_first_time()
    {
        var t = Table("Pile1=KS");
        var king = t[CardName("KS")];
        // the pointer picks the foundation: the second, not the first that a tap would take
        t.Drag(king, Over(t, "FinalPile2"));
        Assert.Equal("FinalPile2", king.Parent!.Name);
        Assert.Equal(Vector3.Zero, king.LocalPosition);
        // Ten points, one move and one coin. Moving the same king on to another foundation brings
        // the score to 20 and the moves to 2, while `coinTotal` stays at 1.
        Assert.Equal((10, 1, 1), (score, moves, coinTotal));
        Assert.DoesNotContain(king.Name, GPF.shuffledDeck);

        t.Drag(king, Over(t, "FinalPile4"));
        Assert.Equal("FinalPile4", king.Parent!.Name);
        Assert.Equal((20, 2, 1), (score, moves, coinTotal));
        Assert.Equal(new[] { $"{king.Name} Pile1 FinalPile2 none", $"{king.Name} FinalPile2 FinalPile4 none" }, History());
    }

    /// <summary>
    /// The last number is the expected score: 3 between tableau piles, 5 more when the card leaves
    /// `_9D` behind, 5 from the waste, and -15 for taking a card back from a foundation. The ace
    /// shows that an empty pile scores like an occupied one.
    /// </summary>
    public static TheoryData<string, string, string, int> Drops => new()
    {
        { "Pile1=5S; Pile3=4H", "5S", "Pile3", 3 },
        { "Pile1=_9D 5S; Pile3=4H", "5S", "Pile3", 3 + 5 },
        { "PullTop=5S; Pile3=4H", "5S", "Pile3", 5 },
        { "FinalPile1=" + Run('S', 13, 6) + "; Pile3=5H", "6S", "Pile3", -15 },
        { "Pile2=AS", "AS", "Pile6", 3 },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_legal_drop_scores_as_a_tap_does(string layout, string card, string target, int expectedScore)
    {
        var t = Table(layout);
        var node = t[CardName(card)];
        t.Drag(node, Over(t, target));
        Assert.Equal(target, node.Parent!.Name);
        Assert.Equal((expectedScore, 1), (score, moves));
    }

    [Fact]
    public void Dragging_the_waste_top_to_the_tableau_shifts_the_waste_up()
    {
        // When the front card leaves, the middle card moves to the front and the top of the back
        // pile to the middle: 6C, 3C and 2C each end one place on or stay last. The history gains
        // just the drag itself, not these shifts.
        var t = Table("PullPile=2C 3C; PullMid=6C; PullTop=5H; Pile1=4S");
        t.Drag(t[CardName("5H")], Over(t, "Pile1"));
        Assert.Equal(new[] { CardName("4S"), CardName("5H") }, t.Pile("Pile1"));
        Assert.Equal(new[] { CardName("6C") }, t.Pile("PullTop"));
        Assert.Equal(new[] { CardName("3C") }, t.Pile("PullMid"));
        Assert.Equal(new[] { CardName("2C") }, t.Pile("PullPile"));
        Assert.True(CardState.isPlayable(t[CardName("6C")]));
        Assert.False(CardState.isPlayable(t[CardName("3C")]));
        Assert.Equal((5, 1), (score, moves));
        Assert.Equal(new[] { $"{CardName("5H")} PullTop Pile1 none" }, History());
    }

    [Fact]
    public void The_run_follows_the_pointer_raised_in_front_and_lets_the_pointer_through_to_the_piles()
    {
        var t = Table("Pile1=_9D 5S 6H; Pile3=4H");
        var five = t[CardName("5S")];
        var six = t[CardName("6H")];
        var start5 = five.WorldPosition;
        var start6 = six.WorldPosition;

        var press = t.Press(five);
        // The movement is measured from the point `MoveTo` returns and not from the one asked for,
        // so the comparison uses where the pointer really ended.
        var at = t.MoveTo(press, press + new Vector2(150, -90));
        var moved = at - press;
        AssertNear(new Vector2(start5.X, start5.Y) + moved, five.WorldPosition);
        AssertNear(new Vector2(start6.X, start6.Y) + moved, six.WorldPosition);
        Assert.Equal(-1, five.LocalPosition.Z);
        Assert.Equal(-1, six.LocalPosition.Z);
        // The whole pile becomes the table's last child, which keeps the run in front of the other
        // piles while it crosses them.
        Assert.Equal(t["Pile1"], t["Table"].LastChild);
        // While dragged, the run must not catch the pointer itself, or the piles beneath would not
        // notice it entering.
        Assert.False(five.Require<InputGroup>().BlocksPointerHits);

        t.ReleaseAt(at);
        t.Settle();
        Assert.Equal("Pile1", five.Parent!.Name);
        // back at rest, the run answers the pointer again
        Assert.True(five.Require<InputGroup>().BlocksPointerHits);
        Assert.True(six.Require<InputGroup>().BlocksPointerHits);
    }

    /// <summary>
    /// Pointer movement is divided by the scale to give local movement: at 0.5, 120 on screen is
    /// 240 locally and shows as 120 again. "FullReverse" flips the local sign; a table turned by
    /// 180 degrees flips it back on screen, while an unturned one sends the card the opposite way.
    /// </summary>
    public static TheoryData<float, float, int, int> Turns => new()
    {
        // table scale, table turn in degrees, "FullReverse", which way the card goes on screen
        { 1f, 0f, 0, 1 },
        { 0.5f, 0f, 0, 1 },
        { 1f, 180f, 1, 1 },
        { 1f, 0f, 1, -1 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_dragged_card_moves_by_the_pointer_movement_over_the_pile_scale_turned_round_by_full_reverse(
        float scale, float degrees, int fullReverse, int onScreen)
    {
        var t = Table("Pile1=5S");
        // Set apart from the table's rotation below, so the sign flip can be tested with and
        // without the turn that cancels it.
        Keys.FullReverse.Set(fullReverse);
        var table = t["Table"];
        table.LocalScale = new Vector3(scale, scale, 1);
        table.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);
        var five = t[CardName("5S")];
        var start = five.WorldPosition;
        var startLocal = five.LocalPosition;

        // Read after the table has been scaled and turned, since both can shift the card on
        // screen.
        var press = CentreOf(five);
        t.Runtime.Pointer.Move(press);
        t.Runtime.Pointer.Press(press);
        t.Tick();
        var at = t.MoveTo(press, press + new Vector2(120, -60));
        var moved = at - press;

        var sign = fullReverse != 0 ? -1 : 1;
        var local = five.LocalPosition - startLocal;
        Assert.Equal(sign * moved.X / scale, local.X, 2);
        Assert.Equal(sign * moved.Y / scale, local.Y, 2);
        var onScreenMove = new Vector2(five.WorldPosition.X - start.X, five.WorldPosition.Y - start.Y);
        Assert.Equal(onScreen * moved.X, onScreenMove.X, 2);
        Assert.Equal(onScreen * moved.Y, onScreenMove.Y, 2);
        t.ReleaseAt(at);
        t.Settle();
    }

    [Fact]
    public void A_card_under_the_top_card_of_a_foundation_cannot_be_dragged()
    {
        // the red jack on pile 2 would take the queen with the jack above it
        var t = Table("FinalPile1=KS QS; Pile1=JS; Pile2=JD");
        var queen = t[CardName("QS")];
        // Sends the jack to the foundation without waiting for it to settle, so the queen is
        // pressed right after the tap.
        t.Tap(t[CardName("JS")], settle: false);
        // Already contains the jack's move, because the history after everything has settled must
        // equal it.
        var before = string.Join("|", History());

        var press = t.Press(queen);
        t.MoveTo(press, Over(t, "Pile2"));
        Assert.Equal(Vector3.Zero, queen.LocalPosition);
        t.ReleaseAt(Over(t, "Pile2"));
        t.Settle();
        Assert.Equal(new[] { CardName("KS"), CardName("QS"), CardName("JS") }, t.Pile("FinalPile1"));
        Assert.Equal(before, string.Join("|", History()));
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void A_drop_on_a_pile_that_refuses_sends_the_run_back_to_a_stack_below_its_start()
    {
        // The black five on top of pile 3 refuses the black five of the run; the red four beneath
        // it would fit but is covered.
        var t = Table("Pile1=_9D 5S 6H; Pile3=4D 5C");
        var before = t.Snapshot();
        t.Drag(t[CardName("5S")], Over(t, "Pile3"));
        AssertRefused(t, before, cardsShaken: 2);
    }

    [Fact]
    public void A_card_in_flight_cannot_be_caught_and_lands_where_its_flight_takes_it()
    {
        var t = Table("Pile1=5S; Pile2=_KD 4H");
        var five = t[CardName("5S")];
        var four = t[CardName("4H")];
        t.Tap(five, settle: false);
        // Three frames are short enough to leave the card in the air, which the next assertion
        // confirms before the drag is tried.
        t.Tick(3);
        Assert.True(GPF.isFlying(five));

        t.Drag(five, Bare);
        Assert.Equal(new[] { "KD", "4H", "5S" }.Select(CardName), t.Pile("Pile2"));
        Assert.Equal(new Vector3(0, four.LocalPosition.Y - Spacing, 0), five.LocalPosition);
        // The tap's move stands alone: the attempted drag adds neither a move nor a record.
        Assert.Equal(1, moves);
        Assert.Single(History());
    }
}
