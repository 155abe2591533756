namespace Turnabout.Solver;

/// <summary>
/// The states a search has reached, as 64-bit keys in one open-addressed array sized from the
/// memory budget. It grows by doubling up to that size; once it is three-quarters full it
/// takes no more and says so.
/// </summary>
internal sealed class SeenStates
{
    private const int StartSize = 1 << 16;

    private readonly long maxSlots;
    private ulong[] slots = new ulong[StartSize];
    private int used;

    public SeenStates(long memoryBytes)
    {
        var max = StartSize;
        while ((long)max * 2 * sizeof(ulong) <= memoryBytes && max < 1 << 30) max *= 2;
        maxSlots = max;
    }

    public bool Full { get; private set; }

    public long Bytes => (long)slots.Length * sizeof(ulong);

    /// <summary>True when the key is new and now kept; false when it was seen, or there is no room (see <see cref="Full"/>).</summary>
    public bool Add(ulong key)
    {
        if (key == 0) key = 1; // 0 marks a free slot
        if (used * 4L >= slots.Length * 3L)
        {
            if (slots.Length >= maxSlots)
            {
                Full = true;
                return false;
            }
            Grow();
        }
        if (!Insert(slots, key)) return false;
        used++;
        return true;
    }

    public bool Contains(ulong key)
    {
        if (key == 0) key = 1;
        var mask = slots.Length - 1;
        for (var i = (int)(key >> 20) & mask; ; i = (i + 1) & mask)
        {
            if (slots[i] == key) return true;
            if (slots[i] == 0) return false;
        }
    }

    /// <summary>Forgets the key, so it counts as new when it comes again.</summary>
    public void Remove(ulong key)
    {
        if (key == 0) key = 1;
        var mask = slots.Length - 1;
        var i = (int)(key >> 20) & mask;
        while (slots[i] != key)
        {
            if (slots[i] == 0) return;
            i = (i + 1) & mask;
        }
        // close the gap: a later key of the same run moves up if its own slot is not between the gap and it
        var j = i;
        while (true)
        {
            j = (j + 1) & mask;
            var k = slots[j];
            if (k == 0) break;
            var want = (int)(k >> 20) & mask;
            var between = i <= j ? i < want && want <= j : i < want || want <= j;
            if (between) continue;
            slots[i] = k;
            i = j;
        }
        slots[i] = 0;
        used--;
        Full = false;
    }

    private static bool Insert(ulong[] into, ulong key)
    {
        var mask = into.Length - 1;
        var i = (int)(key >> 20) & mask;
        while (true)
        {
            var k = into[i];
            if (k == 0)
            {
                into[i] = key;
                return true;
            }
            if (k == key) return false;
            i = (i + 1) & mask;
        }
    }

    private void Grow()
    {
        var bigger = new ulong[slots.Length * 2];
        foreach (var k in slots)
            if (k != 0) Insert(bigger, k);
        slots = bigger;
    }
}
