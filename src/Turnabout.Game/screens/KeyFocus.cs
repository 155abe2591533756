using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Input;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// The keyboard's place on the screen: a ring over one of the things a tap could reach (a
/// playable card with its run, the stock, a button). Tab and the arrows move it, Enter taps
/// what it rings. What counts is what the pointer would reach there, so a panel on top takes
/// the focus with it and a card on its way answers no key either.
/// </summary>
public sealed class KeyFocus : Behaviour
{
    public const string NodeName = "KeyFocus";
    public static readonly Vector4 RingColour = new(1f, 0.82f, 0.22f, 1f);
    private const float Edge = 6f, Margin = 8f;

    private static KeyFocus? instance { get => GameContext.Current.Get<KeyFocus>(); set => GameContext.Current.Set(value); }
    private Node? focused;
    private Vector2 lastPlace;
    private readonly Node[] edges = new Node[4];
    private Node? keepAlive;

    /// <summary>What the ring is on, or null while it is hidden.</summary>
    public static Node? current => instance is { Node.IsDestroyed: false } f && f.Node.ActiveSelf ? f.focused : null;

    /// <summary>The ring's node, once a key has asked for it.</summary>
    public static Node? ring => instance is { Node.IsDestroyed: false } f ? f.Node : null;

    private static KeyFocus ensure()
    {
        if (instance is { Node.IsDestroyed: false } f && f.keepAlive == Runtime.Current.Scenes.KeepAliveRoot) return f;
        var node = new Node(NodeName, Runtime.Current.Scenes.KeepAliveRoot);
        var focus = node.Add(new KeyFocus());
        focus.keepAlive = Runtime.Current.Scenes.KeepAliveRoot;
        for (var i = 0; i < 4; i++)
        {
            var edge = new Node(NodeName + "Edge" + i, node);
            edge.Add(new Image(Sprites.Get("white")) { RaycastTarget = false, Tint = RingColour });
            focus.edges[i] = edge;
        }
        node.SetActive(false);
        instance = focus;
        return focus;
    }

    /// <summary>Tab (or Shift+Tab): the next (previous) in reading order, top row first, left to right.</summary>
    public static void next(bool backwards = false)
    {
        var f = ensure();
        var all = focusables();
        if (all.Count == 0) { f.hide(); return; }
        var at = f.focused != null ? all.IndexOf(f.focused) : -1;
        int i;
        if (at < 0) i = backwards ? all.Count - 1 : 0;
        else i = ((at + (backwards ? -1 : 1)) % all.Count + all.Count) % all.Count;
        f.show(all[i]);
    }

    /// <summary>An arrow: the nearest in that direction, counting distance across the way double.</summary>
    public static void move(Vector2 direction)
    {
        var f = ensure();
        var all = focusables();
        if (all.Count == 0) { f.hide(); return; }
        if (f.focused == null || !all.Contains(f.focused))
        {
            f.show(nearest(all, f.focused != null ? f.lastPlace : null) ?? all[0]);
            return;
        }
        var from = place(f.focused);
        Node? best = null;
        var bestCost = float.MaxValue;
        foreach (var n in all)
        {
            if (n == f.focused) continue;
            var d = place(n) - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var cost = along + 2 * across;
            if (cost < bestCost) { bestCost = cost; best = n; }
        }
        if (best != null) f.show(best);
    }

    /// <summary>Enter: taps what the ring is on, as the pointer would.</summary>
    public static void activate()
    {
        var f = ensure();
        if (f.focused == null || !focusables().Contains(f.focused))
        {
            next();
            return;
        }
        var target = f.focused;
        var e = new PointerEvent(place(target), Vector2.Zero, target);
        if (target.Get<PileDrag>() is { Enabled: true } card) card.OnTap(e);
        else if (target.Get<Button>() is { Usable: true } button) ((ITapHandler)button).OnTap(e);
    }

    public static void hideRing() => instance?.hide();

    // the clicks and the scene as they stood when the ring was shown: a click since (however
    // quick) or another screen takes it away
    private long releasesAtShow;
    private Node? sceneAtShow;

    private void show(Node node)
    {
        var rt = Runtime.Current;
        releasesAtShow = rt.Pointer.Releases;
        sceneAtShow = rt.Scenes.ActiveRoot;
        focused = node;
        lastPlace = place(node);
        Node.SetActive(true);
        Node.SetAsLastSibling();
        follow();
    }

