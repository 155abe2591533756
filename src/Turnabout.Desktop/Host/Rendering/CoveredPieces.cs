namespace Turnabout.Desktop.Host;

/// <summary>
/// Splits an area to redraw into pieces, each drawn from the last quad whose opaque area covers
/// it whole: nothing drawn before that quad shows there. A pile of cards then costs its top card
/// and the rims below, not every card under it; under a software renderer the stock's and the
/// gathered cards' stacks were most of a frame.
/// </summary>
/// <remarks>
/// Only the few covers that hide the most are used: each one adds up to four pieces, and each
/// piece costs the renderer a batch of its own.
/// </remarks>
public sealed class CoveredPieces
{
    /// <summary>Covers used in one area at most.</summary>
    public const int MaxCovers = 1;

    /// <summary>A cover is used only if it hides at least this many pixels of other quads.</summary>
    public const long MinHidden = 100_000;

    private readonly List<(PixelRect Rect, int Start)> pieces = new();
    private readonly List<int> inArea = new();
    private readonly List<(int Index, PixelRect Area, long Hidden)> candidates = new();
    private readonly List<(int Index, PixelRect Area)> picked = new();

    /// <summary>The pieces of the last area planned: disjoint, together the whole area, each with the index of the first quad to draw in it.</summary>
    public IReadOnlyList<(PixelRect Rect, int Start)> Pieces => pieces;

    /// <param name="area">The area to redraw.</param>
    /// <param name="bounds">Every quad's pixels, in drawing order (clipped as it is drawn).</param>
    /// <param name="covers">Opaque areas by the index of their quad, in drawing order.</param>
    public void Plan(PixelRect area, ReadOnlySpan<PixelRect> bounds, ReadOnlySpan<(int Index, PixelRect Area)> covers)
    {
        pieces.Clear();
        pieces.Add((area, 0));
        if (covers.IsEmpty || area.IsEmpty) return;
        inArea.Clear();
        for (var i = 0; i < bounds.Length; i++)
            if (bounds[i].Overlaps(area)) inArea.Add(i);

        candidates.Clear();
        foreach (var (index, coverArea) in covers)
        {
            var x = coverArea.Intersect(area);
            if (x.IsEmpty) continue;
            long hidden = 0;
            foreach (var i in inArea)
            {
                if (i >= index) break;
                var under = bounds[i].Intersect(x);
                if (!under.IsEmpty) hidden += (long)under.Width * under.Height;
            }
            if (hidden >= MinHidden) candidates.Add((index, x, hidden));
        }
        if (candidates.Count == 0) return;
        candidates.Sort((a, b) => b.Hidden.CompareTo(a.Hidden));

        picked.Clear();
        foreach (var c in candidates)
        {
            if (picked.Count == MaxCovers) break;
            // under a later cover of the same pixels it would hide nothing more
            var redundant = false;
            foreach (var p in picked)
                if (p.Index > c.Index && Contains(p.Area, c.Area)) { redundant = true; break; }
            if (!redundant) picked.Add((c.Index, c.Area));
        }
        // the latest first: a piece keeps the latest cover over it
        picked.Sort((a, b) => b.Index.CompareTo(a.Index));
        foreach (var (index, cover) in picked)
        {
            for (var k = pieces.Count - 1; k >= 0; k--)
            {
                var (rect, start) = pieces[k];
                if (start >= index) continue;
                var inside = rect.Intersect(cover);
                if (inside.IsEmpty) continue;
                pieces[k] = (inside, index);
                // what of the piece lies outside the cover: above, below, then left and right between them
                var top = Math.Max(rect.Y, inside.Y);
                var bottom = Math.Min(rect.Bottom, inside.Bottom);
                Add(PixelRect.FromEdges(rect.X, rect.Y, rect.Right, inside.Y), start);
                Add(PixelRect.FromEdges(rect.X, inside.Bottom, rect.Right, rect.Bottom), start);
                Add(PixelRect.FromEdges(rect.X, top, inside.X, bottom), start);
                Add(PixelRect.FromEdges(inside.Right, top, rect.Right, bottom), start);
            }
        }
    }

    /// <summary>
    /// Whether the first quad drawn in the piece paints every pixel of it opaque (a background
    /// under a turning title): then the piece needs no clearing before it, which under a software
    /// renderer costs as much as drawing a quad.
    /// </summary>
    public static bool FirstPaintsWhole(PixelRect piece, ReadOnlySpan<PixelRect> bounds, ReadOnlySpan<(int Index, PixelRect Area)> covers)
    {
        var first = -1;
        for (var i = 0; i < bounds.Length; i++)
            if (bounds[i].Overlaps(piece)) { first = i; break; }
        if (first < 0) return false;
        foreach (var (index, area) in covers)
        {
            if (index > first) break;
            if (index == first && Contains(area, piece)) return true;
        }
        return false;
    }

    private void Add(PixelRect rect, int start)
    {
        if (!rect.IsEmpty) pieces.Add((rect, start));
    }

    private static bool Contains(PixelRect outer, PixelRect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Bottom <= outer.Bottom;
}
