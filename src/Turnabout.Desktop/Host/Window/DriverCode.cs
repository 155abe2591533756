using System.Globalization;
using System.Runtime.InteropServices;

namespace Turnabout.Desktop.Host;

/// <summary>
/// The software renderer's shader compiler is a library of some 100 MiB, of which compiling the
/// start's shaders leaves 40 to 50 MiB resident: more than the whole rest of the game's code.
/// It runs again only when a new kind of drawing needs a shader, so at rest its pages are let
/// go. They are the file's own unchanged pages: the system keeps them in its file cache, and a
/// later compile takes them back from there.
/// </summary>
internal static partial class DriverCode
{
    private const int DontNeed = 4;

    private static (nint Start, nint Length)[]? ranges;

    /// <summary>The compiler's pages that can go are let go; false where there is no such library here.</summary>
    public static bool Release()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // a library unloaded since would leave its addresses to other memory, which this must never touch
            if (ranges != null && !StillMapped(ranges, File.ReadLines("/proc/self/maps"), IsCompiler)) ranges = null;
            ranges ??= [.. CleanRanges(File.ReadLines("/proc/self/smaps"), IsCompiler)];
            foreach (var (start, length) in ranges) _ = madvise(start, length, DontNeed);
            return ranges.Length > 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            ranges = [];
            return false;
        }
    }

    private static bool IsCompiler(string path) => Path.GetFileName(path).StartsWith("libLLVM", StringComparison.Ordinal);

    /// <summary>
    /// The read-only mappings of the matching libraries in which no page was ever written: those
    /// can be dropped and read back unchanged. A mapping written at load (relocated, then made
    /// read-only) holds pages the file does not have, and is left alone.
    /// </summary>
    public static List<(nint Start, nint Length)> CleanRanges(IEnumerable<string> smaps, Func<string, bool> matches)
    {
        var found = new List<(nint, nint)>();
        (nint Start, nint Length)? current = null;
        var clean = false;
        foreach (var line in smaps)
        {
            if (IsHeader(line, out var start, out var end, out var perms, out var path))
            {
                if (current is { } c && clean) found.Add(c);
                var readOnly = perms.Length >= 4 && perms[0] == 'r' && perms[1] == '-' && perms[3] == 'p';
                current = readOnly && matches(path) ? (start, end - start) : null;
                clean = current != null;
                continue;
            }
            if (current == null) continue;
            if (line.StartsWith("Private_Dirty:", StringComparison.Ordinal) || line.StartsWith("Shared_Dirty:", StringComparison.Ordinal)
                || line.StartsWith("Anonymous:", StringComparison.Ordinal))
                clean &= Kilobytes(line) == 0;
        }
        if (current is { } last && clean) found.Add(last);
        return found;
    }

    /// <summary>Whether every range is still a read-only mapping of a matching library, as it was found.</summary>
    public static bool StillMapped(IReadOnlyList<(nint Start, nint Length)> ranges, IEnumerable<string> maps, Func<string, bool> matches)
    {
        var mapped = new HashSet<(nint, nint)>();
        foreach (var line in maps)
            if (IsHeader(line, out var start, out var end, out var perms, out var path) && perms is "r-xp" or "r--p" && matches(path))
                mapped.Add((start, end - start));
        foreach (var range in ranges)
            if (!mapped.Contains(range)) return false;
        return true;
    }

    // "7f12a0000000-7f12a4000000 r-xp 00000000 08:01 1234   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1"
    private static bool IsHeader(string line, out nint start, out nint end, out string perms, out string path)
    {
        start = end = 0;
        perms = path = "";
        var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 5 || parts[0].IndexOf('-') is not (> 0 and var dash)) return false;
        if (!long.TryParse(parts[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var s)
            || !long.TryParse(parts[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var e))
            return false;
        (start, end, perms) = ((nint)s, (nint)e, parts[1]);
        path = parts.Length == 6 ? parts[5].Trim() : "";
        return true;
    }

    private static long Kilobytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], CultureInfo.InvariantCulture, out var kb) ? kb : 1;
    }

    [LibraryImport("libc")]
    private static partial int madvise(nint address, nint length, int advice);
}