    private void hide()
    {
        focused = null;
        Node.SetActive(false);
    }

    protected override void Update()
    {
        if (focused == null) return;
        // the mouse taken up hides the ring, and so does a new screen; the keyboard brings it back
        var rt = Runtime.Current;
        if (rt.Pointer.IsDown || rt.Pointer.Releases != releasesAtShow || rt.Scenes.ActiveRoot != sceneAtShow) { hide(); return; }
        if (focused.IsDestroyed || !focused.ActiveInHierarchy) { hide(); return; }
        follow();
    }

    /// <summary>The ring around the node, and for a tableau card around the run that would move with it.</summary>
    private void follow()
    {
        if (focused == null) return;
        var (min, max) = bounds(focused);
        if (focused.Parent is { } pile && Piles.isTableau(pile))
            for (var i = focused.SiblingIndex + 1; i < pile.ChildCount; i++)
            {
                var (a, b) = bounds(pile.GetChild(i));
                min = Vector2.Min(min, a);
                max = Vector2.Max(max, b);
            }
        min -= new Vector2(Margin);
        max += new Vector2(Margin);
        var size = max - min;
        var centre = (min + max) / 2;
        lastPlace = place(focused);
        Set(edges[0], new(centre.X, max.Y - Edge / 2), new(size.X, Edge));
        Set(edges[1], new(centre.X, min.Y + Edge / 2), new(size.X, Edge));
        Set(edges[2], new(min.X + Edge / 2, centre.Y), new(Edge, size.Y));
        Set(edges[3], new(max.X - Edge / 2, centre.Y), new(Edge, size.Y));
    }

    private static void Set(Node edge, Vector2 at, Vector2 size)
    {
        var p = new Vector3(at, 0);
        if (edge.LocalPosition != p) edge.LocalPosition = p;
        if (edge.Size != size) edge.Size = size;
    }

    /// <summary>The node's rectangle on the canvas, through its whole transform.</summary>
    private static (Vector2 Min, Vector2 Max) bounds(Node n)
    {
        var m = n.WorldMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var p = Vector3.Transform(new Vector3(x * n.Width / 2, y * n.Height / 2, 0), m);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    /// <summary>Where a tap on the node lands: a card's visible top strip, else its centre.</summary>
    public static Vector2 place(Node n)
    {
        var c = n.WorldPosition;
        if (n.Get<PileDrag>() == null) return new Vector2(c.X, c.Y);
        var up = Vector3.TransformNormal(new Vector3(0, n.Height / 2 - 14, 0), n.WorldMatrix);
        return new Vector2(c.X + up.X, c.Y + up.Y);
    }

    private static Node? nearest(List<Node> all, Vector2? to)
    {
        if (to is not { } p) return null;
        return all.OrderBy(n => Vector2.DistanceSquared(place(n), p)).FirstOrDefault();
    }

    /// <summary>Every playable card and usable button a tap would reach now, top row first, left to right.</summary>
    public static List<Node> focusables()
    {
        var rt = Runtime.Current;
        var found = new List<Node>();
        void Walk(Node n)
        {
            if (!n.ActiveSelf || n.IsDestroyed || n.Name == NodeName) return;
            var card = n.Get<PileDrag>();
            var button = n.Get<Button>();
            if ((card is { Enabled: true } || button is { Usable: true }) && n.Get<Image>() is { Enabled: true } && reaches(rt, n))
                found.Add(n);
            foreach (var child in n.Children) Walk(child);
        }
        if (rt.Scenes.ActiveRoot is { } root) Walk(root);
        Walk(rt.Scenes.KeepAliveRoot);
        return found
            .OrderByDescending(n => MathF.Round(place(n).Y / 60f))
            .ThenBy(n => place(n).X)
            .ToList();
    }

    /// <summary>A tap at the node's place lands on it (or on a part of it).</summary>
    public static bool reaches(Node n) => reaches(Runtime.Current, n);

    private static bool reaches(Runtime rt, Node n)
    {
        var hit = rt.Pointer.HitTest(place(n));
        for (var h = hit; h != null; h = h.Parent)
            if (h == n) return true;
        return false;
    }
}
