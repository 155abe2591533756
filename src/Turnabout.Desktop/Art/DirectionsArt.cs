/*
 * Fills one rounded green shape on the caller's canvas, shading it per point, then draws a
 * translucent dark rim from the same shape.
 */
using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>The patch of table the directions' demonstration plays on, and the directions panel's size.</summary>
internal static class DirectionsArt
{
    public const float PanelW = 1500f, PanelH = 860f, TableW = 700f, TableH = 800f;

    public static void Table(Canvas c)
    {
        var middle = Palette.Hex(0x2C7A47);
        var edge = Palette.Hex(0x145A30);
        var centre = new Vector2(TableW / 2, TableH * 0.45f);
        var body = Shape.RoundRect(0, 0, TableW, TableH, 26f);
        c.Fill(body, p =>
        {
            // Elliptical distance from the centre: the bottom corners reach about 1.06 and are
            // clamped to 1, the top ones about 0.96.
            var t = Math.Clamp(((p - centre) / new Vector2(TableW * 0.7f, TableH * 0.7f)).Length(), 0f, 1f);
            return Palette.Mix(middle, edge, t * t);
        });
        c.Fill(body.Grow(-1f).Outline(2f), Palette.Black(0.25f));
    }
}
