namespace Turnabout.EndToEnd.Driver;

/// <summary>An image as 0xRRGGBB values, row by row from the top left: a capture of the window or a decoded PNG.</summary>
public sealed class Picture
{
    public Picture(int width, int height, int[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixels do not match the size");
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public int[] Pixels { get; }

    public int this[int x, int y] => Pixels[y * Width + x];

    public bool SameAs(Picture other) =>
        Width == other.Width && Height == other.Height && Pixels.AsSpan().SequenceEqual(other.Pixels);

    public int DistinctColours() => Pixels.Distinct().Count();

    /// <summary>Pixels inside the rectangle (clipped to the picture) that differ between the two.</summary>
    public int Differences(Picture other, (int X, int Y, int Width, int Height) area)
    {
        if (Width != other.Width || Height != other.Height) throw new ArgumentException($"sizes differ: {Width}x{Height} and {other.Width}x{other.Height}");
        var n = 0;
        for (var y = Math.Max(area.Y, 0); y < Math.Min(area.Y + area.Height, Height); y++)
            for (var x = Math.Max(area.X, 0); x < Math.Min(area.X + area.Width, Width); x++)
                if (this[x, y] != other[x, y]) n++;
        return n;
    }

    /// <summary>Whether every pixel of the rectangle has the one colour.</summary>
    public bool Uniform((int X, int Y, int Width, int Height) area, int colour)
    {
        for (var y = area.Y; y < area.Y + area.Height; y++)
            for (var x = area.X; x < area.X + area.Width; x++)
                if (this[x, y] != colour) return false;
        return true;
    }
}
