using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>The game menu's, the settings panel's and the confirmations' panels, rows and wide buttons.</summary>
internal static class MenuArt
{
    /// <summary>A light card with a soft drop shadow, filling the canvas it is drawn on.</summary>
    public static void Panel(Canvas c)
    {
        var (w, h) = (c.Units.X, c.Units.Y);
        const float inset = 14f, r = 30f;
        float x = inset, y = inset * 0.7f, bw = w - 2 * inset, bh = h - 2 * inset - 2f;
        c.Fill(Shape.RoundRect(x, y + 6f, bw, bh, r), Palette.Black(0.34f), blur: 10f);
        var body = Shape.RoundRect(x, y, bw, bh, r);
        c.Fill(body, Palette.Hex(0xD6D0C4));
        var top = Palette.Hex(0xFBFAF7);
        var bottom = Palette.Hex(0xEEEAE2);
        c.Fill(body.Grow(-1.2f), p => Palette.Mix(top, bottom, (p.Y - y) / bh));
    }

    /// <summary>A settings row: a quiet band on the panel that darkens a little under the pointer.</summary>
    public static void Row(Canvas c)
    {
        var (w, h) = (c.Units.X, c.Units.Y);
        var band = Shape.RoundRect(1f, 1f, w - 2f, h - 2f, 18f);
        c.Fill(band, Palette.Hex(0xF1EDE5));
        c.Fill(band.Outline(1f), Palette.Hex(0xDCD6CA));
    }

    /// <summary>A flat button as wide as its canvas, with a darker lip along the bottom.</summary>
    public static void WideButton(Canvas c, Vector4 colour) => UiArt.FlatBody(c, c.Units.X, c.Units.Y, colour);

    /// <summary>A round close control: a light disc with a dark cross.</summary>
    public static void Close(Canvas c)
    {
        var at = c.Units / 2;
        var r = MathF.Min(at.X, at.Y) - 2f;
        c.Fill(Shape.Circle(at, r), Palette.Hex(0xE4DFD5));
        var d = r * 0.38f;
        var cross = Shape.Line(at - new Vector2(d, d), at + new Vector2(d, d), 4.2f)
                  | Shape.Line(at + new Vector2(-d, d), at + new Vector2(d, -d), 4.2f);
        c.Fill(cross, Palette.Hex(0x4A5159));
    }
}
