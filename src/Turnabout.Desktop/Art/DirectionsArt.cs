using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>The directions panel and the patch of table its demonstration plays on.</summary>
internal static class DirectionsArt
{
    public const float PanelW = 1500f, PanelH = 860f, TableW = 700f, TableH = 800f;

    public static void Panel(Canvas c)
    {
        const float x = 14f, y = 10f, w = PanelW - 28f, h = PanelH - 30f, r = 34f;
        c.Fill(Shape.RoundRect(x, y + 6f, w, h, r), Palette.Black(0.34f), blur: 10f);
        var body = Shape.RoundRect(x, y, w, h, r);
        c.Fill(body, Palette.Hex(0xD6D0C4));
        var top = Palette.Hex(0xFBFAF7);
        var bottom = Palette.Hex(0xEEEAE2);
        c.Fill(body.Grow(-1.2f), p => Palette.Mix(top, bottom, (p.Y - y) / h));
    }

    public static void Table(Canvas c)
    {
        var middle = Palette.Hex(0x2C7A47);
        var edge = Palette.Hex(0x145A30);
        var centre = new Vector2(TableW / 2, TableH * 0.45f);
        var body = Shape.RoundRect(0, 0, TableW, TableH, 26f);
        c.Fill(body, p =>
        {
            var t = Math.Clamp(((p - centre) / new Vector2(TableW * 0.7f, TableH * 0.7f)).Length(), 0f, 1f);
            return Palette.Mix(middle, edge, t * t);
        });
        c.Fill(body.Grow(-1f).Outline(2f), Palette.Black(0.25f));
    }
}
