/*
 * Checks the card effects run by GM: the grow to 1.2, the shrink back to 1 and the shake. The
 * tests start an effect on a card of a dealt table and advance it with ticks of a chosen length,
 * reading scale or rotation in between. cardGrowDone links grow and shrink: it stays false until
 * the latest grow has finished, and a shrink of an enlarged card waits for it. The last test takes
 * the effects through a real tap, from the growth to the end of the flight.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using static Turnabout.Game.GameMovements;

namespace Turnabout.Tests.Game;

public class CardEffectTests
{
    private static (TableFixture, Node, Node) Table()
    {
        var t = new TableFixture().Dealt();
        return (t, t["Pile3"].LastChild!, t["Pile5"].LastChild!);
    }

    /// <summary>The turn about the screen's axis, in degrees.</summary>
    private static float Degrees(Quaternion q) => MathF.Round(2 * MathF.Atan2(q.Z, q.W) * 180 / MathF.PI, 3);

    [Fact]
    public void A_grow_takes_two_steps_and_settles_at_exactly_1_2()
    {
        var (t, card, _) = Table();
        GM.cardGrowCall(card);
        Assert.False(GM.cardGrowDone);
        // The call itself leaves the size alone; the first step comes only with a tick.
        Assert.Equal(Vector3.One, card.LocalScale);

        t.Tick(1, 0.02f);
        Assert.Equal(1.1f, card.LocalScale.X, 4);
        Assert.False(GM.cardGrowDone);
        t.Tick(1, 0.02f);
        // Compared exactly, unlike the halfway 1.1, so a rounding error left by adding up steps
        // would fail here.
        Assert.Equal(new Vector3(1.2f), card.LocalScale);
        Assert.True(GM.cardGrowDone);
        t.Tick(10, 0.02f);
        Assert.Equal(new Vector3(1.2f), card.LocalScale);
    }

    [Fact]
    public void A_grown_card_shrinks_in_two_steps_to_exactly_1()
    {
        var (t, card, _) = Table();
        GM.cardGrowCall(card);
        t.Tick(2, 0.02f);
        GM.cardShrinkCall(card);
        t.Tick(1, 0.02f);
        Assert.Equal(1.1f, card.LocalScale.X, 4);
        t.Tick(1, 0.02f);
        Assert.Equal(Vector3.One, card.LocalScale);
        t.Tick(10, 0.02f);
        Assert.Equal(Vector3.One, card.LocalScale);
    }

    [Fact]
    public void A_shrink_of_a_card_at_normal_size_sets_it_to_exactly_1_at_once()
    {
        var (t, card, _) = Table();
        // Slightly over 1 but still treated as normal size, so the scale is corrected without any
        // tick.
        card.LocalScale = new Vector3(1.05f);
        GM.cardShrinkCall(card);
        Assert.Equal(Vector3.One, card.LocalScale);
    }

    [Fact]
    public void A_shake_turns_plus_20_0_minus_20_0_plus_20_0_one_turn_every_0_04_s_and_ends_unturned()
    {
        var (t, card, _) = Table();
        GM.cardShakeCall(card);
        Assert.Equal(1, t.Vibration.Count);
        Assert.Equal(Quaternion.Identity, card.LocalRotation);

        var seen = new List<float>();
        // Twelve frames of 0.02 s make 0.24 s, room for six turns of 0.04 s. Frames with an even i
        // must repeat the last angle, and those with an odd i record a new one.
        for (var i = 0; i < 12; i++)
        {
            t.Tick(1, 0.02f);
            // a turn only every other frame of 0.02 s
            if (i % 2 == 0) Assert.Equal(seen.Count == 0 ? 0 : seen[^1], Degrees(card.LocalRotation), 2);
            else seen.Add(Degrees(card.LocalRotation));
        }
        // Adding 0f turns a negative zero into a plain zero.
        Assert.Equal(new[] { 20f, 0, -20, 0, 20, 0 }, seen.Select(d => MathF.Round(d, 2) + 0f));
        Assert.Equal(Quaternion.Identity, card.LocalRotation);
        t.Tick(10, 0.02f);
        Assert.Equal(Quaternion.Identity, card.LocalRotation);
    }

    [Fact]
    public void A_shrink_waits_for_a_running_grow_of_another_card()
    {
        var (t, grower, shrinker) = Table();
        // Set to the grown size by hand, as a shrink of a card at normal size would finish at once
        // and have nothing to wait for.
        shrinker.LocalScale = new Vector3(1.2f);
        GM.cardGrowCall(grower);
        GM.cardShrinkCall(shrinker);

        // Ticks of 0.01 s are half a step long, so the shrinker is also checked between the
        // grower's steps.
        for (var i = 0; i < 40; i++)
        {
            if (!GM.cardGrowDone)
                Assert.Equal(new Vector3(1.2f), shrinker.LocalScale);
            t.Tick(1, 0.01f);
        }
        Assert.Equal(new Vector3(1.2f), grower.LocalScale);
        Assert.Equal(Vector3.One, shrinker.LocalScale);
    }

    [Fact]
    public void A_shrink_waits_for_the_latest_grow_even_when_an_earlier_one_has_finished()
    {
        var (t, first, second) = Table();
        var third = t["Pile7"].LastChild!;
        third.LocalScale = new Vector3(1.2f);
        // This grow ends at 0.04 s, while the second, begun at 0.02 s, ends at 0.06 s; if the
        // first one's end were enough, the shrink would begin too early.
        GM.cardGrowCall(first);
        t.Tick(1, 0.02f);
        GM.cardGrowCall(second);
        GM.cardShrinkCall(third);

        t.Tick(1, 0.02f);
        // the first grow is done, the second is halfway
        Assert.Equal(new Vector3(1.2f), first.LocalScale);
        Assert.Equal(1.1f, second.LocalScale.X, 4);
        Assert.False(GM.cardGrowDone);
        t.Tick(1, 0.02f);
        // The second grow has just had its last step, and the shrink has not taken its first one
        // yet.
        Assert.Equal(new Vector3(1.2f), third.LocalScale);

        t.Tick(10, 0.02f);
        Assert.True(GM.cardGrowDone);
        Assert.Equal(Vector3.One, third.LocalScale);
    }

    [Fact]
    public void A_tap_grows_the_run_and_the_flight_shrinks_it_back_to_size()
    {
        // a deal with a tableau card that another tableau pile takes: its flight ends with a shrink
        TableFixture? t = null;
        Node? mover = null;
        // Tries seeds 1 to 49 and stops at the first deal where a pile's last card fits on another
        // pile; if none has one, the null check below fails.
        for (var seed = 1; seed < 50 && mover == null; seed++)
        {
            t = new TableFixture(seed).Dealt();
            for (var p = 1; p <= 7 && mover == null; p++)
            {
                var card = t["Pile" + p].LastChild!;
                if (Enumerable.Range(1, 7).Any(n => n != p && PileCompare.regularpilecompare(card.Name, CardState.topOf(t["Pile" + n]).Name)))
                    mover = card;
            }
        }
        Assert.NotNull(mover);
        var from = mover!.Parent;
        t!.Tap(mover, settle: false);
        t.Tick(2, 0.02f);
        Assert.True(mover.LocalScale.X > 1.05f, "the tapped card grows");
        // The card already belongs to its new pile while it is still enlarged, so a changed parent
        // does not mean the flight is over.
        Assert.NotSame(from, mover.Parent);
        t.Settle();
        Assert.Equal(Vector3.One, mover.LocalScale);
        Assert.Equal(Quaternion.Identity, mover.LocalRotation);
    }
}
