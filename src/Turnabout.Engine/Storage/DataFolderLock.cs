using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Turnabout.Engine.Storage;

/// <summary>
/// Makes one process the writer of a data folder: an advisory lock on a file in it, held while the
/// game runs. The system drops the lock when the process ends, however it ends, so a killed game
/// never blocks the next start. The lock file itself stays; it only ever holds the last holder's id.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "turnabout.lock";

    private readonly SafeFileHandle? handle;
    private readonly FileStream? portable;

    private DataFolderLock(string folder, SafeFileHandle? handle, FileStream? portable, string? problem)
    {
        Folder = folder;
        this.handle = handle;
        this.portable = portable;
        Problem = problem;
    }

    public string Folder { get; }

    /// <summary>Why no lock could be taken (a folder that cannot be written), or null when it is held.</summary>
    public string? Problem { get; }

    /// <summary>
    /// The folder's lock, or null when another running process holds it (<paramref name="holder"/>
    /// is then its process id, when known). A folder that cannot hold a lock file at all gives an
    /// unheld lock with <see cref="Problem"/> set: nothing can be written there anyway.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out int? holder)
    {
        holder = null;
        var full = Path.GetFullPath(folder);
        var path = Path.Combine(full, FileName);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new(full, null, null, ex.Message);
        }

        if (!OperatingSystem.IsLinux()) return TakePortable(full, path);
        try
        {
            return TakeLinux(full, path, out holder);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return TakePortable(full, path);
        }
    }

    /// <summary>The one line a second copy of the game shows.</summary>
    public static string BusyMessage(string folder, int? holder) =>
        $"the data folder {Path.GetFullPath(folder)} is in use by another copy of the game" +
        (holder is int pid ? string.Create(CultureInfo.InvariantCulture, $" (process {pid})") : "") +
        "; close that one first, or give this one another --data-dir";

    private static DataFolderLock? TakeLinux(string folder, string path, out int? holder)
    {
        holder = null;
        // Opened by hand: the runtime's own file locking would refuse the open before we could ask who holds it.
        var fd = Open(path, ReadWrite | Create | CloseOnExec, 0x1A4 /* 0644 */);
        if (fd < 0) return new(folder, null, null, Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, LockExclusive | LockNonBlocking) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (error != WouldBlock)
            {
                handle.Dispose();
                return new(folder, null, null, Marshal.GetPInvokeErrorMessage(error));
            }
            holder = ReadHolder(handle);
            handle.Dispose();
            return null;
        }
        WriteHolder(handle);
        return new(folder, handle, null, null);
    }

    private static DataFolderLock? TakePortable(string folder, string path)
    {
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            WriteHolder(stream.SafeFileHandle);
            return new(folder, null, stream, null);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            return new(folder, null, null, ex.Message);
        }
    }

    private static int? ReadHolder(SafeFileHandle handle)
    {
        try
        {
            var buffer = new byte[32];
            var n = RandomAccess.Read(handle, buffer, 0);
            return int.TryParse(Encoding.ASCII.GetString(buffer, 0, n).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
                ? pid : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static void WriteHolder(SafeFileHandle handle)
    {
        try
        {
            // Padded to a fixed width, so a shorter id never leaves digits of a longer one behind.
            var text = Environment.ProcessId.ToString(CultureInfo.InvariantCulture).PadRight(20) + "\n";
            RandomAccess.Write(handle, Encoding.ASCII.GetBytes(text), 0);
        }
        catch (IOException)
        {
            // The id is only for the message; the lock is what counts.
        }
    }

    public void Dispose()
    {
        handle?.Dispose();
        portable?.Dispose();
    }

    private const int ReadWrite = 2, Create = 0x40, CloseOnExec = 0x80000;
    private const int LockExclusive = 2, LockNonBlocking = 4, WouldBlock = 11;

    [LibraryImport("libc.so.6", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc.so.6", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
