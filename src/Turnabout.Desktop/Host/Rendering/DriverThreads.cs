using System.Runtime.InteropServices;

namespace Turnabout.Desktop.Host;

/// <summary>
/// The software renderer's own threads. It wakes every one of them for each frame it draws,
/// however small, and on a machine of many cores fifteen threads woken on fifteen cores cost
/// more than the turning title they draw. While the frames stay small the threads are kept on
/// the one core the loop last ran on, where waking them is cheap; a big frame spreads them
/// over every core again before it is drawn.
/// </summary>
/// <remarks>
/// Only threads the driver names as its rasteriser's are moved; a hardware driver has none,
/// and then this does nothing.
/// </remarks>
internal sealed partial class DriverThreads
{
    private const string Prefix = "llvmpipe-";
    // room for 1024 cores, as glibc's own cpu_set_t
    private const int MaskBytes = 128;

    private readonly int[] threads;
    private readonly byte[] spread;
    private readonly ThreadGathering policy = new();
    private bool gathered;

    private DriverThreads(int[] threads, byte[] spread)
    {
        this.threads = threads;
        this.spread = spread;
    }

    /// <summary>The driver's threads as they run now, or null where there are none to move (or no way to move them).</summary>
    public static DriverThreads? Find()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var found = new List<int>();
            foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
            {
                if (!int.TryParse(Path.GetFileName(dir), out var tid)) continue;
                try
                {
                    if (File.ReadAllText(Path.Combine(dir, "comm")).StartsWith(Prefix, StringComparison.Ordinal)) found.Add(tid);
                }
                catch (IOException) { }
            }
            if (found.Count < 2) return null;
            var mask = new byte[MaskBytes];
            if (sched_getaffinity(0, MaskBytes, mask) != 0) return null;
            return new DriverThreads([.. found], mask);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Before a frame of this many changed pixels is drawn: gathers or spreads the threads as the frames have gone.</summary>
    public void Before(long pixels)
    {
        var gather = policy.Gather(pixels);
        if (gather == gathered) return;
        if (gather)
        {
            var cpu = sched_getcpu();
            if (cpu < 0 || cpu >= MaskBytes * 8) return;
            var one = new byte[MaskBytes];
            one[cpu / 8] = (byte)(1 << (cpu % 8));
            // a core this process may not use (it never runs there) would only fail
            if ((spread[cpu / 8] & one[cpu / 8]) == 0) return;
            Set(one);
        }
        else
        {
            Set(spread);
        }
        gathered = gather;
    }

    private void Set(byte[] mask)
    {
        // a thread that has ended fails alone
        foreach (var tid in threads) _ = sched_setaffinity(tid, MaskBytes, mask);
    }

    [LibraryImport("libc")]
    private static partial int sched_getaffinity(int pid, nint size, byte[] mask);

    [LibraryImport("libc")]
    private static partial int sched_setaffinity(int pid, nint size, byte[] mask);

    [LibraryImport("libc")]
    private static partial int sched_getcpu();
}

/// <summary>
/// When the renderer's threads are best gathered on one core: after a run of small frames, and
/// never for a big one, which needs them all. Kept apart so that it can be tested alone.
/// </summary>
public sealed class ThreadGathering
{
    /// <summary>A frame that changes more pixels than this is drawn on every core (a 256-pixel square; the home page's title turns in a tenth of it).</summary>
    public const long BigPixels = 256 * 256;

    /// <summary>Small frames in a row before the threads are gathered: moving them costs, and a deal's frames come in bursts.</summary>
    public const int GatherAfter = 30;

    private int small;

    /// <summary>Whether the frame about to be drawn, of this many changed pixels, is drawn with the threads gathered.</summary>
    public bool Gather(long pixels)
    {
        if (pixels > BigPixels)
        {
            small = 0;
            return false;
        }
        if (small < GatherAfter) small++;
        return small >= GatherAfter;
    }
}
