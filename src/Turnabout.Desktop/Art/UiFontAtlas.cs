using Raylib_cs;

namespace Turnabout.Desktop.Art;

/// <summary>
/// The UI font rasterised and packed on the CPU, with its mipmap chain, on any thread: only
/// <see cref="Upload"/> needs the window. Under a software renderer the GPU's own mipmap
/// generation compiles a shader first, which costs more than the font itself.
/// </summary>
internal sealed unsafe class UiFontAtlas
{
    // the padding the window library gives its own fonts, so glyph edges filter alike
    private const int Padding = 4;

    private readonly int size;
    private readonly int count;
    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image atlas;

    private UiFontAtlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        this.size = size;
        this.count = count;
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
    }

    /// <summary>The font at a pixel size, with mipmaps for text drawn well below it; null when the system has no font file.</summary>
    public static UiFontAtlas? Rasterise(int size, bool mipmaps)
    {
        if (Fonts.SansBoldPath is not { } file) return null;
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }

        var codepoints = Fonts.UiCodepoints();
        GlyphInfo* glyphs;
        fixed (byte* p = data)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(p, data.Length, size, cp, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        // as the library's own loader leaves them: each glyph's image cut from the packed atlas
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        if (mipmaps) atlas = WithMipmaps(atlas);
        return new UiFontAtlas(size, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>The font as the window library draws it: one texture, filtered smoothly. Call once, on the window's thread.</summary>
    public Font Upload()
    {
        if (glyphs == null) throw new InvalidOperationException("the font atlas was uploaded already");
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.SetTextureFilter(texture, atlas.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.UnloadImage(atlas);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        glyphs = null;
        recs = null;
        atlas = default;
        return font;
    }

    /// <summary>Bytes of a gray-and-alpha mipmap chain down to one texel.</summary>
    public static int ChainBytes(int width, int height, out int levels)
    {
        levels = Canvas.MipLevels(width, height);
        // two bytes a texel against the sprites' four
        return SpriteCache.ChainBytes(width, height, levels) / 2;
    }

    /// <summary>Each level the mean of 2×2 texels of the one above, as the GPU's own box filter makes it.</summary>
    public static void FillMipmaps(Span<byte> chain, int width, int height, int levels)
    {
        var at = 0;
        for (var level = 1; level < levels; level++)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            var src = chain.Slice(at, width * height * 2);
            var dst = chain.Slice(at + width * height * 2, w * h * 2);
            for (var y = 0; y < h; y++)
            {
                int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
                for (var x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                    for (var c = 0; c < 2; c++)
                    {
                        var sum = src[(y0 * width + x0) * 2 + c] + src[(y0 * width + x1) * 2 + c]
                            + src[(y1 * width + x0) * 2 + c] + src[(y1 * width + x1) * 2 + c];
                        dst[(y * w + x) * 2 + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            at += width * height * 2;
            (width, height) = (w, h);
        }
    }

    private static Image WithMipmaps(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1) return atlas;
        var bytes = ChainBytes(atlas.Width, atlas.Height, out var levels);
        var chain = (byte*)Raylib.MemAlloc((uint)bytes);
        if (chain == null) return atlas;
        var span = new Span<byte>(chain, bytes);
        new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2).CopyTo(span);
        FillMipmaps(span, atlas.Width, atlas.Height, levels);
        Raylib.UnloadImage(atlas);
        atlas.Data = chain;
        atlas.Mipmaps = levels;
        return atlas;
    }
}
