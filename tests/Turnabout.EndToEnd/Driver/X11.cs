using System.Runtime.InteropServices;

namespace Turnabout.EndToEnd.Driver;

/// <summary>
/// The few Xlib calls these tests make themselves: whether a display answers, a window's size,
/// and its pixels. Reading pixels in-process is fast enough to poll a window until it is still.
/// </summary>
internal static unsafe partial class X11
{
    private const string Lib = "libX11.so.6";
    private const int ZPixmap = 2;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    // Xlib's own handler ends the whole process on any error, such as asking for a window that
    // has just closed; this one lets the call fail and return nothing instead.
    private static readonly ErrorHandler IgnoreErrors = (_, _) => 0;
    private static readonly object Setup = new();
    private static bool ready;

    [LibraryImport(Lib)] private static partial int XInitThreads();
    [LibraryImport(Lib)] private static partial IntPtr XSetErrorHandler(IntPtr handler);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string name);
    [LibraryImport(Lib)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(Lib)] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport(Lib)] private static partial int XGetWindowAttributes(IntPtr display, ulong window, byte* attributes);
    [LibraryImport(Lib)] private static partial IntPtr XGetImage(IntPtr display, ulong window, int x, int y, uint width, uint height, ulong planeMask, int format);
    [LibraryImport(Lib)] private static partial int XDestroyImage(IntPtr image);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport(Lib)] private static partial int XSendEvent(IntPtr display, ulong window, int propagate, nint eventMask, byte* ev);
    [LibraryImport(Lib)] private static partial int XFlush(IntPtr display);

    /// <summary>Whether the library can be loaded at all (a machine without X has none).</summary>
    public static bool Available => NativeLibrary.TryLoad(Lib, out _);

    private static void EnsureSetup()
    {
        lock (Setup)
        {
            if (ready) return;
            XInitThreads();
            XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(IgnoreErrors));
            ready = true;
        }
    }

    /// <summary>A connection to the display, or zero when it does not answer (yet).</summary>
    public static IntPtr Open(string display)
    {
        EnsureSetup();
        return XOpenDisplay(display);
    }

    public static void Close(IntPtr display)
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
    }

    /// <summary>The window's inner size, or null when it cannot be read.</summary>
    public static (int Width, int Height)? Size(IntPtr display, ulong window)
    {
        // XWindowAttributes begins with int x, y, width, height; 512 bytes is well past its end
        var buffer = stackalloc byte[512];
        if (XGetWindowAttributes(display, window, buffer) == 0) return null;
        return (*(int*)(buffer + 8), *(int*)(buffer + 12));
    }

    /// <summary>
    /// Asks the window to close as a window manager does for its close button or Alt+F4: a
    /// WM_PROTOCOLS client message naming WM_DELETE_WINDOW, sent to the window's own client.
    /// (Destroying the window, as xdotool's windowclose does, asks nothing.)
    /// </summary>
    public static void RequestClose(IntPtr display, ulong window)
    {
        const int ClientMessage = 33;
        // XClientMessageEvent: type, serial, send_event, display, window, message_type, format, data.l[5]
        var ev = stackalloc byte[24 * 8];
        new Span<byte>(ev, 24 * 8).Clear();
        *(int*)ev = ClientMessage;
        *(IntPtr*)(ev + 24) = display;
        *(ulong*)(ev + 32) = window;
        *(nint*)(ev + 40) = XInternAtom(display, "WM_PROTOCOLS", 0);
        *(int*)(ev + 48) = 32;
        *(nint*)(ev + 56) = XInternAtom(display, "WM_DELETE_WINDOW", 0);
        *(nint*)(ev + 64) = 0; // CurrentTime
        if (XSendEvent(display, window, 0, 0, ev) == 0) throw new InvalidOperationException("the close request could not be sent");
        XFlush(display);
    }

    /// <summary>The window's pixels from row <paramref name="top"/> down; null when they cannot be read.</summary>
    public static Picture? Grab(IntPtr display, ulong window, int top = 0)
    {
        XSync(display, 0);
        if (Size(display, window) is not var (w, h) || w <= 0 || h <= 0) return null;
        top = Math.Clamp(top, 0, h - 1);
        h -= top;
        var image = XGetImage(display, window, 0, top, (uint)w, (uint)h, ulong.MaxValue, ZPixmap);
        if (image == IntPtr.Zero) return null;
        try
        {
            // struct XImage: width, height, xoffset, format (ints), data (pointer at 16),
            // ..., bytes_per_line at 44, bits_per_pixel at 48; a depth-24 visual's masks are 0xRRGGBB
            var p = (byte*)image;
            var data = *(byte**)(p + 16);
            var stride = *(int*)(p + 44);
            var bits = *(int*)(p + 48);
            if (bits != 32) throw new InvalidOperationException($"the display has {bits} bits a pixel; these tests read 32");
            var pixels = new int[w * h];
            for (var row = 0; row < h; row++)
                {
                var line = data + row * stride;
                for (var x = 0; x < w; x++)
                    pixels[row * w + x] = (int)(*(uint*)(line + 4 * x) & 0xFFFFFF);
            }
            return new Picture(w, h, pixels);
        }
        finally
        {
            XDestroyImage(image);
        }
    }
}
