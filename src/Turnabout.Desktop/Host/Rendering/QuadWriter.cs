using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Collects a frame's textured quads, transformed to window pixels, instead of sending them at
/// once: the frame before is kept, so the two can be compared and only what changed redrawn.
/// </summary>
public sealed class QuadWriter
{
    private List<DrawItem> current = new();
    private List<DrawItem> previous = new();
    // quads that hide what lies below them here, by index, with that area in window pixels
    private readonly List<(int Index, PixelRect Area)> opaque = new();
    private readonly List<PixelRect> covers = new();

    /// <summary>Quads from here on are added to what lies below rather than blended over it.</summary>
    public bool Additive { get; set; }

    /// <summary>Quads from here on are clipped to the canvas.</summary>
    public bool InCanvas { get; set; }

    public ReadOnlySpan<DrawItem> Current => CollectionsMarshal.AsSpan(current);

    /// <summary>The frame before the current one.</summary>
    public ReadOnlySpan<DrawItem> Previous => CollectionsMarshal.AsSpan(previous);

    /// <summary>Starts a new frame; the one collected so far becomes the previous one.</summary>
    public void BeginFrame()
    {
        (previous, current) = (current, previous);
        current.Clear();
        opaque.Clear();
        kept.Clear();
        Additive = false;
        InCanvas = false;
    }

    /// <summary>
    /// One quad from the local rectangle (left, top)–(right, bottom), y up, with texture
    /// coordinates (u0, v0) at its top-left and (u1, v1) at its bottom-right.
    /// </summary>
    public void Write(uint textureId, Matrix4x4 toWindow, float left, float top, float right, float bottom,
        float u0, float v0, float u1, float v1, Color color)
    {
        current.Add(new DrawItem(textureId,
            Vector2.Transform(new Vector2(left, top), toWindow),
            Vector2.Transform(new Vector2(left, bottom), toWindow),
            Vector2.Transform(new Vector2(right, bottom), toWindow),
            Vector2.Transform(new Vector2(right, top), toWindow),
            u0, v0, u1, v1,
            color.R | (uint)color.G << 8 | (uint)color.B << 16 | (uint)color.A << 24,
            Additive, InCanvas));
    }

    /// <summary>The number of quads written so far this frame.</summary>
    public int Count => current.Count;

    /// <summary>Takes back the quads written from <paramref name="start"/> up to <paramref name="end"/>, and what they were said to hide.</summary>
    public void Remove(int start, int end)
    {
        if (end <= start) return;
        current.RemoveRange(start, end - start);
        for (var i = opaque.Count - 1; i >= 0; i--)
        {
            var (index, area) = opaque[i];
            if (index >= end) opaque[i] = (index - (end - start), area);
            else if (index >= start) opaque.RemoveAt(i);
        }
    }

    /// <summary>The last quad written hides everything below it in this area (window pixels).</summary>
    public void MarkOpaque(PixelRect area)
    {
        if (!area.IsEmpty && current.Count > 0) opaque.Add((current.Count - 1, area));
    }

    /// <summary>
    /// The opaque areas of the quads kept by <see cref="DropHidden"/>, by their index among them,
    /// in drawing order: what a quad drawn after such an area hides there need not be drawn.
    /// </summary>
    public ReadOnlySpan<(int Index, PixelRect Area)> Covers => CollectionsMarshal.AsSpan(kept);

    private readonly List<(int Index, PixelRect Area)> kept = new();

    /// <summary>
    /// Drops every quad that lies wholly under the opaque area of one drawn after it (at most the
    /// last few such areas count): a title turning behind a panel then changes nothing drawn.
    /// The opaque areas of the quads kept stay as <see cref="Covers"/>.
    /// </summary>
    public void DropHidden(int maxCovers = 8)
    {
        kept.Clear();
        if (opaque.Count == 0) return;
        covers.Clear();
        var next = opaque.Count - 1;
        var at = current.Count;
        for (var i = current.Count - 1; i >= 0; i--)
        {
            var item = current[i];
            var bounds = item.Bounds;
            var hidden = false;
            foreach (var c in covers)
                if (bounds.X >= c.X && bounds.Y >= c.Y && bounds.Right <= c.Right && bounds.Bottom <= c.Bottom) { hidden = true; break; }
            // the quad's own areas hide only what was drawn before it
            for (; next >= 0 && opaque[next].Index == i; next--)
            {
                if (hidden) continue;
                if (covers.Count < maxCovers) covers.Add(opaque[next].Area);
                // where it will lie before the dropped ones are taken out
                kept.Add((at - 1, opaque[next].Area));
            }
            if (hidden) continue;
            current[--at] = item;
        }
        current.RemoveRange(0, at);
        kept.Reverse();
        for (var k = 0; k < kept.Count; k++) kept[k] = (kept[k].Index - at, kept[k].Area);
        opaque.Clear();
    }
}
