using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Turnabout.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash or a power loss leaves the old content or the new, never a
/// torn or missing file: the bytes go to a temporary file in the same folder, are flushed to the
/// disk and renamed over the old file, and then the folder itself is flushed so the rename holds.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> through <paramref name="tempPath"/>
    /// (which must lie in the same folder). On a failure the temporary file is removed and the
    /// exception passes to the caller; the file at the path is as it was.
    /// </summary>
    public static void Replace(string path, byte[] bytes, string tempPath) => Replace(path, stream => stream.Write(bytes), tempPath);

    /// <summary>The same for content written straight to the temporary file's stream (a large file need not be held whole).</summary>
    public static void Replace(string path, Action<Stream> write, string tempPath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tempPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* only clutter */ }
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>
    /// The last step of a replace for a temporary file written (and flushed to the disk) by the
    /// caller: renamed over <paramref name="path"/>, the rename made to hold. A failure passes to the caller.
    /// </summary>
    public static void Commit(string tempPath, string path)
    {
        File.Move(tempPath, path, overwrite: true);
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>The temporary name a process uses beside <paramref name="path"/>: one per process, so two copies never write into each other's.</summary>
    public static string TempPathFor(string path) => $"{path}.tmp-{Environment.ProcessId}";

    /// <summary>A copy killed between writing its temporary file and the rename leaves that file behind; this clears those of processes gone.</summary>
    public static void RemoveStaleTempFiles(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(folder)) return;
            var prefix = Path.GetFileName(path) + ".tmp-";
            foreach (var temp in Directory.EnumerateFiles(folder, prefix + "*"))
            {
                var suffix = Path.GetFileName(temp)[prefix.Length..];
                if (!int.TryParse(suffix, NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
                if (pid != Environment.ProcessId && IsRunning(pid)) continue;
                try { File.Delete(temp); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* the next start tries again */ }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left-over temporary files are only clutter.
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    // Without this a power loss right after the rename may bring back the old name's entry.
    private static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var fd = Open(folder, ReadOnlyDirectory);
            if (fd < 0) return;
            using var handle = new SafeFileHandle(fd, ownsHandle: true);
            FileSync(fd);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // No glibc: the file itself is already on the disk.
        }
    }

    private const int ReadOnlyDirectory = 0x10000 | 0x80000; // O_RDONLY | O_DIRECTORY | O_CLOEXEC

    [LibraryImport("libc.so.6", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FileSync(int fd);
}
