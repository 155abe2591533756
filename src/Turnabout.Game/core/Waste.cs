using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Model;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>
/// The waste's two steps, written once: making room at the front for a drawn card, and moving
/// up when the front card leaves. The front card is the only one in play.
/// </summary>
public static class Waste
{
    public static Node front => Piles.node(PileRole.WasteFront);
    public static Node middle => Piles.node(PileRole.WasteMiddle);
    public static Node back => Piles.node(PileRole.WasteBack);

    public static bool isEmpty => front.ChildCount == 0 && middle.ChildCount == 0 && back.ChildCount == 0;

    /// <summary>
    /// Makes room at the front: the middle card goes to the back, then the front card to the
    /// middle (to the back when <paramref name="frontToBack"/>, as a three-card draw wants) and out of play.
    /// </summary>
    public static void makeRoom(bool frontToBack = false)
    {
        var mid = middle;
        if (mid.ChildCount > 0) GPF.moveCardCall(mid.LastChild!, back, Vector3.Zero);
        var f = front;
        if (f.ChildCount == 0) return;
        var prev = f.LastChild!;
        GPF.moveCardCall(prev, frontToBack ? back : mid, Vector3.Zero);
        CardState.setPlayable(prev, false);
    }

    /// <summary>
    /// Moves up after the front card left: the middle card (or, with the middle empty, the back's
    /// top card) comes to the front and into play, and the back's top card fills the middle.
    /// </summary>
    public static void shiftUp()
    {
        var f = front;
        var mid = middle;
        var b = back;
        if (f.ChildCount == 0)
        {
            var next = mid.ChildCount > 0 ? mid.LastChild : b.LastChild;
            if (next != null)
            {
                GPF.moveCardCall(next, f, Vector3.Zero);
                CardState.setPlayable(next, true);
            }
        }
        if (mid.ChildCount == 0 && b.ChildCount > 0) GPF.moveCardCall(b.LastChild!, mid, Vector3.Zero);
    }
}
