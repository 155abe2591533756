using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>
/// A CPU pixel buffer addressed in canvas units. Pixels are premultiplied floats so that
/// layering is exact; the output is straight 8-bit RGBA with every transparent texel given
/// its neighbours' colour, so bilinear filtering never pulls in a dark fringe.
/// </summary>
internal sealed class Canvas
{
    private readonly CanvasBuffers<float>? buffers;

    /// <summary>A clear canvas; its buffers come from <paramref name="buffers"/> when given, and go back by <see cref="Release"/>.</summary>
    public Canvas(float unitsWide, float unitsHigh, float pixelsPerUnit, CanvasBuffers<float>? buffers = null)
    {
        this.buffers = buffers;
        Scale = pixelsPerUnit;
        (Width, Height) = PixelSize(unitsWide, unitsHigh, pixelsPerUnit);
        Units = new Vector2(unitsWide, unitsHigh);
        Px = buffers?.Rent(Width * Height * 4) ?? new float[Width * Height * 4];
    }

    /// <summary>Hands the pixel buffer back for the next canvas; this canvas is not to be used after.</summary>
    public void Release() => buffers?.Return(Px);

    /// <summary>The pixels of a canvas of this size, known before it is made.</summary>
    public static (int Width, int Height) PixelSize(float unitsWide, float unitsHigh, float pixelsPerUnit) =>
        (Math.Max(1, (int)MathF.Round(unitsWide * pixelsPerUnit)), Math.Max(1, (int)MathF.Round(unitsHigh * pixelsPerUnit)));

    /// <summary>Levels of a mipmap chain from this size down to 1×1, as <see cref="ToRgba8"/> makes it.</summary>
    public static int MipLevels(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    public int Width { get; }
    public int Height { get; }
    public float Scale { get; }
    public Vector2 Units { get; }
    /// <summary>The pixels, four floats each, row by row; a pooled buffer may run on past the last.</summary>
    public float[] Px { get; }

    /// <summary>Starts from a copy of another canvas of the same size.</summary>
    public void CopyFrom(Canvas other)
    {
        if (other.Width != Width || other.Height != Height) throw new ArgumentException("canvas sizes differ");
        Array.Copy(other.Px, Px, Width * Height * 4);
    }

    public void Fill(Shape shape, Vector4 colour, float blur = 0f) => Fill(shape, colour, null, blur);

    public void Fill(Shape shape, Func<Vector2, Vector4> paint, float blur = 0f) => Fill(shape, default, paint, blur);

    private const int Tile = 8;

    // Shapes here change distance no faster than this per unit moved; a margin for the few that
    // are bounds rather than exact distances.
    private const float Lipschitz = 1.5f;

    private void Fill(Shape shape, Vector4 solid, Func<Vector2, Vector4>? paint, float blur)
    {
        float px = 1f / Scale;
        bool soft = blur > px * 0.5f;
        var b = shape.Bounds.Inflate(soft ? blur + px : px * 2);
        int x0 = Math.Max(0, (int)MathF.Floor(b.X0 * Scale)), x1 = Math.Min(Width, (int)MathF.Ceiling(b.X1 * Scale));
        int y0 = Math.Max(0, (int)MathF.Floor(b.Y0 * Scale)), y1 = Math.Min(Height, (int)MathF.Ceiling(b.Y1 * Scale));
        if (x0 >= x1 || y0 >= y1) return;
        int rows = (y1 - y0 + Tile - 1) / Tile;
        // a tile whose centre is far enough from the edge is wholly inside or outside
        float reach = Lipschitz * Tile * 0.7072f * px + (soft ? blur : px);
        void Band(int band)
        {
            int ty0 = y0 + band * Tile, ty1 = Math.Min(y1, ty0 + Tile);
            for (int tx0 = x0; tx0 < x1; tx0 += Tile)
            {
                int tx1 = Math.Min(x1, tx0 + Tile);
                var mid = new Vector2((tx0 + tx1) * 0.5f * px, (ty0 + ty1) * 0.5f * px);
                float dm = shape.Distance(mid);
                if (dm > reach) continue;
                bool inside = dm < -reach;
                for (int y = ty0; y < ty1; y++)
                {
                    float py = (y + 0.5f) * px;
                    int row = y * Width;
                    for (int x = tx0; x < tx1; x++)
                    {
                        var p = new Vector2((x + 0.5f) * px, py);
                        float cov = 1f;
                        if (!inside)
                        {
                            float d = shape.Distance(p);
                            cov = soft ? SmoothCover(d, blur) : Math.Clamp(0.5f - d * Scale, 0f, 1f);
                            if (cov <= 0f) continue;
                        }
                        var c = paint == null ? solid : paint(p);
                        Blend(row + x, c, c.W * cov);
                    }
                }
            }
        }
        if ((long)(x1 - x0) * (y1 - y0) > 120_000)
            Parallel.For(0, rows, Band);
        else
            for (int band = 0; band < rows; band++) Band(band);
    }

    private void Blend(int pixel, Vector4 c, float a)
    {
        if (a <= 0f) return;
        int i = pixel * 4;
        var buf = Px;
        float keep = 1f - a;
        buf[i] = c.X * a + buf[i] * keep;
        buf[i + 1] = c.Y * a + buf[i + 1] * keep;
        buf[i + 2] = c.Z * a + buf[i + 2] * keep;
        buf[i + 3] = a + buf[i + 3] * keep;
    }

    /// <summary>Makes the shape's area transparent again (a hole through what is already drawn).</summary>
    public void Cut(Shape shape)
    {
        var b = shape.Bounds.Inflate(2f / Scale);
        int x0 = Math.Max(0, (int)MathF.Floor(b.X0 * Scale)), x1 = Math.Min(Width, (int)MathF.Ceiling(b.X1 * Scale));
        int y0 = Math.Max(0, (int)MathF.Floor(b.Y0 * Scale)), y1 = Math.Min(Height, (int)MathF.Ceiling(b.Y1 * Scale));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float d = shape.Distance(new Vector2((x + 0.5f) / Scale, (y + 0.5f) / Scale));
                float keep = 1f - Math.Clamp(0.5f - d * Scale, 0f, 1f);
                int i = (y * Width + x) * 4;
                for (int k = 0; k < 4; k++) Px[i + k] *= keep;
            }
    }

