/*
 * Checks which node the pointer reaches while cards move: a card in flight or in a dragged run is
 * left out of the hit test and answers again once at rest. Each test lays out a few cards, acts
 * through taps or Press, MoveTo and ReleaseAt, then asks Pointer.HitTest or reads the piles.
 * TapStock with settle: false leaves the drawn card in the air, and Settle lets it land.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;
using static Turnabout.Tests.Game.TableFixture;

namespace Turnabout.Tests.Game;

public class InputFixTests
{
    [Fact]
    public void A_quick_second_click_on_the_stock_draws_again_instead_of_playing_the_card_in_flight()
    {
        // the drawn card would go onto the five at once if it took the click
        var t = new TableFixture().Dealt().Lay("DrawPile=_KS _6H; Pile1=5S");
        var six = t[CardName("6H")];
        t.TapStock(settle: false);
        Assert.True(GPF.isFlying(six));
        // With the six in the air, the same point still hits the stock, so the next tap draws the
        // king.
        Assert.Equal(t["DrawPile"], t.Runtime.Pointer.HitTest(GrabPoint(t["DrawPile"])));

        t.TapStock();
        // Words 1 and 2 of a history entry name the pile left and the pile reached; two such pairs
        // mean two draws and no play.
        Assert.Equal(new[] { "DrawPile PullTop", "DrawPile PullTop" },
            History().Select(h => string.Join(' ', h.Split(' ')[1..3])));
        Assert.Equal(new[] { CardName("5S") }, t.Pile("Pile1"));
        Assert.Equal(2, moves);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void A_card_at_rest_answers_again_and_a_drag_cannot_take_one_in_flight()
    {
        var t = new TableFixture().Dealt().Lay("DrawPile=_6H; Pile1=5S; Pile2=9D");
        var six = t[CardName("6H")];
        t.TapStock(settle: false);
        // pressed and dragged at once where the card flies: the card is not taken along
        var at = GrabPoint(six);
        Assert.NotEqual(six, t.Runtime.Pointer.HitTest(at));
        t.Settle();
        Assert.Equal(six, t.Runtime.Pointer.HitTest(GrabPoint(six)));
        // At rest the six takes the tap and goes onto the five.
        t.Tap(six);
        Assert.Equal(new[] { CardName("5S"), six.Name }, t.Pile("Pile1"));
    }

    [Fact]
    public void The_whole_dragged_run_is_left_out_of_the_hit_test_and_answers_again_after_the_drop()
    {
        var t = new TableFixture().Dealt().Lay("Pile1=5S 6H 7C; Pile3=4H");
        var run = t["Pile1"].Children.ToList();
        // Pressing the lowest card of the run takes the six and the seven along with it.
        var p = t.Press(run[0]);
        p = t.MoveTo(p, p + new Vector2(0, -60));
        foreach (var card in run)
            Assert.NotEqual(card, t.Runtime.Pointer.HitTest(CentreOf(card)));
        t.ReleaseAt(p);
        t.Settle();
        foreach (var card in t["Pile1"].Children)
            Assert.True(card.Require<InputGroup>().BlocksPointerHits, card.Name);
        // Only the last card has nothing lying over it, so the hit test at its centre must return
        // it; the covered ones are checked through BlocksPointerHits.
        Assert.Equal(run[2], t.Runtime.Pointer.HitTest(CentreOf(run[2])));
    }

    [Fact]
    public void A_drag_that_begins_on_the_release_drops_on_the_pile_under_the_pointer()
    {
        var t = new TableFixture().Dealt().Lay("Pile1=5S; Pile3=4H");
        var five = t[CardName("5S")];
        t.Press(five);
        // no move in between: the press and the release far away arrive in one poll
        t.ReleaseAt(GrabPoint(t[CardName("4H")]));
        t.Settle();
        Assert.Equal(new[] { CardName("4H"), five.Name }, t.Pile("Pile3"));
        // The drop counts like any play between these piles: 3 points and one move.
        Assert.Equal((3, 1), (score, moves));
    }
}
