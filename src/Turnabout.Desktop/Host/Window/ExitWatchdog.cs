using System.Runtime.InteropServices;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Ends the process if tearing down the window and the audio device hangs. Native audio and
/// graphics stacks can deadlock at exit on some machines; by then preferences are on disk
/// and the window is gone, so leaving at once loses nothing.
/// </summary>
public static partial class ExitWatchdog
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    public static void Arm(int exitCode)
    {
        var thread = new Thread(() =>
        {
            Thread.Sleep(Patience);
            Console.Error.WriteLine("turnabout: shutting down took too long; leaving without waiting");
            if (OperatingSystem.IsWindows()) Environment.FailFast(null);
            _exit(exitCode);
        })
        {
            IsBackground = true,
            Name = "exit watchdog",
        };
        thread.Start();
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void _exit(int status);
}