    /// <summary>
    /// Draws a text mask so that its ink is centred horizontally on <paramref name="centre"/> and
    /// its capital height is centred vertically on it. Turned text is rotated half a circle.
    /// </summary>
    public void Text(Ink ink, Vector2 centre, float capHeight, Vector4 colour, bool turned = false, float squeeze = 1f)
    {
        float sy = capHeight * Scale / ink.CapHeight; // ink pixels to canvas pixels
        float sx = sy * squeeze;
        float cx = centre.X * Scale, cy = centre.Y * Scale;
        float ix = ink.InkCentreX, iy = ink.CapCentreY;
        bool exact = MathF.Abs(sx - 1f) < 0.02f && MathF.Abs(sy - 1f) < 0.02f;
        if (exact)
        {
            // whole-pixel placement keeps small text as sharp as the font rasteriser made it
            cx = MathF.Round(cx - ix) + ix;
            cy = MathF.Round(cy - iy) + iy;
            sx = sy = 1f;
        }
        float hw = ink.Width * sx / 2 + 2, hh = ink.Height * sy / 2 + 2;
        float ox = (ink.Width / 2f - ix) * sx, oy = (ink.Height / 2f - iy) * sy;
        if (turned) { ox = -ox; oy = -oy; }
        int x0 = Math.Max(0, (int)(cx + ox - hw)), x1 = Math.Min(Width, (int)(cx + ox + hw) + 1);
        int y0 = Math.Max(0, (int)(cy + oy - hh)), y1 = Math.Min(Height, (int)(cy + oy + hh) + 1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float dx = (x + 0.5f - cx) / sx, dy = (y + 0.5f - cy) / sy;
                if (turned) { dx = -dx; dy = -dy; }
                float cov = ink.Sample(ix + dx - 0.5f, iy + dy - 0.5f);
                if (cov <= 0f) continue;
                Blend(y * Width + x, colour, colour.W * cov);
            }
    }

