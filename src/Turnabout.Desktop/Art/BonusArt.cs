using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>The daily bonus panel's day markers.</summary>
internal static class BonusArt
{
    public const float W = 140f, H = 170f;

    /// <summary>A day not reached yet: a quiet tile with a greyed coin.</summary>
    public static void Day(Canvas c)
    {
        var body = Shape.RoundRect(4f, 4f, W - 8f, H - 10f, 18f);
        c.Fill(Shape.RoundRect(4f, 7f, W - 8f, H - 10f, 18f), Palette.Black(0.16f), blur: 3f);
        c.Fill(body, Palette.Hex(0xCFC8BA));
        c.Fill(body.Grow(-2f), p => Palette.Mix(Palette.Hex(0xF4F1EA), Palette.Hex(0xE6E1D6), p.Y / H));
        UiArt.Coin(c, new Vector2(W / 2, 82f), 17f, grey: true);
    }
}
