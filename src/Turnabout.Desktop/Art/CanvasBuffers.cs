namespace Turnabout.Desktop.Art;

/// <summary>
/// Buffers handed from one drawn sprite to the next during a build: buffers made afresh for
/// every sprite would pile up faster than the collector clears them. A buffer handed out may be
/// longer than asked for, never more than twice. What is held free stays within a cap; safe
/// from any thread.
/// </summary>
internal sealed class CanvasBuffers<T> where T : struct
{
    private readonly List<T[]> free = new();
    private readonly long capBytes;
    private long freeBytes;

    public CanvasBuffers(long capBytes) { this.capBytes = capBytes; }

    /// <summary>Bytes held free now.</summary>
    public long FreeBytes
    {
        get { lock (free) return freeBytes; }
    }

    /// <summary>A buffer at least <paramref name="length"/> long, its first <paramref name="length"/> zeroed when <paramref name="clear"/>.</summary>
    public T[] Rent(int length, bool clear = true)
    {
        lock (free)
        {
            var best = -1;
            for (var i = 0; i < free.Count; i++)
            {
                var n = free[i].Length;
                if (n >= length && n <= 2L * length && (best < 0 || n < free[best].Length)) best = i;
            }
            if (best >= 0)
            {
                var reused = free[best];
                free.RemoveAt(best);
                freeBytes -= Bytes(reused.Length);
                if (clear) Array.Clear(reused, 0, length);
                return reused;
            }
        }
        return clear ? new T[length] : GC.AllocateUninitializedArray<T>(length);
    }

    /// <summary>Gives a buffer back; over the cap, the biggest ones held go first (the largest sprites are drawn first, so those sizes are done).</summary>
    public void Return(T[] buffer)
    {
        var bytes = Bytes(buffer.Length);
        if (bytes > capBytes) return;
        lock (free)
        {
            while (freeBytes + bytes > capBytes)
            {
                var biggest = 0;
                for (var i = 1; i < free.Count; i++)
                    if (free[i].Length > free[biggest].Length) biggest = i;
                freeBytes -= Bytes(free[biggest].Length);
                free.RemoveAt(biggest);
            }
            free.Add(buffer);
            freeBytes += bytes;
        }
    }

    private static long Bytes(int length) => (long)length * System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
}
