using System.Numerics;
using Raylib_cs;
using Turnabout.Engine.Input;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Turns the left mouse button and the cursor into the engine's press, move and release in
/// canvas units. It keeps its own last state rather than the window's pressed/released flags,
/// so it can be sampled after every poll. Where the input extension's raw button events are
/// heard, they carry the button instead: a press and release that arrive within one poll
/// leave the window's own button state unchanged, and would be lost.
/// </summary>
public sealed class PointerInput
{
    private Vector2 lastWindow;
    private bool hasLast;
    private bool down;

    /// <summary>Events sent since the last call of <see cref="TakeSent"/>.</summary>
    public int Sent { get; private set; }

    public bool IsDown => down;

    public int TakeSent()
    {
        var n = Sent;
        Sent = 0;
        return n;
    }

    /// <summary>Reads the mouse as the last poll left it and forwards what changed.</summary>
    public void Sample(PointerRouter router, CanvasView view) =>
        Feed(router, view, Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));

    public void Feed(PointerRouter router, CanvasView view, Vector2 window, bool buttonDown)
    {
        MoveTo(router, view, window);
        if (buttonDown == down) return;
        down = buttonDown;
        var p = view.ToCanvas(window);
        if (buttonDown) router.Press(p);
        else router.Release(p);
        Sent++;
    }

    /// <summary>
    /// Forwards the button as the input extension heard it, every press and release in order
    /// at its own place, then the cursor as the window last saw it. A press outside the
    /// window's area (on its frame) is no press of ours; a release always ends one.
    /// </summary>
    public void FeedRaw(PointerRouter router, CanvasView view, IReadOnlyList<RawClick> clicks, Vector2 cursor, int width, int height)
    {
        foreach (var click in clicks)
        {
            if (click.Down == down) continue;
            if (click.Down && !(click.Window.X >= 0 && click.Window.Y >= 0 && click.Window.X < width && click.Window.Y < height)) continue;
            MoveTo(router, view, click.Window);
            down = click.Down;
            var p = view.ToCanvas(click.Window);
            if (down) router.Press(p);
            else router.Release(p);
            Sent++;
        }
        MoveTo(router, view, cursor);
    }

    private void MoveTo(PointerRouter router, CanvasView view, Vector2 window)
    {
        if (hasLast && window == lastWindow) return;
        if (hasLast)
        {
            router.Move(view.ToCanvas(window));
            Sent++;
        }
        lastWindow = window;
        hasLast = true;
    }
}
