using System.Numerics;
using System.Text;
using Raylib_cs;
using Turnabout.Engine.Nodes;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Lays labels out glyph by glyph in the label's own rectangle and sends each glyph as a quad
/// through the node's matrix, so text moves, scales and turns with its node.
/// </summary>
/// <remarks>
/// FontSize is the line height in canvas units (ascender to descender). Each line is placed
/// left, centred or right in the node's width; the block of lines is centred in its height.
/// </remarks>
public sealed unsafe class TextDrawer
{
    private readonly QuadWriter quads;
    private readonly Font font;
    private readonly Dictionary<int, int> glyphIndex = new();
    private readonly int fallbackGlyph;
    private readonly float spacing;

    /// <param name="font">The UI font, loaded large with a smooth filter; null for the built-in one.</param>
    public TextDrawer(QuadWriter quads, Font? font)
    {
        this.quads = quads;
        this.font = font ?? Raylib.GetFontDefault();
        for (var i = 0; i < this.font.GlyphCount; i++) glyphIndex.TryAdd(this.font.Glyphs[i].Value, i);
        fallbackGlyph = glyphIndex.TryGetValue('?', out var q) ? q : 0;
        // the built-in bitmap font has no side bearings and wants a pixel of air between letters
        spacing = font == null ? 1f : 0f;
    }

    public Font Font => font;

    /// <summary>Width of one line of text at a font size, in the same units.</summary>
    public float LineWidth(ReadOnlySpan<char> line, float fontSize)
    {
        var scale = fontSize / font.BaseSize;
        var width = 0f;
        var any = false;
        foreach (var rune in line.EnumerateRunes())
        {
            var g = Glyph(rune.Value);
            width += Advance(g) * scale + spacing * scale;
            any = true;
        }
        return any ? width - spacing * scale : 0;
    }

    public void Draw(Label label, Vector2 box, Matrix4x4 toWindow, Vector4 colour)
    {
        var color = Tints.ToColor(colour);
        if (color.A == 0) return;
        var size = label.FontSize;
        if (size <= 0) return;
        if (label.FitWidth && box.X > 0)
        {
            var widest = WidestLine(label.Text, size);
            if (widest > box.X) size *= box.X / widest;
        }
        var scale = size / font.BaseSize;
        var pad = font.GlyphPadding;
        var texW = (float)font.Texture.Width;
        var texH = (float)font.Texture.Height;
        var lineGap = size * 0.15f;

        var text = label.Text.AsSpan();
        var lines = 1;
        foreach (var c in text) if (c == '\n') lines++;
        var blockHeight = lines * size + (lines - 1) * lineGap;
        var lineTop = blockHeight / 2;

        while (true)
        {
            var end = text.IndexOf('\n');
            var line = end < 0 ? text : text[..end];
            var width = LineWidth(line, size);
            var x = label.Align switch
            {
                TextAlign.Left => -box.X / 2,
                TextAlign.Right => box.X / 2 - width,
                _ => -width / 2,
            };

            foreach (var rune in line.EnumerateRunes())
            {
                var g = Glyph(rune.Value);
                var rec = font.Recs[g];
                var info = font.Glyphs[g];
                if (rune.Value != ' ' && rune.Value != '\t' && rec.Width > 0)
                {
                    var left = x + (info.OffsetX - pad) * scale;
                    var top = lineTop - (info.OffsetY - pad) * scale;
                    var right = left + (rec.Width + 2 * pad) * scale;
                    var bottom = top - (rec.Height + 2 * pad) * scale;
                    quads.Write(font.Texture.Id, toWindow, left, top, right, bottom,
                        (rec.X - pad) / texW, (rec.Y - pad) / texH,
                        (rec.X + rec.Width + pad) / texW, (rec.Y + rec.Height + pad) / texH, color);
                }
                x += Advance(g) * scale + spacing * scale;
            }

            if (end < 0) break;
            text = text[(end + 1)..];
            lineTop -= size + lineGap;
        }
    }

    private float WidestLine(ReadOnlySpan<char> text, float fontSize)
    {
        var widest = 0f;
        foreach (var line in text.EnumerateLines()) widest = Math.Max(widest, LineWidth(line, fontSize));
        return widest;
    }

    private int Glyph(int codepoint) => glyphIndex.TryGetValue(codepoint, out var i) ? i : fallbackGlyph;

    private float Advance(int g)
    {
        var advance = font.Glyphs[g].AdvanceX;
        return advance != 0 ? advance : font.Recs[g].Width;
    }
}
