using System.Globalization;
using System.Runtime.InteropServices;

namespace Turnabout.Bench;

/// <summary>What Linux's /proc says about another process: CPU time used and resident memory.</summary>
public static partial class ProcStats
{
    private const int ScClkTck = 2;

    private static readonly long TicksPerSecond = ReadClockTicks();

    /// <summary>User plus system CPU seconds the process has used so far, all threads together.</summary>
    public static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // the command name sits in parentheses and may hold spaces; the fields after it are plain
        var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the line, 12 and 13 after the name and state
        var utime = long.Parse(rest[11], CultureInfo.InvariantCulture);
        var stime = long.Parse(rest[12], CultureInfo.InvariantCulture);
        return (utime + stime) / (double)TicksPerSecond;
    }

    /// <summary>A memory figure of /proc/PID/status in bytes ("VmRSS:" resident now, "VmHWM:" its peak), or -1.</summary>
    public static long Memory(int pid, string field)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
            var kb = line[field.Length..].Trim().Split(' ')[0];
            return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
        }
        return -1;
    }

    /// <summary>Asks the process to end (SIGTERM), as closing it from outside would.</summary>
    public static void Terminate(int pid) => kill(pid, SigTerm);

    private const int SigTerm = 15;

    private static long ReadClockTicks()
    {
        try
        {
            var ticks = sysconf(ScClkTck);
            return ticks > 0 ? ticks : 100;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return 100;
        }
    }

    [LibraryImport("libc")]
    private static partial long sysconf(int name);

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);
}