    private static float SmoothCover(float d, float blur)
    {
        float t = Math.Clamp((blur - d) / (2f * blur), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Straight-alpha RGBA8 for this canvas, followed by its mipmap chain down to 1×1 when asked.
    /// </summary>
    public byte[] ToRgba8(bool mipmaps, out int levels) => ToRgba8(mipmaps, out levels, null, out _);

    /// <summary>The same into a buffer from <paramref name="into"/> when given, of which the first <paramref name="length"/> bytes are the result.</summary>
    public byte[] ToRgba8(bool mipmaps, out int levels, CanvasBuffers<byte>? into, out int length)
    {
        var chain = new List<(float[] px, int w, int h)> { (Px, Width, Height) };
        if (mipmaps)
        {
            var (src, w, h) = chain[0];
            while (w > 1 || h > 1)
            {
                (src, w, h) = Halve(src, w, h, buffers);
                chain.Add((src, w, h));
            }
        }
        levels = chain.Count;
        length = chain.Sum(l => l.w * l.h * 4);
        var bytes = into?.Rent(length, clear: false) ?? new byte[length];
        int at = 0;
        foreach (var (px, w, h) in chain)
        {
            Quantise(px, w, h, bytes.AsSpan(at, w * h * 4));
            at += w * h * 4;
        }
        if (buffers != null)
            for (var i = 1; i < chain.Count; i++) buffers.Return(chain[i].px);
        return bytes;
    }

    // Box filter in premultiplied space, so transparent texels do not darken their neighbours.
    private static unsafe (float[] px, int w, int h) Halve(float[] src, int w, int h, CanvasBuffers<float>? buffers)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        var dst = buffers?.Rent(nw * nh * 4, clear: false) ?? GC.AllocateUninitializedArray<float>(nw * nh * 4);
        fixed (float* s = src)
        fixed (float* d = dst)
        {
            for (int y = 0; y < nh; y++)
            {
                float* ra = s + Math.Min(h - 1, y * 2) * w * 4, rb = s + Math.Min(h - 1, y * 2 + 1) * w * 4;
                float* o = d + y * nw * 4;
                for (int x = 0; x < nw; x++, o += 4)
                {
                    int xa = Math.Min(w - 1, x * 2) * 4, xb = Math.Min(w - 1, x * 2 + 1) * 4;
                    for (int k = 0; k < 4; k++)
                        o[k] = (ra[xa + k] + ra[xb + k] + rb[xa + k] + rb[xb + k]) * 0.25f;
                }
            }
        }
        return (dst, nw, nh);
    }

    private static unsafe void Quantise(float[] px, int w, int h, Span<byte> output)
    {
        var filled = new bool[w * h];
        bool anyClear = false;
        fixed (float* src = px)
        fixed (byte* dst = output)
        fixed (float* bayer = Bayer)
        {
            for (int y = 0; y < h; y++)
            {
                float* dither = bayer + ((y & 3) << 2);
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    float* p = src + i * 4;
                    byte* o = dst + i * 4;
                    float a = p[3];
                    int ab = (int)(a * 255f + 0.5f);
                    if (ab <= 0) { o[0] = o[1] = o[2] = o[3] = 0; anyClear = true; continue; }
                    if (ab > 255) ab = 255;
                    o[3] = (byte)ab;
                    filled[i] = true;
                    // a little ordered noise breaks the banding of long, gentle gradients
                    float k = 255f / a, n = dither[x & 3];
                    o[0] = ToByte(p[0] * k + n);
                    o[1] = ToByte(p[1] * k + n);
                    o[2] = ToByte(p[2] * k + n);
                }
            }
        }
        if (anyClear) Bleed(output, filled, w, h);
    }

    private static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 255f ? (byte)255 : (byte)v;

    private static readonly float[] Bayer = BuildBayer();

    private static float[] BuildBayer()
    {
        int[] m = { 0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5 };
        return m.Select(v => (v + 0.5f) / 16f).ToArray();
    }

    // Spread colour into fully transparent texels a few rings deep; the filter reads at most that far.
    private static void Bleed(Span<byte> dst, bool[] filled, int w, int h)
    {
        // only texels next to colour can take any; start from those and grow outwards
        var edge = new List<int>();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (!filled[i] && TouchesFilled(filled, x, y, w, h)) edge.Add(i);
            }
        var grown = new List<int>();
        for (int pass = 0; pass < 3 && edge.Count > 0; pass++)
        {
            grown.Clear();
            foreach (int i in edge)
            {
                if (filled[i]) continue;
                int x = i % w, y = i / w, r = 0, g = 0, b = 0, count = 0;
                for (int yy = Math.Max(0, y - 1); yy <= Math.Min(h - 1, y + 1); yy++)
                    for (int xx = Math.Max(0, x - 1); xx <= Math.Min(w - 1, x + 1); xx++)
                    {
                        int j = yy * w + xx;
                        if (!filled[j]) continue;
                        r += dst[j * 4]; g += dst[j * 4 + 1]; b += dst[j * 4 + 2]; count++;
                    }
                if (count == 0) continue;
                dst[i * 4] = (byte)(r / count); dst[i * 4 + 1] = (byte)(g / count); dst[i * 4 + 2] = (byte)(b / count);
                grown.Add(i);
            }
            foreach (int i in grown) filled[i] = true;
            // the next ring: unfilled neighbours of what was just filled
            edge.Clear();
            foreach (int i in grown)
            {
                int x = i % w, y = i / w;
                for (int yy = Math.Max(0, y - 1); yy <= Math.Min(h - 1, y + 1); yy++)
                    for (int xx = Math.Max(0, x - 1); xx <= Math.Min(w - 1, x + 1); xx++)
                        if (!filled[yy * w + xx]) edge.Add(yy * w + xx);
            }
        }
    }

    private static bool TouchesFilled(bool[] filled, int x, int y, int w, int h)
    {
        for (int yy = Math.Max(0, y - 1); yy <= Math.Min(h - 1, y + 1); yy++)
            for (int xx = Math.Max(0, x - 1); xx <= Math.Min(w - 1, x + 1); xx++)
                if (filled[yy * w + xx]) return true;
        return false;
    }
}
