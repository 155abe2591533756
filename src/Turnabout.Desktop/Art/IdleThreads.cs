using System.Runtime.InteropServices;

namespace Turnabout.Desktop.Art;

/// <summary>
/// Threads that run only on time nobody else wants: the background drawing must not slow the
/// frames the player sees, and the software renderer's threads stall on a core taken from them.
/// </summary>
internal static partial class IdleThreads
{
    // the lowest priority a process may give its own threads without privileges
    private const int Nicest = 19;

    /// <summary>Runs <paramref name="work"/> on <paramref name="count"/> threads at the lowest priority and waits for all.</summary>
    public static void Run(int count, Action work)
    {
        var errors = new List<Exception>();
        var threads = new Thread[count];
        for (var i = 0; i < count; i++)
        {
            threads[i] = new Thread(() =>
            {
                Lower();
                try { work(); }
                catch (Exception ex) { lock (errors) errors.Add(ex); }
            })
            { IsBackground = true, Name = "sprite drawing", Priority = ThreadPriority.Lowest };
            threads[i].Start();
        }
        foreach (var thread in threads) thread.Join();
        if (errors.Count > 0) throw new AggregateException(errors);
    }

    private static void Lower()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // on Linux a thread's nice value is its own: this one alone goes to the back
            _ = setpriority(0, gettid(), Nicest);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setpriority(int which, int who, int prio);

    [LibraryImport("libc")]
    private static partial int gettid();
}
