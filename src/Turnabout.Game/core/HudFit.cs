using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// Keeps the head-up counters readable on a small window: their smallest text (the captions, 20
/// units) is never shown below 11 pixels. Grown, the strip stays in the top bar while it fits
/// between the bar's corner items, else it sits just under the bar and the table makes room.
/// </summary>
public sealed class HudFit : Behaviour
{
    public const float Width = 760, Height = 56, SmallestText = 20, ReadablePixels = 11;
    private const float Bar = Layout.TopBarHeight, Gap = 6;
    // the bar's corner items reach this far in from its sides: three icons left, the coins and the mute switch right
    private const float LeftItems = 276, RightItems = 424, Clear = 8;

    /// <summary>The strip's scale and centre on a canvas of this size shown at this many pixels a unit, and the room it takes under the bar.</summary>
    public static (float Scale, Vector2 At, float Below) Place(Vector2 canvas, float pixelsPerUnit)
    {
        var scale = Math.Max(1, ReadablePixels / (SmallestText * Math.Max(pixelsPerUnit, 1e-3f)));
        var top = canvas.Y / 2;
        var room = canvas.X / 2 - Math.Max(LeftItems, RightItems) - Clear;
        if (Width / 2 * scale <= room && Height * scale <= Bar) return (scale, new Vector2(0, top - Bar / 2), 0);
        var below = Height * scale + Gap;
        return (scale, new Vector2(0, top - Bar - below / 2), below);
    }

    private (Vector2, float) fittedFor;

    protected override void Update() => Fit();

    public void Fit()
    {
        var rt = Runtime.CurrentOrNull;
        var canvas = rt?.CanvasSize ?? Anchor.DesignCanvas;
        var ppu = rt?.PixelsPerUnit ?? 1;
        if (fittedFor == (canvas, ppu)) return;
        fittedFor = (canvas, ppu);
        var (scale, at, _) = Place(canvas, ppu);
        Node.LocalScale = new Vector3(scale, scale, 1);
        Node.LocalPosition = new Vector3(at, Node.LocalPosition.Z);
        // the hint's words keep just under the counters, as readable
        if (Tree.Find(Hint.WordsName) is not { } words) return;
        words.LocalPosition = new Vector3(0, at.Y - WordsBelow * scale, words.LocalPosition.Z);
        words.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>How far the hint's words lie below the counters' centre, at their own size.</summary>
    public const float WordsBelow = 62;
}
