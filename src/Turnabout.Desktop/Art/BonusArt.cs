using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>The daily bonus panel's day markers, shaped like the store's item frames that mark a reached day.</summary>
internal static class BonusArt
{
    public const float W = 120f, H = 188f, PillW = 92f, PillH = 30f;

    /// <summary>A day not reached yet: a quiet tile.</summary>
    public static void Day(Canvas c)
    {
        var body = Shape.RoundRect(2f, 2f, W - 4f, H - 4f, 10f);
        c.Fill(body, Palette.Hex(0xD3CCBE));
        c.Fill(body.Grow(-1.5f), p => Palette.Mix(Palette.Hex(0xF4F1EA), Palette.Hex(0xE4DFD4), p.Y / H));
    }

    /// <summary>The reward under each marker; it lies over the band of a reached marker's frame.</summary>
    public static void Pill(Canvas c)
    {
        var pill = Shape.RoundRect(1f, 1f, PillW - 2f, PillH - 2f, PillH / 2 - 1f);
        c.Fill(pill, Palette.Hex(0xC9C1B1));
        c.Fill(pill.Grow(-1.2f), Palette.Hex(0xFFFDF8));
    }
}
