namespace Turnabout.Desktop.Host;

/// <summary>
/// Where a frame changed, as a few rectangles: two coins falling far apart are two small areas,
/// not the screen between them. A rectangle that overlaps or nearly touches another is merged
/// with it, and beyond the limit the two whose merging wastes least become one.
/// </summary>
public sealed class ChangedArea
{
    // merging may add this many pixels that did not change, to save a rectangle
    private const long Slack = 32 * 32;

    private readonly int maxRects;
    private readonly List<PixelRect> rects = new();

    public ChangedArea(int maxRects) { this.maxRects = Math.Max(1, maxRects); }

    public IReadOnlyList<PixelRect> Rects => rects;
    public bool IsEmpty => rects.Count == 0;

    /// <summary>One rectangle around all of them.</summary>
    public PixelRect Bounds
    {
        get
        {
            var all = PixelRect.Empty;
            foreach (var r in rects) all = all.Union(r);
            return all;
        }
    }

    /// <summary>The pixels of all the rectangles, where two overlap counted twice.</summary>
    public long Pixels
    {
        get
        {
            long sum = 0;
            foreach (var r in rects) sum += Area(r);
            return sum;
        }
    }

    public void Clear() => rects.Clear();

    public void Add(PixelRect r)
    {
        if (r.IsEmpty) return;
        // a merge makes a larger rectangle that may now be worth merging with another
        for (var i = 0; i < rects.Count; i++)
        {
            if (Waste(rects[i], r) > Slack) continue;
            r = rects[i].Union(r);
            rects.RemoveAt(i);
            i = -1;
        }
        rects.Add(r);
        while (rects.Count > maxRects) MergeCheapestPair();
    }

    /// <summary>Keeps only what lies inside the given rectangle.</summary>
    public void ClipTo(PixelRect window)
    {
        for (var i = rects.Count - 1; i >= 0; i--)
        {
            var r = rects[i].Intersect(window);
            if (r.IsEmpty) rects.RemoveAt(i);
            else rects[i] = r;
        }
    }

    /// <summary>The pixels a merged rectangle covers that neither of the two did.</summary>
    private static long Waste(PixelRect a, PixelRect b) =>
        Area(a.Union(b)) - Area(a) - Area(b) + Area(a.Intersect(b));

    private static long Area(PixelRect r) => r.IsEmpty ? 0 : (long)r.Width * r.Height;

    private void MergeCheapestPair()
    {
        var (bestI, bestJ, best) = (0, 1, long.MaxValue);
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                var w = Waste(rects[i], rects[j]);
                if (w < best) (bestI, bestJ, best) = (i, j, w);
            }
        var merged = rects[bestI].Union(rects[bestJ]);
        rects.RemoveAt(bestJ);
        rects.RemoveAt(bestI);
        Add(merged);
    }
}
