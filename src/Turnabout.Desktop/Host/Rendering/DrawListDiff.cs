using System.Reflection;
using System.Runtime.CompilerServices;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Where two frames' draw lists differ on screen. A pixel that no removed and no added quad
/// touches is covered by the same quads in the same order in both frames, so it keeps its
/// colour; the rest lies in the union of the bounds of the quads that a shortest edit script
/// (Myers' diff) removes from the old list and adds from the new one.
/// </summary>
public sealed class DrawListDiff
{
    private readonly int maxEdits;
    // the furthest-reaching x on each diagonal, one row per edit count, for walking the path back
    private readonly int[] trace;
    private readonly int width;

    /// <param name="maxEdits">Beyond this many removed and added quads the frame is drawn whole.</param>
    public DrawListDiff(int maxEdits)
    {
        this.maxEdits = maxEdits;
        width = 2 * maxEdits + 3;
        trace = new int[(maxEdits + 1) * width];
    }

    /// <summary>
    /// Compiles the comparison on a worker thread now: compiled on first use, it would hold up
    /// the first frame that moves (the deal's) by a few milliseconds.
    /// </summary>
    public static void CompileAhead() => ThreadPool.UnsafeQueueUserWorkItem(_ =>
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var method in typeof(DrawListDiff).GetMethods(all))
            if (method.Name is nameof(TryFind) or nameof(Edits) or nameof(WalkBack)) RuntimeHelpers.PrepareMethod(method.MethodHandle);
        foreach (var method in typeof(ChangedArea).GetMethods(all))
            if (method.DeclaringType == typeof(ChangedArea) && !method.IsAbstract) RuntimeHelpers.PrepareMethod(method.MethodHandle);
        RuntimeHelpers.PrepareMethod(typeof(DrawItem).GetMethod(nameof(DrawItem.Equals), [typeof(DrawItem)])!.MethodHandle);
        RuntimeHelpers.PrepareMethod(typeof(DrawItem).GetProperty(nameof(DrawItem.Bounds))!.GetMethod!.MethodHandle);
    }, null);

    private readonly ChangedArea union = new(1);

    /// <summary>The area that changed, as one rectangle (empty when nothing did); false when there are too many changes to say.</summary>
    public bool TryFind(ReadOnlySpan<DrawItem> before, ReadOnlySpan<DrawItem> after, out PixelRect changed)
    {
        union.Clear();
        var found = TryFind(before, after, union);
        changed = found ? union.Bounds : PixelRect.Empty;
        return found;
    }

    /// <summary>The area that changed, added to <paramref name="changed"/> (nothing when nothing did); false when there are too many changes to say.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryFind(ReadOnlySpan<DrawItem> before, ReadOnlySpan<DrawItem> after, ChangedArea changed)
    {
        var start = 0;
        while (start < before.Length && start < after.Length && before[start] == after[start]) start++;
        var endBefore = before.Length;
        var endAfter = after.Length;
        while (endBefore > start && endAfter > start && before[endBefore - 1] == after[endAfter - 1])
        {
            endBefore--;
            endAfter--;
        }
        var a = before[start..endBefore];
        var b = after[start..endAfter];
        if (a.Length == 0 || b.Length == 0 || a.Length + b.Length <= 2)
        {
            // only added, only removed, or one quad for another: all of the middle changed
            foreach (var item in a) changed.Add(item.Bounds);
            foreach (var item in b) changed.Add(item.Bounds);
            return true;
        }
        if (Math.Abs(a.Length - b.Length) > maxEdits) return false;
        if (Edits(a, b) is not int d) return false;
        WalkBack(a, b, d, changed);
        return true;
    }

    /// <summary>The number of edits of a shortest script, its rows left in the trace; null beyond the limit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int? Edits(ReadOnlySpan<DrawItem> a, ReadOnlySpan<DrawItem> b)
    {
        int n = a.Length, m = b.Length, mid = maxEdits + 1;
        for (var d = 0; d <= maxEdits; d++)
        {
            var row = trace.AsSpan(d * width, width);
            if (d > 0) trace.AsSpan((d - 1) * width, width).CopyTo(row);
            else row[mid + 1] = 0;
            for (var k = -d; k <= d; k += 2)
            {
                var x = k == -d || (k != d && row[mid + k - 1] < row[mid + k + 1]) ? row[mid + k + 1] : row[mid + k - 1] + 1;
                var y = x - k;
                while (x < n && y < m && a[x] == b[y]) { x++; y++; }
                row[mid + k] = x;
                if (x >= n && y >= m) return d;
            }
        }
        return null;
    }

    /// <summary>Follows the shortest script back from the end, uniting the bounds of what it removes and adds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WalkBack(ReadOnlySpan<DrawItem> a, ReadOnlySpan<DrawItem> b, int edits, ChangedArea changed)
    {
        int x = a.Length, y = b.Length, mid = maxEdits + 1;
        for (var d = edits; d > 0; d--)
        {
            // the row before this edit was made
            var row = trace.AsSpan((d - 1) * width, width);
            var k = x - y;
            var down = k == -d || (k != d && row[mid + k - 1] < row[mid + k + 1]);
            var prevK = down ? k + 1 : k - 1;
            var prevX = row[mid + prevK];
            var prevY = prevX - prevK;
            // down: b[prevY] was added; right: a[prevX] was removed
            changed.Add(down ? b[prevY].Bounds : a[prevX].Bounds);
            x = prevX;
            y = prevY;
        }
    }
}
