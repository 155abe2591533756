using System.Numerics;

namespace Turnabout.Desktop.Host;

/// <summary>
/// One textured quad as it is drawn: its corners in window pixels, the part of the texture it
/// shows, its colour (RGBA, red in the low byte), whether it is added rather than blended, and
/// whether it is clipped to the canvas. Two equal items put the same pixels on the same place.
/// </summary>
public readonly record struct DrawItem(
    uint Texture,
    Vector2 TopLeft, Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight,
    float U0, float V0, float U1, float V1,
    uint Rgba, bool Additive, bool InCanvas)
{
    // far beyond any window, and still safe to turn into whole pixels
    private const float Limit = 1 << 24;

    /// <summary>Every pixel the quad can touch, with a pixel to spare on each side.</summary>
    public PixelRect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(TopLeft, BottomLeft), Vector2.Min(BottomRight, TopRight));
            var max = Vector2.Max(Vector2.Max(TopLeft, BottomLeft), Vector2.Max(BottomRight, TopRight));
            // a corner that is not a number could be anywhere
            if (!float.IsFinite(min.X + min.Y + max.X + max.Y)) return PixelRect.FromEdges(-(int)Limit, -(int)Limit, (int)Limit, (int)Limit);
            min = Vector2.Clamp(min, new Vector2(-Limit), new Vector2(Limit));
            max = Vector2.Clamp(max, new Vector2(-Limit), new Vector2(Limit));
            return PixelRect.FromEdges((int)MathF.Floor(min.X) - 1, (int)MathF.Floor(min.Y) - 1,
                (int)MathF.Ceiling(max.X) + 1, (int)MathF.Ceiling(max.Y) + 1);
        }
    }
}
