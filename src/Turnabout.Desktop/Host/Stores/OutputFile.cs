using System.Runtime.InteropServices;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Whether a file named on the command line can take what the game will write there, found out
/// before any window opens. The file is really opened (or made and removed again): an open that
/// succeeds is the only sure answer. Nothing in an existing file is changed.
/// </summary>
public static partial class OutputFile
{
    /// <summary>Null when the game can write <paramref name="path"/>, else why not, as a few words.</summary>
    public static string? Problem(string path, bool png)
    {
        if (png && !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return "its name must end in .png";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException) { return OneLine(ex); }
        if (Directory.Exists(full)) return "it is a folder";

        if (OperatingSystem.IsLinux() && Kind(full) is { } kind)
        {
            // a pipe would hold the open until someone reads it; a device or /proc takes no lines
            if (kind != Regular && kind != Missing) return kind;
            if (kind == Missing && new FileInfo(full).LinkTarget != null) return "it is a symbolic link to nothing";
        }
        try
        {
            if (File.Exists(full))
            {
                // the system's files are marked read-only, even where root could open them
                if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(full) & Writable) == 0) return "it is read-only";
                using var _ = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                return null;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return OneLine(ex);
        }
        var folder = Path.GetDirectoryName(full)!;
        try
        {
            Directory.CreateDirectory(folder);
            new FileStream(full, FileMode.CreateNew, FileAccess.Write).Dispose();
            File.Delete(full);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"no file can be made in {folder}: {OneLine(ex)}";
        }
    }

    private const UnixFileMode Writable = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
    private const string Regular = "a regular file", Missing = "nothing yet";

    private static string OneLine(Exception ex) => ex.Message.ReplaceLineEndings(" ");

    /// <summary>What the path leads to, as words; null where it cannot be told.</summary>
    private static string? Kind(string path)
    {
        try
        {
            var (mode, error) = Stat(path);
            return error switch
            {
                0 => (mode & 0xF000) switch
                {
                    0x8000 => Regular,
                    0x4000 => "it is a folder",
                    0x1000 => "it is a named pipe, not a regular file",
                    0x2000 or 0x6000 => "it is a device, not a regular file",
                    0xC000 => "it is a socket, not a regular file",
                    _ => "it is not a regular file",
                },
                Enoent => Missing,
                Enotdir => "a part of its path is a file, not a folder",
                Eloop => "it is a loop of symbolic links",
                _ => null,
            };
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    private const int Enoent = 2, Enotdir = 20, Eloop = 40;

    // struct statx has one layout on every architecture: stx_mode is a u16 at 28
    private static unsafe (int Mode, int Error) Stat(string path)
    {
        var buffer = stackalloc byte[256];
        if (StatX(-100, path, 0, 0x1, buffer) != 0) return (0, Marshal.GetLastPInvokeError());
        return (*(ushort*)(buffer + 28), 0);
    }

    [LibraryImport("libc.so.6", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int StatX(int folderFd, string path, int flags, uint mask, byte* buffer);
}
