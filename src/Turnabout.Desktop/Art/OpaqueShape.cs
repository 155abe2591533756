using System.Runtime.InteropServices;

namespace Turnabout.Desktop.Art;

/// <summary>A part of a texture as fractions of its size: (U0, V0) top-left, (U1, V1) bottom-right.</summary>
public readonly record struct TexelBox(float U0, float V0, float U1, float V1);

/// <summary>
/// What of a sprite is surely opaque, read from its pixels once, when they are taken for the
/// upload: whether every texel is, and a few boxes clear of every transparent texel by a
/// margin, since filtering and the smaller mipmap levels blend an edge inward: the middle inside a
/// card's rounded corners, or a band across or down between them where that covers more.
/// </summary>
public sealed class OpaqueShape
{
    /// <summary>Texels kept clear of a transparent one.</summary>
    public const int Margin = 6;

    public static readonly OpaqueShape None = new(false, []);

    private OpaqueShape(bool whole, TexelBox[] boxes)
    {
        Whole = whole;
        Boxes = boxes;
    }

    /// <summary>True when every texel is fully opaque.</summary>
    public bool Whole { get; }

    /// <summary>Boxes of opaque texels: none, the middle, or the bands across and down that cover more than it.</summary>
    public IReadOnlyList<TexelBox> Boxes { get; }

    /// <summary>The shape of the first level of RGBA pixels, <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static OpaqueShape Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < (long)width * height * 4) return None;
        int w = width, h = height;
        if (AllOpaque(rgba[..(w * h * 4)])) return new OpaqueShape(true, [new TexelBox(0, 0, 1, 1)]);

        // each row's opaque run through its middle: every box asked about is centred
        var first = new int[h];
        var end = new int[h];
        var texels = MemoryMarshal.Cast<byte, uint>(rgba[..(w * h * 4)]);
        for (var y = 0; y < h; y++)
        {
            var row = texels.Slice(y * w, w);
            int l = w / 2, r = w / 2;
            while (l > 0 && row[l - 1] >= OpaqueTexel) l--;
            while (r < w && row[r] >= OpaqueTexel) r++;
            (first[y], end[y]) = (l, r);
        }
        // the box and everything within the margin of it opaque (the texture's outside is not)
        bool Clear(int x0, int y0, int x1, int y1)
        {
            if (x1 <= x0 || y1 <= y0) return false;
            x0 -= Margin; y0 -= Margin; x1 += Margin; y1 += Margin;
            if (x0 < 0 || y0 < 0 || x1 > w || y1 > h) return false;
            for (var y = y0; y < y1; y++)
                if (first[y] > x0 || end[y] < x1) return false;
            return true;
        }
        TexelBox Fractions(int x0, int y0, int x1, int y1) => new((float)x0 / w, (float)y0 / h, (float)x1 / w, (float)y1 / h);

        // the middle: from the first opaque texel along the diagonal from the top-left corner
        var inset = 0;
        while (inset < Math.Min(w, h) / 2 && !Opaque(rgba, w, inset, inset)) inset++;
        // from a margin inside it, as far in as it takes to keep the margin all round
        inset += Margin;
        while (2 * inset < Math.Min(w, h) && !Clear(inset, inset, w - inset, h - inset)) inset++;
        if (2 * inset >= Math.Min(w, h)) return None;
        var boxes = new List<TexelBox>(2);
        // a band across, as wide as the middle of the texture's rows allows, as tall as it stays clear
        int left = 0, right = 0, top = 0, bottom = 0;
        while (left < w / 2 && !Opaque(rgba, w, left, h / 2)) left++;
        while (right < w / 2 && !Opaque(rgba, w, w - 1 - right, h / 2)) right++;
        while (top < h / 2 && !Opaque(rgba, w, w / 2, top)) top++;
        while (bottom < h / 2 && !Opaque(rgba, w, w / 2, h - 1 - bottom)) bottom++;
        var (x0, x1) = (left + Margin, w - right - Margin);
        var t = inset;
        while (t < h / 2 && !Clear(x0, t, x1, h - t)) t++;
        // the band down, likewise
        var (y0, y1) = (top + Margin, h - bottom - Margin);
        var s = inset;
        while (s < w / 2 && !Clear(s, y0, w - s, y1)) s++;
        // each only where it covers more than the middle does
        long Area(int x0, int y0, int x1, int y1) => (long)(x1 - x0) * (y1 - y0);
        var middle = Area(inset, inset, w - inset, h - inset);
        if (t < h / 2 && Area(x0, t, x1, h - t) > middle) boxes.Add(Fractions(x0, t, x1, h - t));
        if (s < w / 2 && Area(s, y0, w - s, y1) > middle) boxes.Add(Fractions(s, y0, w - s, y1));
        if (boxes.Count == 0) boxes.Add(Fractions(inset, inset, w - inset, h - inset));
        return new OpaqueShape(false, boxes.ToArray());
    }

    // alpha in the top byte of a little-endian RGBA texel
    private const uint OpaqueTexel = 0xFF000000;

    private static bool Opaque(ReadOnlySpan<byte> rgba, int w, int x, int y) => rgba[(y * w + x) * 4 + 3] == 255;

    private static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }
}
