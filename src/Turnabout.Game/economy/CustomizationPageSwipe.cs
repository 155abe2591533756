/*
 * Sums a drag's sideways movement in the node's own scale and, on release, asks
 * CustomizationPage.CP for at most one page turn.
 */
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>Turns a sideways drag over the carousels into a page turn.</summary>
public sealed class CustomizationPageSwipe : Component, IDragBeginHandler, IDragHandler, IDragEndHandler
{
    public float movement;

    public void OnDragBegin(PointerEvent e) => movement = 0;

    public void OnDrag(PointerEvent e) => movement += e.Delta.X / Node.WorldScale.X;

    public void OnDragEnd(PointerEvent e)
    {
        var cp = CustomizationPage.CP;
        // Leftward movement sums negative, so -1 or less goes forward; a total of 0.5 turns
        // nothing.
        if (movement <= -1 && Tree.Get("NextButton").Require<Image>().Enabled) cp.nextPage();
        else if (movement >= 1 && cp.pageNum > 1) cp.previousPage();
    }
}
