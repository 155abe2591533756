/*
 * Turns 24-bit colour codes into float vectors, blends them or swaps their alpha, and names the
 * card colours.
 */
using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>The game's colours, straight (not premultiplied) RGBA in 0..1.</summary>
internal static class Palette
{
    /// <summary>
    /// Red is the top byte: 0xC8142C becomes 200/255, 20/255, 44/255.
    /// </summary>
    public static Vector4 Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>
    /// Clamping lets a gradient pass a t outside its range: 1.3 gives b itself, not an overshoot.
    /// </summary>
    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    public static Vector4 WithAlpha(Vector4 c, float a) => new(c.X, c.Y, c.Z, a);

    public static Vector4 White(float a = 1f) => new(1f, 1f, 1f, a);
    public static Vector4 Black(float a = 1f) => new(0f, 0f, 0f, a);

    public static readonly Vector4 Red = Hex(0xC8142C);
    public static readonly Vector4 Ink = Hex(0x17181F);
    public static readonly Vector4 CardFace = Hex(0xFFFFFF);
    public static readonly Vector4 CardEdge = Hex(0xA9ADB3);

    public static Vector4 SuitColour(Suit s) => SuitShapes.IsRed(s) ? Red : Ink;
}
