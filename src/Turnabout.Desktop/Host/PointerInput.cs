using System.Numerics;
using Raylib_cs;
using Turnabout.Engine.Input;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Turns the left mouse button and the cursor into the engine's press, move and release in
/// canvas units. It keeps its own last state rather than the window's pressed/released flags,
/// so it can be sampled after every poll: the host polls several times while it waits for
/// the next frame, and a click shorter than a frame is still seen.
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
        if (!hasLast || window != lastWindow)
        {
            if (hasLast)
            {
                router.Move(view.ToCanvas(window));
                Sent++;
            }
            lastWindow = window;
            hasLast = true;
        }
        if (buttonDown == down) return;
        down = buttonDown;
        var p = view.ToCanvas(window);
        if (buttonDown) router.Press(p);
        else router.Release(p);
        Sent++;
    }
}
