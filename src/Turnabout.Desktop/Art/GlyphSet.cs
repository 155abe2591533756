namespace Turnabout.Desktop.Art;

/// <summary>Printable ASCII glyph coverage at one pixel size, copied out of the native font loader.</summary>
internal sealed class GlyphSet
{
    public sealed record Glyph(int OffsetX, int OffsetY, int Advance, int Width, int Height, float[] Coverage);

    private readonly Dictionary<int, Glyph> glyphs;

    public GlyphSet(Dictionary<int, Glyph> glyphs, int lineHeight)
    {
        this.glyphs = glyphs;
        LineHeight = lineHeight;
        CapTop = 0;
        Baseline = lineHeight;
        // capitals measured from the ink of H: bitmaps may carry blank rows
        if (Find('H') is { } h)
        {
            int first = -1, last = -1;
            for (int y = 0; y < h.Height; y++)
                for (int x = 0; x < h.Width; x++)
                    if (h.Coverage[y * h.Width + x] >= 0.5f) { if (first < 0) first = y; last = y; break; }
            if (first >= 0) { CapTop = h.OffsetY + first; Baseline = h.OffsetY + last + 1; }
        }
    }

    public int LineHeight { get; }
    public float CapTop { get; }
    public float Baseline { get; }

    public Glyph? Find(int codepoint) => glyphs.TryGetValue(codepoint, out var g) ? g : null;

    /// <summary>Lays the text out on one line; <paramref name="spacing"/> is extra pixels between letters.</summary>
    public Ink Compose(string text, float spacing)
    {
        var placed = new List<(Glyph g, int x)>();
        float pen = 0;
        int left = int.MaxValue, right = int.MinValue;
        foreach (char ch in text)
        {
            var g = Find(ch) ?? Find('?');
            if (g == null) continue;
            int x = (int)MathF.Round(pen) + g.OffsetX;
            placed.Add((g, x));
            if (g.Width > 0 && ch != ' ')
            {
                left = Math.Min(left, x);
                right = Math.Max(right, x + g.Width);
            }
            pen += g.Advance + spacing;
        }
        if (left > right) { left = 0; right = 1; }
        int pad = 1;
        int w = right - left + pad * 2, h = LineHeight + pad * 2;
        var cov = new float[w * h];
        foreach (var (g, x) in placed)
            for (int y = 0; y < g.Height; y++)
            {
                int ty = g.OffsetY + y + pad;
                if (ty < 0 || ty >= h) continue;
                for (int gx = 0; gx < g.Width; gx++)
                {
                    int tx = x - left + gx + pad;
                    if (tx < 0 || tx >= w) continue;
                    ref float c = ref cov[ty * w + tx];
                    c = MathF.Min(1f, c + g.Coverage[y * g.Width + gx]);
                }
            }
        // ink extent measured from coverage, so bitmap padding in either font does not shift the text
        int inkL = w, inkR = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (cov[y * w + x] > 0.02f) { inkL = Math.Min(inkL, x); inkR = Math.Max(inkR, x + 1); }
        if (inkL > inkR) { inkL = 0; inkR = w; }
        return new Ink(w, h, cov, CapTop + pad, Baseline + pad, inkL, inkR);
    }
}
