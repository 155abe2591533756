using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// The two layout settings: the left-hand view mirrors the top row across the table's middle,
/// the full reverse turns the table and its controls upside down. Each undoes itself when
/// applied again; the scene is built for the right-hand, upright view.
/// </summary>
public static class ViewLayout
{
    public static readonly string[] MirroredNodes =
        { "DrawPile", "PullPile", "PullMid", "PullTop", "FinalPile1", "FinalPile2", "FinalPile3", "FinalPile4" };

    // exactly half a turn, so two of them come back to the very rotation they left
    private static readonly Quaternion HalfTurn = new(0, 0, 1, 0);

    /// <summary>Reflects each of the eight top-row nodes across its parent's vertical axis.</summary>
    public static void mirror()
    {
        foreach (var name in MirroredNodes)
        {
            var n = Tree.Get(name);
            var p = n.LocalPosition;
            n.LocalPosition = new Vector3(-p.X, p.Y, p.Z);
        }
    }

    /// <summary>The nodes the full reverse turns: the table, the parents of the four counters, undo and auto-complete.</summary>
    public static IEnumerable<Node> TurnedNodes()
    {
        yield return Tree.Get("BackgroundPanel");
        var gpf = GameplayFunctions.GPF;
        foreach (var counter in new[] { gpf.timerobject, gpf.movesobject, gpf.coincountobject, gpf.scoreobject })
            if (counter.Parent != null) yield return counter.Parent;
        yield return Tree.Get("UndoButton");
        yield return Tree.Get("AutoComplete");
    }

    /// <summary>Turns each full-reverse node by 180 degrees about its own axis out of the screen, in place.</summary>
    public static void turn()
    {
        // a parent shared by several counters is turned once, not once per counter
        foreach (var n in TurnedNodes().Distinct().ToList())
            n.LocalRotation = Canonical(n.LocalRotation * HalfTurn);
        // placed for its new way up at once, so what is read of the table right after is final
        Tree.Find("Table")?.Get<TableFit>()?.Fit();
    }

    // q and -q are the same rotation; keep the one with w ≥ 0 so the upright table reads as identity again
    private static Quaternion Canonical(Quaternion q) =>
        q.W < 0 || (q.W == 0 && q.Z < 0) ? Quaternion.Negate(q) : q;
}
