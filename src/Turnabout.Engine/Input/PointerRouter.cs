using System.Numerics;
using Turnabout.Engine.Nodes;

namespace Turnabout.Engine.Input;

/// <summary>
/// Turns press, move and release (canvas units) into taps, drags and enter events on nodes.
/// Events are queued by the host and handled at the start of the next frame.
/// </summary>
public sealed class PointerRouter
{
    private enum Kind { Press, Move, Release }

    private readonly Runtime runtime;
    private readonly Queue<(Kind Kind, Vector2 Position)> queue = new();
    private readonly HashSet<Node> inside = new();
    // kept from one event to the next, so a move allocates nothing
    private readonly List<Node> chain = new();
    private readonly List<Node> entered = new();
    private Vector2 last;
    private bool hasLast;
    private bool down;
    private Vector2 pressPosition;
    private Node? pressed;
    private Component? dragHandler;
    private Button? pressedButton;
    private bool dragging;

    internal PointerRouter(Runtime runtime) { this.runtime = runtime; }

    /// <summary>Movement (canvas units) beyond which a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public bool IsDown => down;
    public bool IsDragging => dragging;
    public Vector2 Position => last;
    public bool HasPending => queue.Count > 0;

    /// <summary>Releases handled so far: each ends one tap or drag.</summary>
    public long Releases { get; private set; }

    /// <summary>Raised after each release is handled, its tap or drop done: one a player action.</summary>
    public event Action? Released;

    public void Press(Vector2 p) => queue.Enqueue((Kind.Press, p));
    public void Move(Vector2 p) => queue.Enqueue((Kind.Move, p));
    public void Release(Vector2 p) => queue.Enqueue((Kind.Release, p));

    internal bool Process()
    {
        if (queue.Count == 0) return false;
        while (queue.Count > 0)
        {
            var (kind, p) = queue.Dequeue();
            var releases = Releases;
            try { Handle(kind, p); }
            catch (Exception ex) { runtime.ReportFault(ex, $"pointer {kind}"); }
            if (Releases != releases && Released is { } released)
                try { released(); }
                catch (Exception ex) { runtime.ReportFault(ex, "pointer release listener"); }
        }
        return true;
    }

    private void Handle(Kind kind, Vector2 p)
    {
        var delta = hasLast ? p - last : Vector2.Zero;
        var hit = HitTest(p);
        UpdateHover(hit, p, delta);

        switch (kind)
        {
            case Kind.Press:
                down = true;
                dragging = false;
                pressPosition = p;
                pressed = hit;
                pressedButton = ButtonAbove(hit);
                if (pressedButton != null) pressedButton.Pressed = true;
                dragHandler = hit == null ? null : FindHandler<IDragBeginHandler>(hit);
                break;

            case Kind.Move:
                if (!down) break;
                if (!dragging && Vector2.Distance(p, pressPosition) > DragThreshold) BeginDrag(p);
                else if (dragging && dragHandler is IDragHandler drag && Alive(dragHandler))
                    Call(drag, Handler.Drag, new PointerEvent(p, delta, pressed));
                break;

            case Kind.Release:
                if (!down) break;
                down = false;
                Releases++;
                ReleaseButton();
                if (!dragging && Vector2.Distance(p, pressPosition) > DragThreshold)
                {
                    // moved past the threshold with no move reported in between: a drag all the same
                    BeginDrag(p);
                    delta = Vector2.Zero;
                }
                if (dragging)
                {
                    if (delta != Vector2.Zero && dragHandler is IDragHandler drag && Alive(dragHandler))
                        Call(drag, Handler.Drag, new PointerEvent(p, delta, pressed));
                    if (dragHandler is IDragEndHandler end && Alive(dragHandler))
                        Call(end, Handler.DragEnd, new PointerEvent(p, delta, pressed));
                }
                else if (pressed != null && !pressed.IsDestroyed && FindHandler<ITapHandler>(pressed) is ITapHandler tap)
                {
                    Call(tap, Handler.Tap, new PointerEvent(p, delta, pressed));
                }
                dragging = false;
                pressed = null;
                dragHandler = null;
                break;
        }
        last = p;
        hasLast = true;
    }

    private void BeginDrag(Vector2 p)
    {
        dragging = true;
        ReleaseButton();
        // the whole movement since the press, so dragged cards stay under the pointer
        if (dragHandler is IDragBeginHandler begin && Alive(dragHandler))
            Call(begin, Handler.DragBegin, new PointerEvent(p, p - pressPosition, pressed));
        // the drag may have taken the dragged nodes out of the hit test: what lies beneath them
        // is entered now, not one event late
        UpdateHover(HitTest(p), p, Vector2.Zero);
    }

    private enum Handler { Tap, DragBegin, Drag, DragEnd, Enter }

    // each handler on its own, so a fault in one leaves the press, drag and hover state whole;
    // no delegate is formed, so a routed event allocates nothing
    private void Call(object handler, Handler kind, PointerEvent e)
    {
        try
        {
            switch (kind)
            {
                case Handler.Tap: ((ITapHandler)handler).OnTap(e); break;
                case Handler.DragBegin: ((IDragBeginHandler)handler).OnDragBegin(e); break;
                case Handler.Drag: ((IDragHandler)handler).OnDrag(e); break;
                case Handler.DragEnd: ((IDragEndHandler)handler).OnDragEnd(e); break;
                case Handler.Enter: ((IPointerEnterHandler)handler).OnPointerEnter(e); break;
            }
        }
        catch (Exception ex)
        {
            var what = kind switch
            {
                Handler.Tap => "tap", Handler.DragBegin => "drag begin", Handler.Drag => "drag",
                Handler.DragEnd => "drag end", _ => "enter",
            };
            runtime.ReportFault(ex, $"pointer {what} handler");
        }
    }

