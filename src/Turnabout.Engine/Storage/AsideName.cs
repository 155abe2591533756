using System.Globalization;
using System.Runtime.InteropServices;

namespace Turnabout.Engine.Storage;

/// <summary>
/// Where a file that cannot be used is kept instead of being lost: "name.corrupt-stamp", then
/// "-2", "-3" and on, a name no file, folder or link holds yet.
/// </summary>
public static partial class AsideName
{
    /// <summary>The names to try, in order, for a file set aside at the given time.</summary>
    public static IEnumerable<string> Candidates(string path, DateTime stamp)
    {
        var stem = $"{path}.corrupt-{stamp.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        for (var n = 1; n < 1000; n++) yield return n == 1 ? stem : $"{stem}-{n}";
    }

    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>True when anything at all (a file, a folder, a link to nothing) holds the name.</summary>
    public static bool Taken(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    /// <summary>
    /// Moves whatever is at the path (a file, a folder, a pipe; a link itself, never what it
    /// points at) to the first free name; the name it took, or null with the reason (null too
    /// when no name was left).
    /// </summary>
    public static string? Move(string path, DateTime stamp, out string? error)
    {
        error = null;
        foreach (var aside in Candidates(path, stamp))
        {
            switch (Rename(path, aside, out error))
            {
                case Outcome.Moved: return aside;
                case Outcome.Taken: continue; // someone took that name meanwhile; try the next one
                default: return null;
            }
        }
        return null;
    }

    private enum Outcome { Moved, Taken, Failed }

    private static Outcome Rename(string from, string to, out string? error)
    {
        error = null;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // one step that never replaces what holds the new name, whatever is at the old one
                if (RenameAt2(AtCurrentFolder, from, AtCurrentFolder, to, NoReplace) == 0) return Outcome.Moved;
                var errno = Marshal.GetLastPInvokeError();
                if (errno == Eexist) return Outcome.Taken;
                if (errno is not (Einval or Enosys))
                {
                    error = Marshal.GetPInvokeErrorMessage(errno);
                    return Outcome.Failed;
                }
                // a file system without the no-replace rename: look, then rename
                if (Taken(to)) return Outcome.Taken;
                if (RenameAt(from, to) == 0) return Outcome.Moved;
                error = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
                return Outcome.Failed;
            }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { }
        }
        if (Taken(to)) return Outcome.Taken;
        try
        {
            if (Directory.Exists(from) && !IsLink(from)) Directory.Move(from, to);
            else File.Move(from, to, overwrite: false);
            return Outcome.Moved;
        }
        catch (IOException) when (Taken(to))
        {
            return Outcome.Taken;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return Outcome.Failed;
        }
    }

    private const int AtCurrentFolder = -100, NoReplace = 1;
    private const int Eexist = 17, Einval = 22, Enosys = 38;

    [LibraryImport("libc.so.6", EntryPoint = "renameat2", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int RenameAt2(int fromFolder, string from, int toFolder, string to, uint flags);

    [LibraryImport("libc.so.6", EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int RenameAt(string from, string to);
}
