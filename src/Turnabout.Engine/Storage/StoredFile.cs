using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Turnabout.Engine.Storage;

/// <summary>What was found at a path, and its bytes when it was a regular file small enough to read.</summary>
internal readonly partial record struct StoredFile(StoredFile.Kinds Kind, byte[]? Bytes = null, string? What = null)
{
    public enum Kinds { Missing, Regular, Folder, NotRegular, TooLarge, Unreadable }

    /// <summary>
    /// Reads a regular file of at most <paramref name="maxBytes"/>. Anything else (a pipe, which would
    /// block the read for good, a device such as /dev/zero, which never ends) is only named, never opened.
    /// </summary>
    public static StoredFile Read(string path, long maxBytes)
    {
        if (OperatingSystem.IsLinux())
        {
            try { return ReadLinux(path, maxBytes); }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { } // no glibc statx: the portable checks below
        }
        return ReadPortable(path, maxBytes);
    }

    private static StoredFile ReadPortable(string path, long maxBytes)
    {
        try
        {
            if (Directory.Exists(path)) return new(Kinds.Folder);
            var info = new FileInfo(path);
            if (!info.Exists) return new(Kinds.Missing);
            if (info.Length > maxBytes) return new(Kinds.TooLarge, What: SizeText(info.Length));
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return Bounded(stream.Read, maxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new(Kinds.Unreadable, What: ex.Message);
        }
    }

    private static StoredFile ReadLinux(string path, long maxBytes)
    {
        // Look before opening: opening a pipe waits for a writer, and opening a device may do things.
        var (mode, size, error) = Stat(AtCurrentFolder, path, 0);
        if (error is Enoent or Enotdir) return new(Kinds.Missing);
        if (error == Eloop) return new(Kinds.NotRegular, What: "a loop of symbolic links");
        if (error != 0) return new(Kinds.Unreadable, What: Marshal.GetPInvokeErrorMessage(error));
        if (KindOf(mode) is { } other) return other;
        if (size > maxBytes) return new(Kinds.TooLarge, What: SizeText(size));

        var fd = Open(path, ReadOnly | NonBlocking | NoControllingTerminal | CloseOnExec);
        if (fd < 0)
        {
            var openError = Marshal.GetLastPInvokeError();
            return openError is Enoent or Enotdir ? new(Kinds.Missing) : new(Kinds.Unreadable, What: Marshal.GetPInvokeErrorMessage(openError));
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        // The same check on what was opened, in case the path changed in between.
        (mode, _, error) = Stat(fd, "", EmptyPath);
        if (error != 0) return new(Kinds.Unreadable, What: Marshal.GetPInvokeErrorMessage(error));
        if (KindOf(mode) is { } changed) return changed;
        long offset = 0;
        return Bounded(buffer =>
        {
            var n = RandomAccess.Read(handle, buffer, offset);
            offset += n;
            return n;
        }, maxBytes);
    }

    /// <summary>Null for a regular file, else what it is.</summary>
    private static StoredFile? KindOf(int mode) => (mode & TypeMask) switch
    {
        RegularType => null,
        FolderType => new(Kinds.Folder),
        PipeType => new(Kinds.NotRegular, What: "a named pipe"),
        CharDeviceType or BlockDeviceType => new(Kinds.NotRegular, What: "a device"),
        SocketType => new(Kinds.NotRegular, What: "a socket"),
        _ => new(Kinds.NotRegular, What: "not a regular file"),
    };

    private delegate int Reader(Span<byte> buffer);

    /// <summary>Reads to the end, but never past the cap: a file can grow after it was looked at.</summary>
    private static StoredFile Bounded(Reader read, long maxBytes)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            var n = read(chunk);
            if (n == 0) return new(Kinds.Regular, buffer.ToArray());
            if (buffer.Length + n > maxBytes) return new(Kinds.TooLarge, What: "more than " + SizeText(maxBytes));
            buffer.Write(chunk, 0, n);
        }
    }

    private static string SizeText(long bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MiB" : $"{bytes} bytes";

    private const int AtCurrentFolder = -100, EmptyPath = 0x1000;
    private const uint WantTypeAndSize = 0x1 | 0x200; // STATX_TYPE | STATX_SIZE
    private const int ReadOnly = 0, NonBlocking = 0x800, NoControllingTerminal = 0x100, CloseOnExec = 0x80000;
    private const int Enoent = 2, Enotdir = 20, Eloop = 40;
    private const int TypeMask = 0xF000, RegularType = 0x8000, FolderType = 0x4000, PipeType = 0x1000,
        CharDeviceType = 0x2000, BlockDeviceType = 0x6000, SocketType = 0xC000;

    // struct statx has one layout on every architecture: stx_mode is a u16 at 28, stx_size a u64 at 40.
    private static unsafe (int Mode, long Size, int Error) Stat(int folderFd, string path, int flags)
    {
        var buffer = stackalloc byte[256];
        if (StatX(folderFd, path, flags, WantTypeAndSize, buffer) != 0) return (0, 0, Marshal.GetLastPInvokeError());
        return (*(ushort*)(buffer + 28), *(long*)(buffer + 40), 0);
    }

    [LibraryImport("libc.so.6", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int StatX(int folderFd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc.so.6", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
