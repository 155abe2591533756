/*
 * Binds the libX11, libXi and libc functions through which managed code can hold its own X
 * connection, with the constants and struct layouts they take. The display from XOpenDisplay goes
 * into the other X calls until XCloseDisplay ends it. Events chosen with XSelectInput or
 * XISelectEvents are read by XNextEvent into a caller's buffer of EventSize bytes. The libc calls
 * let a thread wait in poll on the connection's descriptor and on an eventfd that another thread
 * writes to. Nothing is checked or freed here: results, buffers and handles are the caller's to
 * look after.
 */
using System.Runtime.InteropServices;

namespace Turnabout.Desktop.Host;

/// <summary>The few X11, X input extension and libc calls the window's companion connection and the back buffer copy need.</summary>
internal static unsafe partial class Xlib
{
    /// <summary>
    /// A missing library shows only at the first call into it, as the DllNotFoundException that
    /// XErrors.Install catches.
    /// </summary>
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    public const int KeyPress = 2;
    public const int KeyRelease = 3;
    public const int FocusOut = 10;
    public const int Expose = 12;
    public const int DestroyNotify = 17;
    public const int MapNotify = 19;
    public const int ClientMessage = 33;
    public const int GenericEvent = 35;
    public const int XIAllMasterDevices = 1;
    /// <summary>
    /// Also a bit position in XIEventMask.Mask: 15 is bit 7 of byte 1 and 16 is bit 0 of byte 2, so
    /// selecting both takes a MaskLen of at least 3.
    /// </summary>
    public const int XIRawButtonPress = 15;
    public const int XIRawButtonRelease = 16;
    public const nint XaCardinal = 6;
    public const nint KeyPressMask = 1 << 0;
    public const nint KeyReleaseMask = 1 << 1;
    public const nint FocusChangeMask = 1 << 21;
    public const nint ExposureMask = 1 << 15;
    public const nint StructureNotifyMask = 1 << 17;
    public const uint ShiftMask = 1 << 0;
    public const uint ControlMask = 1 << 2;

    /// <summary>An XEvent is a union of 24 longs.</summary>
    public const int EventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [LibraryImport(X11)] public static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] public static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] public static partial int XConnectionNumber(nint display);
    [LibraryImport(X11)] public static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] public static partial int XDefaultScreen(nint display);
    /// <summary>
    /// Counts events Xlib has already read too, which poll on the descriptor can't see; drain these
    /// before waiting, since XNextEvent blocks on an empty queue.
    /// </summary>
    [LibraryImport(X11)] public static partial int XPending(nint display);
    [LibraryImport(X11)] public static partial int XNextEvent(nint display, byte* ev);
    [LibraryImport(X11)] public static partial int XFlush(nint display);
    [LibraryImport(X11)] public static partial int XSync(nint display, int discard);
    /// <summary>
    /// The handler is one for the whole process, not for each display.
    /// </summary>
    [LibraryImport(X11)] public static partial nint XSetErrorHandler(nint handler);
    [LibraryImport(X11)] public static partial int XFree(nint data);
    [LibraryImport(X11)] public static partial int XSendEvent(nint display, nint window, int propagate, nint mask, byte* ev);
    /// <summary>
    /// A GenericEvent's data is there only after this returns nonzero, and must then be released
    /// with XFreeEventData.
    /// </summary>
    [LibraryImport(X11)] public static partial int XGetEventData(nint display, byte* cookie);
    [LibraryImport(X11)] public static partial void XFreeEventData(nint display, byte* cookie);
    [LibraryImport(X11)] public static partial int XFetchName(nint display, nint window, out nint name);
    [LibraryImport(X11)] public static partial int XGetPointerMapping(nint display, byte* map, int count);
    [LibraryImport(X11)] public static partial int XSelectInput(nint display, nint window, nint mask);
    [LibraryImport(X11)] public static partial int XkbSetDetectableAutoRepeat(nint display, int detectable, out int supported);
    /// <summary>
    /// Gives 0 where the key has no symbol in that group, which XKeySyms.ToKey turns into Null.
    /// </summary>
    [LibraryImport(X11)] public static partial ulong XkbKeycodeToKeysym(nint display, byte keycode, int group, int level);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    public static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [LibraryImport(X11)]
    public static partial int XQueryPointer(nint display, nint window, out nint root, out nint child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    /// <summary>
    /// Returns 0 on success, unlike XQueryTree. Offset and length count 32-bit units, yet items of
    /// format 32 come back as C longs, 8 bytes each on 64-bit Linux; free data with XFree.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete,
        nint requestedType, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(Xi)] public static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] public static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);

    /// <summary>
    /// Reads and writes on this descriptor carry an 8-byte counter; a read resets it to zero.
    /// </summary>
    [LibraryImport("libc", SetLastError = true)] public static partial int eventfd(uint initial, int flags);
    [LibraryImport("libc", SetLastError = true)] public static partial nint read(int fd, byte* buffer, nint count);
    [LibraryImport("libc", SetLastError = true)] public static partial nint write(int fd, byte* buffer, nint count);
    [LibraryImport("libc", SetLastError = true)] public static partial int close(int fd);
    [LibraryImport("libc", SetLastError = true)] public static partial int poll(PollFd* fds, nuint count, int timeoutMs);

    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    public const short PollIn = 1;
    /// <summary>
    /// With this flag a read of a zero counter fails at once instead of blocking.
    /// </summary>
    public const int EfdNonBlock = 0x800;
    public const int EfdCloexec = 0x80000;
}
