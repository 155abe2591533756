using System.Diagnostics;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Milestones of the start, in milliseconds since the process started, written to standard
/// error when TURNABOUT_START_TRACE is set: where the time to the first frame goes.
/// </summary>
internal static class StartTrace
{
    private static readonly bool On = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TURNABOUT_START_TRACE"));
    private static readonly DateTime ProcessStart = On ? Process.GetCurrentProcess().StartTime : default;

    public static void Mark(string what)
    {
        if (!On) return;
        var ms = (DateTime.Now - ProcessStart).TotalMilliseconds;
        Console.Error.WriteLine(FormattableString.Invariant($"start-trace {ms,7:0.0} ms [{Environment.CurrentManagedThreadId,2}] {what}"));
    }
}
