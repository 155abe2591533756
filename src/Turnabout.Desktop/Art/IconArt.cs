using System.Numerics;
using Raylib_cs;

namespace Turnabout.Desktop.Art;

/// <summary>
/// The program's icon, drawn like every other sprite: a felt-green tile with two cards fanned
/// on it, the front one an ace of spades. Used for the window and for the desktop entry.
/// </summary>
internal static class IconArt
{
    public const int Size = 256;

    public static void Draw(Canvas c)
    {
        var w = c.Units.X;
        var tile = Shape.RoundRect(8f, 8f, w - 16f, w - 16f, 46f);
        c.Fill(tile, p => Palette.Mix(Palette.Hex(0x2C7A47), Palette.Hex(0x0E3A20), Vector2.Distance(p, new Vector2(w / 2, w / 2)) / (w * 0.7f)));
        c.Fill(tile.Outline(3f), Palette.White(0.18f));

        // the back card, turned a little to the left
        var back = Card(new Vector2(104f, 132f), -0.24f);
        c.Fill(back.Grow(4f), Palette.Black(0.3f), blur: 6f);
        c.Fill(back, Palette.Hex(0xB0283C));
        c.Fill(Card(new Vector2(104f, 132f), -0.24f, inset: 9f).Outline(3f), Palette.White(0.85f));

        var front = Card(new Vector2(150f, 128f), 0.16f);
        c.Fill(front.Grow(4f), Palette.Black(0.35f), blur: 6f);
        c.Fill(front, Palette.CardFace);
        c.Fill(front.Outline(2f), Palette.CardEdge);
        c.Fill(SuitShapes.Mark(Suit.Spades, new Vector2(150f, 130f), 64f), Palette.Ink);
    }

    /// <summary>A card 96 by 134 about its centre, turned by the angle given (radians).</summary>
    private static Shape Card(Vector2 centre, float angle, float inset = 0f)
    {
        var (hw, hh) = (48f - inset, 67f - inset);
        var (s, co) = (MathF.Sin(angle), MathF.Cos(angle));
        Vector2 At(float x, float y) => centre + new Vector2(x * co - y * s, x * s + y * co);
        // a polygon with its corners cut: rounded enough at this size
        const float k = 10f;
        return Shape.Polygon(
            At(-hw + k, -hh), At(hw - k, -hh), At(hw, -hh + k), At(hw, hh - k),
            At(hw - k, hh), At(-hw + k, hh), At(-hw, hh - k), At(-hw, -hh + k));
    }

    /// <summary>The icon as a window-library image (the caller unloads it).</summary>
    public static Image ToImage(int pixels = Size)
    {
        var canvas = new Canvas(Size, Size, pixels / (float)Size);
        Draw(canvas);
        var rgba = canvas.ToRgba8(mipmaps: false, out _);
        var image = Raylib.GenImageColor(canvas.Width, canvas.Height, new Color(0, 0, 0, 0));
        for (var y = 0; y < canvas.Height; y++)
            for (var x = 0; x < canvas.Width; x++)
            {
                var i = (y * canvas.Width + x) * 4;
                Raylib.ImageDrawPixel(ref image, x, y, new Color(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]));
            }
        return image;
    }

    /// <summary>Saves the icon as a PNG (for the desktop entry); false when the file cannot be written.</summary>
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = ToImage();
        // our own line says it if this fails; the library's would only repeat it
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try { return Raylib.ExportImage(image, full); }
        finally { Raylib.UnloadImage(image); }
    }
}
