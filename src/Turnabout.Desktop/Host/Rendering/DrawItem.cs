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
    /// <summary>
    /// Equal when every field has the same bits: the frame comparison asks this of hundreds of
    /// quads many times over, and a quad whose bits differ is at worst redrawn.
    /// </summary>
    public bool Equals(DrawItem other) =>
        Texture == other.Texture && Rgba == other.Rgba && Additive == other.Additive && InCanvas == other.InCanvas
        && Same(TopLeft, other.TopLeft) && Same(BottomRight, other.BottomRight)
        && Same(BottomLeft, other.BottomLeft) && Same(TopRight, other.TopRight)
        && Same(U0, other.U0) && Same(V0, other.V0) && Same(U1, other.U1) && Same(V1, other.V1);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(Texture);
        hash.Add(Rgba);
        hash.Add(Additive);
        hash.Add(InCanvas);
        foreach (var f in (ReadOnlySpan<float>)[TopLeft.X, TopLeft.Y, BottomLeft.X, BottomLeft.Y, BottomRight.X, BottomRight.Y, TopRight.X, TopRight.Y, U0, V0, U1, V1])
            hash.Add(BitConverter.SingleToInt32Bits(f));
        return hash.ToHashCode();
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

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
