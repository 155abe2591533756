using Raylib_cs;
using Turnabout.Engine;

namespace Turnabout.Desktop.Host;

/// <summary>The mouse pointer turns into a hand over anything that can be pressed.</summary>
public sealed class PointerCursor
{
    private bool hand;

    public void Update(Runtime runtime)
    {
        var over = runtime.Pointer.HoveredButton is { Usable: true } b && !b.Node.IsDestroyed;
        if (over == hand) return;
        hand = over;
        Raylib.SetMouseCursor(over ? MouseCursor.PointingHand : MouseCursor.Default);
    }
}
