using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Turnabout.Engine.Services;

namespace Turnabout.Engine.Storage;

/// <summary>
/// Makes one process the writer of a data folder: an advisory lock on the folder itself, held
/// while the game runs, so nothing done to a file in it (deleted, renamed, a folder or a link put
/// in its place) lets a second copy in. The system drops the lock when the process ends, however
/// it ends, so a killed game never blocks the next start. The file "turnabout.lock" beside it only
/// tells a second copy who holds the folder: the last holder's id.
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

    private bool holderWritten;

    /// <summary>Why no lock could be taken (a folder that cannot be written), or null when it is held.</summary>
    public string? Problem { get; }

    /// <summary>
    /// The folder's lock, or null when another running process holds it (<paramref name="holder"/>
    /// is then its process id, when known). A folder that cannot hold a lock at all gives an
    /// unheld lock with <see cref="Problem"/> set: nothing can be written there anyway.
    /// </summary>
    /// <param name="log">Hears of a lock file that had to be set aside.</param>
    public static DataFolderLock? TryTake(string folder, out int? holder, ILog? log = null)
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
        DataFolderLock? taken;
        try
        {
            taken = TakeLinux(full, path, out holder);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return TakePortable(full, path);
        }
        // before the game's log is open: what was set aside is said on the terminal
        if (taken is { Problem: null, holderWritten: false }) WriteHolder(path, log ?? new ConsoleLog());
        return taken;
    }

    /// <summary>The one line a second copy of the game shows.</summary>
    public static string BusyMessage(string folder, int? holder) =>
        $"the data folder {Path.GetFullPath(folder)} is in use by another copy of the game" +
        (holder is int pid ? string.Create(CultureInfo.InvariantCulture, $" (process {pid})") : "") +
        "; close that one first, or give this one another --data-dir";

    private static DataFolderLock? TakeLinux(string folder, string path, out int? holder)
    {
        holder = null;
        // The folder itself, opened by hand: the name of a file in it can be swapped away, the folder's own inode cannot.
        var fd = Open(folder, ReadOnly | OnlyFolder | CloseOnExec, 0);
        if (fd < 0) return new(folder, null, null, Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, LockExclusive | LockNonBlocking) == 0) return new(folder, handle, null, null);
        var error = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (error == WouldBlock)
        {
            holder = ReadHolder(path);
            return null;
        }
        // An exclusive lock over NFS needs a file open for writing, which a folder never is: the lock file it is, there.
        return error == BadHandle ? TakeFile(folder, path, out holder) : new(folder, null, null, Marshal.GetPInvokeErrorMessage(error));
    }

    private static DataFolderLock? TakeFile(string folder, string path, out int? holder)
    {
        holder = null;
        // no link followed and no waiting on a pipe; whatever else stands there is refused below
        var fd = Open(path, ReadWrite | Create | NoFollow | NonBlocking | CloseOnExec, 0x1A4 /* 0644 */);
        if (fd < 0) return new(folder, null, null, Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, LockExclusive | LockNonBlocking) == 0)
        {
            // written into the locked file itself: a file renamed over it would carry no lock
            try
            {
                RandomAccess.SetLength(handle, 0);
                RandomAccess.Write(handle, HolderText(), 0);
            }
            catch (IOException) { } // the id is only for the message
            return new(folder, handle, null, null) { holderWritten = true };
        }
        var error = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (error != WouldBlock) return new(folder, null, null, Marshal.GetPInvokeErrorMessage(error));
        holder = ReadHolder(path);
        return null;
    }

    private static DataFolderLock? TakePortable(string folder, string path)
    {
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.Write(HolderText());
            stream.Flush();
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

    // looked at, never opened blindly: a second copy must not hang on a pipe left in its place
    private static int? ReadHolder(string path)
    {
        var found = StoredFile.Read(path, 64);
        return found.Kind == StoredFile.Kinds.Regular
               && int.TryParse(Encoding.ASCII.GetString(found.Bytes!).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
            ? pid : null;
    }

    // The id is only for the message; the lock is what counts. Whatever stands in the file's place is set aside first.
    private static void WriteHolder(string path, ILog log)
    {
        new OwnFile(path, log, "Data folder lock", maxBytes: 64).ReadBytes();
        // a failed write costs only the id in a second copy's message: not worth a line
        new OwnFile(path, new MemoryLog(), "Data folder lock", maxBytes: 64).Write(HolderText());
    }

    private static byte[] HolderText() => Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");

    public void Dispose()
    {
        handle?.Dispose();
        portable?.Dispose();
    }

    private const int ReadOnly = 0, ReadWrite = 2, Create = 0x40, NonBlocking = 0x800, OnlyFolder = 0x10000, NoFollow = 0x20000,
        CloseOnExec = 0x80000;
    private const int LockExclusive = 2, LockNonBlocking = 4, WouldBlock = 11, BadHandle = 9;

    [LibraryImport("libc.so.6", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc.so.6", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
