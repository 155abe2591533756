using System.Numerics;

namespace Turnabout.Engine.Nodes;

/// <summary>
/// How a node follows a canvas wider or taller than the 1920×1080 it was laid out on: a
/// full-size node grows with its parent, a node near an edge keeps its distance to that edge,
/// and everything else keeps its place at the centre (panels keep their size).
/// </summary>
/// <remarks>
/// Decided once per node from its design place and size, the first time the canvas differs
/// from the design: a node that moves later (a panel sliding in) keeps the decision.
/// </remarks>
public sealed class Anchor : Component
{
    public static readonly Vector2 DesignCanvas = new(1920, 1080);

    // edges are this close to the parent's half-size or closer
    private const float SideShare = 640f / 960f, EdgeShare = 400f / 540f;

    /// <summary>-1 keeps the distance to the left (bottom) edge, 1 to the right (top), 0 stays centred.</summary>
    public Vector2 Pin { get; set; }
    public bool StretchX { get; set; }
    public bool StretchY { get; set; }

    private Vector2 designSize;
    private Vector2 designParent;
    private Vector2 applied;
    private bool decided;

    public Anchor() { }

    public Anchor(Vector2 pin, bool stretchX = false, bool stretchY = false)
    {
        Pin = pin;
        StretchX = stretchX;
        StretchY = stretchY;
    }

    /// <summary>Fits every scene and the kept nodes to a canvas of <paramref name="canvas"/> units.</summary>
    public static void FitAll(Runtime runtime, Vector2 canvas)
    {
        if (runtime.Scenes.ActiveRoot is { } scene) FitChildren(scene, DesignCanvas, canvas, strip: false);
        FitChildren(runtime.Scenes.KeepAliveRoot, DesignCanvas, canvas, strip: false);
    }

    private static void FitChildren(Node parent, Vector2 design, Vector2 actual, bool strip)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.IsDestroyed) continue;
            var anchor = child.Get<Anchor>();
            if (anchor == null)
            {
                anchor = Decide(child, design, strip);
                child.Add(anchor);
            }
            else if (!anchor.decided)
            {
                anchor.designSize = child.Size;
                anchor.designParent = design;
                anchor.decided = true;
            }
            anchor.Fit(actual);
            if (anchor.StretchX || anchor.StretchY)
                FitChildren(child, anchor.designSize, child.Size, strip: anchor.StretchX && !anchor.StretchY);
        }
    }

    /// <summary>The rule for a node no builder anchored: by its size and place in its design parent.</summary>
    private static Anchor Decide(Node node, Vector2 parent, bool strip)
    {
        var size = node.Size;
        var at = new Vector2(node.LocalPosition.X, node.LocalPosition.Y);
        var anchor = new Anchor { designSize = size, designParent = parent, decided = true };
        if (at == Vector2.Zero && size == parent)
        {
            anchor.StretchX = anchor.StretchY = true;
            return anchor;
        }
        if (at.X == 0 && size.X == parent.X)
        {
            anchor.StretchX = true;
            anchor.Pin = new(0, Math.Sign(at.Y));
            return anchor;
        }
        var half = parent / 2;
        // in a strip along an edge (the top bar), what sits out to a side keeps to that side
        var side = strip ? 0.5f : SideShare;
        anchor.Pin = new(
            MathF.Abs(at.X) >= half.X * side ? Math.Sign(at.X) : 0,
            !strip && MathF.Abs(at.Y) >= half.Y * EdgeShare ? Math.Sign(at.Y) : 0);
        return anchor;
    }

    private void Fit(Vector2 parent)
    {
        var grow = parent - designParent;
        if (StretchX || StretchY)
            Node.Size = new(StretchX ? designSize.X + grow.X : Node.Size.X, StretchY ? designSize.Y + grow.Y : Node.Size.Y);
        // moved by the change only, so a node that moves by itself keeps its own motion
        var offset = Pin * grow / 2;
        if (offset == applied) return;
        var p = Node.LocalPosition;
        Node.LocalPosition = new(p.X + offset.X - applied.X, p.Y + offset.Y - applied.Y, p.Z);
        applied = offset;
    }
}
