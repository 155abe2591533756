/*
 * Checks how cards fly between piles: moveCardCall changes the parent at once, while the card's
 * local position closes in on its end over later frames. The tests tick the runtime with chosen
 * frame lengths and measure the distance left after each one. They also cover flights replaced by
 * newer ones, and how the Animation and Vibrate preferences alter flights, growing, shaking and
 * shrinking. Flight state is read through isFlying and flightsRunning on GPF.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Tests.Game;

public class FlightTests
{
    /// <summary>
    /// Gives the names in sibling order, so a pile that has been raised shows as the last entry.
    /// </summary>
    private static string[] PileOrder(TableFixture t) => t["Table"].Children.Select(c => c.Name).ToArray();

    [Theory]
    [InlineData("Pile3", true)]
    [InlineData("FinalPile2", true)]
    [InlineData("DrawPile", true)]
    [InlineData("PullTop", true)]
    [InlineData("PullMid", false)]
    [InlineData("PullPile", false)]
    public void A_flight_reparents_at_once_and_raises_its_pile_unless_it_is_the_back_of_the_waste(string target, bool raised)
    {
        var t = new TableFixture().Dealt();
        var card = t["Pile7"].LastChild!;
        var pile = t[target];
        // put the target somewhere in the middle first, so a raise shows
        pile.SetSiblingIndex(2);
        var before = PileOrder(t);

        GPF.moveCardCall(card, pile, Vector3.Zero);

        Assert.Same(pile, card.Parent);
        Assert.Same(card, pile.LastChild);
        // A raise moves only the target and keeps the order of the rest: A, T, B, C becomes A, B,
        // C, T.
        var expected = raised ? before.Where(n => n != target).Append(target).ToArray() : before;
        Assert.Equal(expected, PileOrder(t));
        // the card has not jumped: it is still drawn where it lay
        Assert.NotEqual(Vector3.Zero, card.LocalPosition);
        t.Settle();
        Assert.Equal(Vector3.Zero, card.LocalPosition);
    }

    [Fact]
    public void A_card_sent_to_the_pile_it_lies_in_keeps_its_place_among_the_cards()
    {
        var t = new TableFixture().Dealt();
        var stock = t["DrawPile"];
        var bottom = stock.GetChild(0);
        GPF.moveCardCall(bottom, stock, Vector3.Zero);
        // Attaching the card to its own pile afresh would make it the last child, so index 0 shows
        // that its place was kept.
        Assert.Equal(0, bottom.SiblingIndex);
        t.Settle();
        Assert.Equal(0, bottom.SiblingIndex);
        Assert.Equal(24, stock.ChildCount);
    }

    /// <summary>
    /// A step needs 0.02 s to pass, so frames of 0.01 s take two per step. A frame of 0.05 s spans
    /// two and a half waits and still gives a single step, because the flight moves at most once a
    /// frame.
    /// </summary>
    public static TheoryData<float, int> FrameLengths => new()
    {
        // frame length, frames per step of 40 units
        { 0.02f, 1 },
        { 0.05f, 1 },
        { 0.01f, 2 },
    };

    [Theory]
    [MemberData(nameof(FrameLengths))]
    public void A_flight_steps_40_units_per_wait_of_a_fiftieth_of_a_second_whatever_the_frame_length(float frame, int framesPerStep)
    {
        var t = new TableFixture().Dealt();
        var card = t["Pile1"].LastChild!;
        // a tableau end, so the distance is no whole number of steps
        var target = t["Pile4"];
        var end = new Vector3(0, -100, 0);
        GPF.moveCardCall(card, target, end);
        var start = card.LocalPosition;
        var distance = Vector3.Distance(start, end);
        // Near a multiple of 40, rounding could shift the step count by one, so such distances are
        // ruled out. More than 200 units means at least six steps.
        Assert.True(distance > 200 && distance % 40 > 1 && distance % 40 < 39, $"the test wants a long flight, not {distance}");

        var steps = 0;
        for (var frames = 1; card.LocalPosition != end; frames++)
        {
            Assert.True(frames < 1000, "the card never arrived");
            t.Tick(1, frame);
            if (frames % framesPerStep == 0) steps++;
            var left = Vector3.Distance(card.LocalPosition, end);
            // From a distance of 250 the values run 210, 170, 130, 90, 50, 10 and then 0. The last
            // step is cut short at the end point, which is why the total is 250 / 40 rounded up,
            // or 7.
            var expected = MathF.Max(0, distance - 40 * steps);
            Assert.True(MathF.Abs(left - expected) < 0.01f, $"after {frames} frames of {frame} s: {left} left, expected {expected}");
            // along the straight line from where it started
            if (left > 0) Assert.True(Vector3.Distance(Vector3.Normalize(card.LocalPosition - end), Vector3.Normalize(start - end)) < 1e-4f);
        }
        Assert.Equal((int)MathF.Ceiling(distance / 40), steps);
    }

    [Fact]
    public void With_animations_off_a_flight_lands_inside_the_call_and_no_effect_scales_or_turns_a_card()
    {
        var t = new TableFixture(setup: p => p.SetInt("Animation", 0)).Dealt();
        var card = t["Pile1"].LastChild!;
        var end = new Vector3(0, -40, 0);
        GPF.moveCardCall(card, t["Pile5"], end);
        // No frame has been ticked since the call, so the card can only have landed inside it.
        Assert.Equal(end, card.LocalPosition);

        var other = t["Pile2"].LastChild!;
        GameMovements.GM.cardGrowCall(other);
        GameMovements.GM.cardShakeCall(other);
        GameMovements.GM.cardShrinkCall(card);
        // Looks at both cards after each of 30 frames, so an effect that starts late or undoes
        // itself again is caught too.
        for (var i = 0; i < 30; i++)
        {
            t.Tick();
            foreach (var c in new[] { card, other })
            {
                Assert.Equal(Vector3.One, c.LocalScale);
                Assert.Equal(Quaternion.Identity, c.LocalRotation);
            }
        }
        Assert.Equal(end, card.LocalPosition);
        // Vibration does not hang on the Animation setting: one is recorded although nothing was
        // scaled or turned.
        Assert.Equal(1, t.Vibration.Count);
    }

    /// <summary>A tableau top card that neither a foundation nor another tableau pile would take.</summary>
    private static Node RefusedCard(TableFixture t)
    {
        for (var p = 1; p <= 7; p++)
        {
            // Takes the first pile top that fails both comparisons. Its own pile is left out, and
            // a deal without such a card throws, so the test cannot go on with a card that would
            // move.
            var card = t["Pile" + p].LastChild!;
            var takers = Enumerable.Range(1, 4).Any(n => PileCompare.finalpilecompare(1, card.Name, CardState.topOf(t["FinalPile" + n]).Name))
                || Enumerable.Range(1, 7).Any(n => n != p && PileCompare.regularpilecompare(card.Name, CardState.topOf(t["Pile" + n]).Name));
            if (!takers) return card;
        }
        throw new InvalidOperationException("this deal has no refused card; pick another seed");
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(0, 0, 0)]
    public void A_refused_tap_vibrates_while_vibration_is_on_and_shakes_only_while_animations_are_on(int animation, int vibrate, int vibrations)
    {
        var t = new TableFixture(seed: 7, setup: p => { p.SetInt("Animation", animation); p.SetInt("Vibrate", vibrate); }).Dealt();
        var card = RefusedCard(t);
        var pile = card.Parent;
        var table = t.TableText();

        // The effect ends where it began, so the final state cannot show that it ran. These flags
        // gather what was seen in any frame, and the tap skips settling because that could play
        // the effect out before the first look.
        var turned = false;
        var grown = false;
        t.Tap(card, settle: false);
        for (var i = 0; i < 60; i++)
        {
            turned |= card.LocalRotation != Quaternion.Identity;
            grown |= card.LocalScale != Vector3.One;
            t.Tick();
        }
        Assert.Equal(vibrations, t.Vibration.Count);
        Assert.Equal(animation == 1, turned);
        Assert.Equal(animation == 1, grown);
        Assert.Equal(Quaternion.Identity, card.LocalRotation);
        Assert.Equal(Vector3.One, card.LocalScale);
        Assert.Same(pile, card.Parent);
        Assert.Equal(table, t.TableText());
        // A refused tap must leave no record, or a later undo would have a move to take back that
        // never happened.
        Assert.Empty(Undo.history());
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    [InlineData(1f / 60)]
    public void A_card_sent_again_in_flight_follows_only_the_newest_flight_and_arrives(float frame)
    {
        var t = new TableFixture().Dealt();
        var card = t["Pile1"].LastChild!;
        GPF.moveCardCall(card, t["FinalPile4"], Vector3.Zero);
        t.Tick(3, frame);
        // The first flight must still be under way, otherwise the second call would replace
        // nothing.
        Assert.NotEqual(Vector3.Zero, card.LocalPosition);

        // far away on the other side, at a tableau offset
        var target = t["Pile7"];
        var end = new Vector3(0, -300, 0);
        GPF.moveCardCall(card, target, end);
        Assert.Same(target, card.Parent);
        Assert.True(GPF.isFlying(card));

        // Two flights steering one card would show here as a distance that grows again or as a
        // frame that covers more than 40 units. The small margin only absorbs rounding.
        var left = Vector3.Distance(card.LocalPosition, end);
        for (var i = 0; card.LocalPosition != end; i++)
        {
            Assert.True(i < 1000, $"the card hangs at {card.LocalPosition}");
            t.Tick(1, frame);
            var now = Vector3.Distance(card.LocalPosition, end);
            // straight on towards the newest end, never pulled back towards the first one
            Assert.True(now <= left + 1e-3f, $"moved away from its end: {left} -> {now}");
            Assert.True(left - now <= 40 + 1e-3f);
            left = now;
        }
        // Lets anything left of the first flight run out, then checks again that it has not moved
        // the card off its end.
        t.Settle();
        Assert.Equal(end, card.LocalPosition);
        Assert.Same(target, card.Parent);
        Assert.False(GPF.isFlying(card));
        Assert.Equal(Vector3.One, card.LocalScale);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void A_flight_its_caller_started_itself_also_gives_way_to_a_newer_flight_of_the_card()
    {
        var t = new TableFixture().Dealt();
        var card = t["Pile1"].LastChild!;
        // moveCard hands the routine back for the caller to start, as the deal does
        GPF.StartRoutine(GPF.moveCard(card, t["Pile7"], new Vector3(0, -300, 0)));
        t.Tick(2, 0.02f);
        // the same way back: two flights steering to two ends would hold the card between them
        GPF.moveCardCall(card, t["Pile1"], Vector3.Zero);
        for (var i = 0; card.LocalPosition != Vector3.Zero; i++)
        {
            // The limit turns a card that never arrives into a failure instead of an endless loop.
            Assert.True(i < 200, $"the card hangs at {card.LocalPosition}");
            t.Tick(1, 0.02f);
        }
        t.Settle();
        Assert.Equal(Vector3.Zero, card.LocalPosition);
        Assert.Same(t["Pile1"], card.Parent);
    }

    [Fact]
    public void A_card_sent_three_times_in_quick_succession_ends_at_the_last_place()
    {
        var t = new TableFixture().Dealt();
        var card = t["Pile4"].LastChild!;
        GPF.moveCardCall(card, t["FinalPile1"], Vector3.Zero);
        t.Tick();
        GPF.moveCardCall(card, t["PullPile"], Vector3.Zero);
        t.Tick(2);
        GPF.moveCardCall(card, t["Pile2"], new Vector3(0, -120, 0));
        t.Settle();
        Assert.Same(t["Pile2"], card.Parent);
        Assert.Equal(new Vector3(0, -120, 0), card.LocalPosition);
        // Replaced flights have to leave the count as well, not only the one that arrives.
        Assert.Equal(0, GPF.flightsRunning);
    }
}
