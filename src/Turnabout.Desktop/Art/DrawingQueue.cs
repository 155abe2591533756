namespace Turnabout.Desktop.Art;

/// <summary>
/// Hands out sprites to draw so that the canvases being drawn at one time stay within a memory
/// budget: those marked urgent first, then the biggest while they fit, smaller ones filling
/// what is left. A sprite bigger than the whole budget is drawn alone. Safe from any number of workers.
/// </summary>
internal sealed class DrawingQueue
{
    private readonly List<int> waiting;
    private readonly long[] costs;
    private readonly long budget;
    private long inUse;
    private int drawing;

    public DrawingQueue(IReadOnlyList<long> costs, long budget, IReadOnlyList<bool>? urgent = null)
    {
        this.costs = costs.ToArray();
        this.budget = budget;
        waiting = Enumerable.Range(0, costs.Count).OrderByDescending(i => urgent?[i] ?? false)
            .ThenByDescending(i => costs[i]).ThenBy(i => i).ToList();
    }

    /// <summary>The most bytes in use at once so far.</summary>
    public long Peak { get; private set; }

    /// <summary>The next sprite to draw, waiting until there is room for one; -1 when none is left.</summary>
    public int Take()
    {
        lock (waiting)
        {
            while (true)
            {
                if (waiting.Count == 0) return -1;
                var room = budget - inUse;
                var at = drawing == 0 ? 0 : waiting.FindIndex(i => costs[i] <= room);
                if (at >= 0)
                {
                    var next = waiting[at];
                    waiting.RemoveAt(at);
                    inUse += costs[next];
                    drawing++;
                    Peak = Math.Max(Peak, inUse);
                    return next;
                }
                Monitor.Wait(waiting);
            }
        }
    }

    /// <summary>A sprite handed out is done with and its canvases are free.</summary>
    public void Done(int index)
    {
        lock (waiting)
        {
            inUse -= costs[index];
            drawing--;
            Monitor.PulseAll(waiting);
        }
    }
}
