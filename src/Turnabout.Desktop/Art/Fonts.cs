using System.Diagnostics;
using Raylib_cs;

namespace Turnabout.Desktop.Art;

/// <summary>
/// The one sans-serif family the game uses, found on the system at start-up; Raylib's built-in
/// font stands in when none is found.
/// </summary>
public static class Fonts
{
    private static readonly object Gate = new();
    private static bool looked;
    private static string? path;
    private static byte[]? fileData;
    private static GlyphSet? fallback;
    private static bool prepared;
    // set once the window is open and the built-in font with it; a host that opens it says so first
    private static readonly ManualResetEventSlim WindowOpen = new();
    private static bool windowComing;
    private static readonly Dictionary<(int, string), GlyphSet?> Sets = new();

    private static readonly string[] KnownFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    };

    // Labels may carry a little more than ASCII: prices, dashes, quotes, arrows, a tick, a star.
    private const string Extras = "–—‘’“”•…×€←→↑↓✓★";

    /// <summary>The bold sans-serif font file, or null when the system offers none.</summary>
    public static string? SansBoldPath
    {
        get
        {
            lock (Gate)
            {
                if (!looked)
                {
                    looked = true;
                    path = AskFontconfig() ?? KnownFiles.FirstOrDefault(File.Exists);
                }
                return path;
            }
        }
    }

    /// <summary>The letters of the UI font: Latin-1 and the extras the labels use.</summary>
    public static int[] UiCodepoints()
    {
        var codepoints = new List<int>(95 + 96 + Extras.Length);
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        for (var c = 160; c < 256; c++) codepoints.Add(c);
        foreach (var c in Extras) codepoints.Add(c);
        return codepoints.ToArray();
    }

    /// <summary>
    /// The UI font at a pixel size with bilinear filtering, or null when no font file is found
    /// (draw with <c>Raylib.GetFontDefault()</c> then). Needs the window to exist.
    /// </summary>
    public static Font? LoadUiFont(int size) => UiFontAtlas.Rasterise(size, mipmaps: false)?.Upload();

    /// <summary>
    /// Says that a window is being opened on another thread: art drawn meanwhile that needs the
    /// built-in font (no font file on the system) waits for <see cref="WindowOpened"/>.
    /// </summary>
    internal static void WindowOpening()
    {
        lock (Gate) windowComing = true;
    }

    /// <summary>Captures the built-in font, the stand-in when the system has none; call on the window's thread once it is open.</summary>
    internal static void WindowOpened()
    {
        lock (Gate) fallback ??= CaptureDefaultFont();
        WindowOpen.Set();
    }

    /// <summary>Reads the font file once; needs no window.</summary>
    private static void PrepareForArt()
    {
        var file = SansBoldPath;
        lock (Gate)
        {
            if (prepared) return;
            prepared = true;
            if (file != null)
            {
                try { fileData = File.ReadAllBytes(file); }
                catch (IOException) { fileData = null; }
                catch (UnauthorizedAccessException) { fileData = null; }
            }
        }
    }

    /// <summary>Lets go of the font file and the glyphs rasterised for the art once it is drawn; a later drawing reads them again.</summary>
    internal static void ReleaseArt()
    {
        lock (Gate)
        {
            fileData = null;
            Sets.Clear();
            prepared = false;
        }
    }

    /// <summary>Text coverage sized so that its capitals are about <paramref name="capPixels"/> tall.</summary>
    internal static Ink Text(string text, float capPixels, float spacingEm = 0f)
    {
        GlyphSet? set;
        PrepareForArt();
        lock (Gate) set = fileData == null ? null : SetFor(text, capPixels);
        set ??= Fallback();
        if (set == null) throw new InvalidOperationException("no font to draw text with: no font file, and no window open");
        return set.Compose(text, spacingEm * set.LineHeight);
    }

    private static GlyphSet? Fallback()
    {
        bool coming;
        lock (Gate)
        {
            if (fallback != null) return fallback;
            coming = windowComing;
            if (!coming) fallback = CaptureDefaultFont();
        }
        if (coming) WindowOpen.Wait();
        lock (Gate) return fallback;
    }

    private static float capRatio;

    // Only the letters asked for are rasterised, which keeps large sizes cheap.
    private static GlyphSet? SetFor(string text, float capPixels)
    {
        if (capRatio == 0f)
        {
            const int probe = 100;
            var h = LoadSet(probe, "H");
            capRatio = h == null ? -1f : (h.Baseline - h.CapTop) / probe;
        }
        if (capRatio <= 0f) return null;
        int size = Math.Max(6, (int)MathF.Round(capPixels / capRatio));
        string chars = new string((text + "H?").Distinct().OrderBy(c => c).ToArray());
        var key = (size, chars);
        if (!Sets.TryGetValue(key, out var set))
        {
            set = LoadSet(size, chars);
            Sets[key] = set;
        }
        return set;
    }

    private static unsafe GlyphSet? LoadSet(int size, string chars)
    {
        var data = fileData!;
        var codepoints = chars.Select(c => (int)c).ToArray();
        GlyphInfo* glyphs;
        fixed (byte* p = data)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(p, data.Length, size, cp, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        try
        {
            var map = new Dictionary<int, GlyphSet.Glyph>();
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                map[g.Value] = new GlyphSet.Glyph(g.OffsetX, g.OffsetY, g.AdvanceX, g.Image.Width, g.Image.Height, Coverage(g.Image));
            }
            return new GlyphSet(map, size);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    private static unsafe GlyphSet? CaptureDefaultFont()
    {
        var font = Raylib.GetFontDefault();
        if (font.GlyphCount == 0 || font.Glyphs == null) return null;
        var map = new Dictionary<int, GlyphSet.Glyph>();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            int advance = g.AdvanceX != 0 ? g.AdvanceX : (int)font.Recs[i].Width;
            map[g.Value] = new GlyphSet.Glyph(g.OffsetX, g.OffsetY, advance + 1, g.Image.Width, g.Image.Height, Coverage(g.Image));
        }
        return new GlyphSet(map, font.BaseSize);
    }

    private static unsafe float[] Coverage(Image image)
    {
        int n = image.Width * image.Height;
        var cov = new float[n];
        if (image.Data == null) return cov;
        var bytes = (byte*)image.Data;
        switch (image.Format)
        {
            case PixelFormat.UncompressedGrayscale:
                for (int i = 0; i < n; i++) cov[i] = bytes[i] / 255f;
                break;
            case PixelFormat.UncompressedGrayAlpha:
                for (int i = 0; i < n; i++) cov[i] = bytes[i * 2 + 1] / 255f;
                break;
            case PixelFormat.UncompressedR8G8B8A8:
                for (int i = 0; i < n; i++) cov[i] = bytes[i * 4 + 3] / 255f;
                break;
        }
        return cov;
    }

    private static string? AskFontconfig()
    {
        try
        {
            var info = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", "sans:bold" })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var proc = Process.Start(info);
            if (proc == null) return null;
            string output = proc.StandardOutput.ReadToEnd().Trim();
            if (!proc.WaitForExit(3000)) return null;
            return output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
