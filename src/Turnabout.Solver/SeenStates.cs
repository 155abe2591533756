namespace Turnabout.Solver;

/// <summary>
/// The states a search has reached, as 62-bit keys in one open-addressed array sized from the
/// memory budget, each with what is known of it (<see cref="Mark"/>). It grows by doubling up
/// to that size; once it is three-quarters full it takes no more and says so.
/// </summary>
internal sealed class SeenStates
{
    private const int StartSize = 1 << 16;
    private const ulong KeyBits = ulong.MaxValue >> 2;

    /// <summary>
    /// What is known of a kept state. Open: being searched, on the path. Pending: searched to
    /// the end without a win, but only because it reached a state still open, so it is dead
    /// only if that one turns out dead. Dead: searched to the end, a proof.
    /// </summary>
    public const int Absent = 0, Open = 1, Pending = 2, Dead = 3;

    private readonly long maxSlots;
    // a key shifted up two bits, its mark in the lowest two: never 0, which marks a free slot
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

    public int Count => used;

    private static int Home(ulong key, int mask) => (int)(key >> 20) & mask;

    /// <summary>True when the key is new and now kept as open; false when it was seen, or there is no room (see <see cref="Full"/>).</summary>
    public bool Add(ulong key) => Add(key, out _);

    /// <summary>As <see cref="Add(ulong)"/>, saying what is known of a key seen before (<see cref="Absent"/> when there is no room).</summary>
    public bool Add(ulong key, out int was)
    {
        var mask = slots.Length - 1;
        var k = key & KeyBits;
        for (var i = Home(key, mask); ; i = (i + 1) & mask)
        {
            var s = slots[i];
            if (s == 0) break;
            if (s >> 2 == k)
            {
                was = (int)(s & 3);
                return false;
            }
        }
        was = Absent;
        if (used * 4L >= slots.Length * 3L)
        {
            if (slots.Length >= maxSlots)
            {
                Full = true;
                return false;
            }
            Grow();
        }
        Insert(slots, k << 2 | Open);
        used++;
        return true;
    }

    public bool Contains(ulong key) => Find(key) != Absent;

    /// <summary>What is known of the key, or <see cref="Absent"/>.</summary>
    public int Find(ulong key)
    {
        var mask = slots.Length - 1;
        var k = key & KeyBits;
        for (var i = Home(key, mask); ; i = (i + 1) & mask)
        {
            var s = slots[i];
            if (s == 0) return Absent;
            if (s >> 2 == k) return (int)(s & 3);
        }
    }

    /// <summary>Records what is now known of a kept key.</summary>
    public void Mark(ulong key, int mark)
    {
        var mask = slots.Length - 1;
        var k = key & KeyBits;
        for (var i = Home(key, mask); ; i = (i + 1) & mask)
        {
            var s = slots[i];
            if (s == 0) return;
            if (s >> 2 == k)
            {
                slots[i] = k << 2 | (uint)mark;
                return;
            }
        }
    }

    /// <summary>Forgets the key, so it counts as new when it comes again.</summary>
    public void Remove(ulong key)
    {
        var mask = slots.Length - 1;
        var k = key & KeyBits;
        var i = Home(key, mask);
        while (slots[i] >> 2 != k)
        {
            if (slots[i] == 0) return;
            i = (i + 1) & mask;
        }
        // close the gap: a later key of the same run moves up if its own slot is not between the gap and it
        var j = i;
        while (true)
        {
            j = (j + 1) & mask;
            var s = slots[j];
            if (s == 0) break;
            var want = Home(s >> 2, mask);
            var between = i <= j ? i < want && want <= j : i < want || want <= j;
            if (between) continue;
            slots[i] = s;
            i = j;
        }
        slots[i] = 0;
        used--;
        Full = false;
    }

    private static void Insert(ulong[] into, ulong slot)
    {
        var mask = into.Length - 1;
        var i = Home(slot >> 2, mask);
        while (into[i] != 0) i = (i + 1) & mask;
        into[i] = slot;
    }

    private void Grow()
    {
        var bigger = new ulong[slots.Length * 2];
        foreach (var s in slots)
            if (s != 0) Insert(bigger, s);
        slots = bigger;
    }
}