    private void ReleaseButton()
    {
        // a button that went with its scene has no look left to restore
        if (pressedButton != null && !pressedButton.Node.IsDestroyed) pressedButton.Pressed = false;
        pressedButton = null;
    }

    private static bool Alive(Component c) => c.Node != null && !c.Node.IsDestroyed && c.Enabled;

    /// <summary>The button under the pointer, if any.</summary>
    public Button? HoveredButton { get; private set; }

    private void UpdateHover(Node? hit, Vector2 p, Vector2 delta)
    {
        var button = ButtonAbove(hit);
        if (button != HoveredButton)
        {
            if (HoveredButton != null && !HoveredButton.Node.IsDestroyed) HoveredButton.Hovered = false;
            HoveredButton = button;
            if (button != null) button.Hovered = true;
        }

        // still over the same nodes (the pointer moved within one card): nothing to enter
        if (SameChain(hit)) return;
        chain.Clear();
        entered.Clear();
        for (var n = hit; n != null; n = n.Parent) chain.Add(n);
        foreach (var n in chain)
            if (!inside.Contains(n)) entered.Add(n);
        inside.Clear();
        foreach (var n in chain) inside.Add(n);
        for (var k = 0; k < entered.Count; k++)
        {
            var n = entered[k];
            if (n.IsDestroyed) continue;
            // components are only ever added: the ones there now, as a copy of the list would hold
            var components = n.Components;
            for (int i = 0, count = components.Count; i < count; i++)
                if (components[i] is IPointerEnterHandler h && components[i].Enabled)
                    Call(h, Handler.Enter, new PointerEvent(p, delta, n));
        }
    }

    // the chain of the last hover, which the inside set holds too
    private bool SameChain(Node? hit)
    {
        var i = 0;
        for (var n = hit; n != null; n = n.Parent, i++)
            if (i >= chain.Count || chain[i] != n) return false;
        return i == chain.Count;
    }

    private static Button? ButtonAbove(Node? node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.FirstButton is { } b) return b;
        return null;
    }

    /// <summary>The nearest enabled component of <typeparamref name="T"/> on the node or its ancestors.</summary>
    private static Component? FindHandler<T>(Node node) where T : class
    {
        for (var n = node; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is T && c.Enabled) return c;
        return null;
    }

    /// <summary>The topmost drawn node at <paramref name="p"/> that answers pointer hits.</summary>
    public Node? HitTest(Vector2 p)
    {
        var keep = HitIn(runtime.Scenes.KeepAliveRoot, p, Matrix4x4.Identity, null);
        if (keep != null) return keep;
        return runtime.Scenes.ActiveRoot is { } root ? HitIn(root, p, Matrix4x4.Identity, null) : null;
    }

    // The world matrix is carried down the walk, the same product a node's own WorldMatrix forms,
    // so each node costs one multiplication instead of its whole chain of parents; so is the
    // nearest pointer target above, which decides for the nodes below it. A subtree with no image
    // anywhere cannot answer and is passed by.
    private static Node? HitIn(Node node, Vector2 p, in Matrix4x4 parentWorld, PointerTarget? target)
    {
        if (!node.HasImagesBelow || !node.ActiveSelf || node.IsDestroyed) return null;
        var group = node.FirstInputGroup;
        if (group != null && group.Enabled && !group.BlocksPointerHits) return null;
        target = node.FirstPointerTarget ?? target;
        var answers = Answers(node, target);
        // a face-down card answers nothing and holds nothing: no matrix for it
        if (!answers && node.ChildCount == 0) return null;
        var world = node.LocalMatrix * parentWorld;
        for (var i = node.ChildCount - 1; i >= 0; i--)
        {
            var h = HitIn(node.GetChild(i), p, world, target);
            if (h != null) return h;
        }
        return answers && Contains(node, p, world) ? node : null;
    }

    private static bool Answers(Node node, PointerTarget? target) =>
        node.FirstImage is { Enabled: true, RaycastTarget: true } && (target == null || target.Enabled);

    /// <summary>Whether the canvas point lies inside the node's rectangle, through its full world transform.</summary>
    public static bool Contains(Node node, Vector2 p) => Contains(node, p, node.WorldMatrix);

    private static bool Contains(Node node, Vector2 p, in Matrix4x4 m)
    {
        // the drawing is orthographic: find the point of the node's own plane that lands on p,
        // so a node turned about an axis in the screen shows (and answers) a narrower rectangle
        var det = m.M11 * m.M22 - m.M21 * m.M12;
        if (det == 0) return false;
        var dx = p.X - m.M41;
        var dy = p.Y - m.M42;
        var x = (dx * m.M22 - dy * m.M21) / det;
        var y = (dy * m.M11 - dx * m.M12) / det;
        if (!(MathF.Abs(x) <= node.Width / 2 && MathF.Abs(y) <= node.Height / 2)) return false;
        // a node turned till it is a line answers nothing; asked only of the few points inside,
        // as the square roots cost more than the rest of the test
        var span = new Vector2(m.M11, m.M12).Length() * new Vector2(m.M21, m.M22).Length();
        return MathF.Abs(det) > 1e-6f * span && span != 0;
    }
}
