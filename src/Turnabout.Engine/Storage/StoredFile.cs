using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Turnabout.Engine.Storage;

/// <summary>What was found at a path, and its bytes when it was a regular file small enough to read.</summary>
public readonly partial record struct StoredFile(StoredFile.Kinds Kind, byte[]? Bytes = null, string? What = null)
{
    /// <summary>
    /// <see cref="Dangling"/> is a symbolic link to nothing (<see cref="What"/> names where it
    /// points); a loop of links is <see cref="NotRegular"/>.
    /// </summary>
    public enum Kinds { Missing, Regular, Folder, NotRegular, TooLarge, Unreadable, Dangling }

    /// <summary>Why the thing found cannot be used as a file, for a log line: "a named pipe", "a folder", …</summary>
    public string Describe() => Kind switch
    {
        Kinds.Folder => "a folder",
        Kinds.Dangling => $"a link to nothing ({What})",
        Kinds.TooLarge => $"too large ({What})",
        Kinds.Unreadable => $"unreadable ({What})",
        _ => What ?? Kind.ToString(),
    };

    /// <summary>
    /// Reads a regular file of at most <paramref name="maxBytes"/>. Anything else (a pipe, which would
    /// block the read for good, a device such as /dev/zero, which never ends) is only named, never opened.
    /// </summary>
    public static StoredFile Read(string path, long maxBytes)
    {
        var found = Open(path, maxBytes, out var handle);
        if (handle == null) return found;
        using (handle)
        {
            try
            {
                long offset = 0;
                return Bounded(buffer =>
                {
                    var n = RandomAccess.Read(handle, buffer, offset);
                    offset += n;
                    return n;
                }, maxBytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return new(Kinds.Unreadable, What: ex.Message);
            }
        }
    }

    /// <summary>
    /// Opens a regular file of at most <paramref name="maxBytes"/> for reading, looking before it
    /// opens; <paramref name="handle"/> is null for anything else, which the result names.
    /// </summary>
    public static StoredFile Open(string path, long maxBytes, out SafeFileHandle? handle)
    {
        handle = null;
        if (OperatingSystem.IsLinux())
        {
            try { return OpenLinux(path, maxBytes, ReadOnly, out handle); }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { } // no glibc statx: the portable checks below
        }
        return OpenPortable(path, maxBytes, FileMode.Open, FileAccess.Read, out handle);
    }

    /// <summary>
    /// Opens the file for appending, made when missing, if it is a regular file (or a link to one):
    /// a pipe would block the open until someone reads, and a device is not a file to keep.
    /// </summary>
    public static StoredFile OpenAppend(string path, out SafeFileHandle? handle)
    {
        handle = null;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var found = OpenLinux(path, long.MaxValue, WriteOnly | Append, out handle);
                if (found.Kind != Kinds.Missing) return found;
                var fd = OpenFile(path, WriteOnly | Append | Create | Exclusive | NoFollow | NoControllingTerminal | CloseOnExec, 0x1A4 /* 0644 */);
                if (fd >= 0)
                {
                    handle = new SafeFileHandle(fd, ownsHandle: true);
                    return new(Kinds.Regular);
                }
                var error = Marshal.GetLastPInvokeError();
                // someone made it in between: looked at again from the start
                return error == Eexist ? OpenAppend(path, out handle) : new(Kinds.Unreadable, What: Marshal.GetPInvokeErrorMessage(error));
            }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { }
        }
        return OpenPortable(path, long.MaxValue, FileMode.Append, FileAccess.Write, out handle);
    }

    private static StoredFile OpenPortable(string path, long maxBytes, FileMode mode, FileAccess access, out SafeFileHandle? handle)
    {
        handle = null;
        try
        {
            if (Directory.Exists(path)) return new(Kinds.Folder);
            var info = new FileInfo(path);
            if (!info.Exists && mode == FileMode.Open)
                return info.LinkTarget is { } target ? new(Kinds.Dangling, What: target) : new(Kinds.Missing);
            if (info.Exists && info.Length > maxBytes) return new(Kinds.TooLarge, What: SizeText(info.Length));
            handle = File.OpenHandle(path, mode, access, FileShare.ReadWrite | FileShare.Delete);
            return new(Kinds.Regular);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new(Kinds.Unreadable, What: ex.Message);
        }
    }

    private static StoredFile OpenLinux(string path, long maxBytes, int access, out SafeFileHandle? handle)
    {
        handle = null;
        // Look before opening: opening a pipe waits for the other end, and opening a device may do things.
        var (mode, size, error) = Stat(AtCurrentFolder, path, 0);
        if (error is Enoent or Enotdir) return MissingOrDangling(path);
        if (error == Eloop) return new(Kinds.NotRegular, What: "a loop of symbolic links");
        if (error != 0) return new(Kinds.Unreadable, What: Marshal.GetPInvokeErrorMessage(error));
        if (KindOf(mode) is { } other) return other;
        if (size > maxBytes) return new(Kinds.TooLarge, What: SizeText(size));

        var fd = OpenFile(path, access | NonBlocking | NoControllingTerminal | CloseOnExec, 0);
        if (fd < 0)
        {
            var openError = Marshal.GetLastPInvokeError();
            return openError is Enoent or Enotdir ? MissingOrDangling(path) : new(Kinds.Unreadable, What: Marshal.GetPInvokeErrorMessage(openError));
        }
        var opened = new SafeFileHandle(fd, ownsHandle: true);
        // The same check on what was opened, in case the path changed in between.
        (mode, size, error) = Stat(fd, "", EmptyPath);
        StoredFile? refused = error != 0 ? new(Kinds.Unreadable, What: Marshal.GetPInvokeErrorMessage(error))
            : KindOf(mode) ?? (size > maxBytes ? new(Kinds.TooLarge, What: SizeText(size)) : null);
        if (refused is { } no)
        {
            opened.Dispose();
            return no;
        }
        // O_NONBLOCK changes nothing for a regular file; it is left on
        handle = opened;
        return new(Kinds.Regular);
    }

    private static StoredFile MissingOrDangling(string path)
    {
        var (mode, _, error) = Stat(AtCurrentFolder, path, NoFollowLink);
        if (error != 0 || (mode & TypeMask) != LinkType) return new(Kinds.Missing);
        string? target;
        try { target = new FileInfo(path).LinkTarget; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { target = null; }
        return new(Kinds.Dangling, What: target ?? "?");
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

    private const int AtCurrentFolder = -100, EmptyPath = 0x1000, NoFollowLink = 0x100;
    private const uint WantTypeAndSize = 0x1 | 0x200; // STATX_TYPE | STATX_SIZE
    private const int ReadOnly = 0, WriteOnly = 1, Create = 0x40, Exclusive = 0x80, NoControllingTerminal = 0x100, Append = 0x400,
        NonBlocking = 0x800, NoFollow = 0x20000, CloseOnExec = 0x80000;
    private const int Enoent = 2, Eexist = 17, Enotdir = 20, Eloop = 40;
    private const int TypeMask = 0xF000, RegularType = 0x8000, FolderType = 0x4000, PipeType = 0x1000,
        CharDeviceType = 0x2000, BlockDeviceType = 0x6000, SocketType = 0xC000, LinkType = 0xA000;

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
    private static partial int OpenFile(string path, int flags, int mode);
}
