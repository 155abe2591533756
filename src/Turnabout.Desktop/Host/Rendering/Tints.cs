/*
 * Turns a node's float colour into the bytes drawn: Apply first adjusts it for its button's look,
 * then ToColor converts each channel.
 */
using System.Numerics;
using Raylib_cs;

namespace Turnabout.Desktop.Host;

/// <summary>Colour helpers for the renderer.</summary>
public static class Tints
{
    /// <summary>How much of a hovered button's own colours is added over it.</summary>
    public const float HoverGlow = 0.22f;

    public static Vector4 Apply(Vector4 c, ButtonLook look) => look switch
    {
        ButtonLook.Pressed => new Vector4(c.X * 0.75f, c.Y * 0.75f, c.Z * 0.75f, c.W),
        ButtonLook.Disabled => Greyed(c),
        _ => c,
    };

    private static Vector4 Greyed(Vector4 c)
    {
        var grey = 0.3f * c.X + 0.59f * c.Y + 0.11f * c.Z;
        // Moves each channel 70% towards the grey, then darkens it: pure red has grey 0.3 and ends
        // near (0.43, 0.18, 0.18).
        var rgb = Vector3.Lerp(new Vector3(c.X, c.Y, c.Z), new Vector3(grey), 0.7f) * 0.85f;
        return new Vector4(rgb, c.W * 0.55f);
    }

    public static Color ToColor(Vector4 c) => new(
        Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));

    /// <summary>
    /// Clamped before scaling, so out-of-range input still fits a byte: 1.2 gives 255.
    /// </summary>
    private static byte Byte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}
