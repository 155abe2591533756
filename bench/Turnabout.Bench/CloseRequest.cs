using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Turnabout.Bench;

/// <summary>
/// Asks the game's window to close as a window manager's close button does (a WM_DELETE_WINDOW
/// client message), and times how long the process takes to end.
/// </summary>
public static unsafe partial class CloseRequest
{
    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial int XSendEvent(nint display, ulong window, int propagate, nint mask, byte* ev);
    [LibraryImport(X11)] private static partial int XFlush(nint display);

    /// <summary>Milliseconds from the request to the process's end; null where it could not be sent or the game outlived the patience.</summary>
    public static double? Time(Process game, TimeSpan patience)
    {
        if (Xdotool.WindowOf(game.Id) is not { } window) return null;
        nint display;
        try { display = XOpenDisplay(0); }
        catch (DllNotFoundException) { return null; }
        if (display == 0) return null;
        try
        {
            var ev = stackalloc byte[24 * 8];
            new Span<byte>(ev, 24 * 8).Clear();
            *(int*)ev = 33; // ClientMessage
            *(nint*)(ev + 24) = display;
            *(ulong*)(ev + 32) = window;
            *(nint*)(ev + 40) = XInternAtom(display, "WM_PROTOCOLS", 0);
            *(int*)(ev + 48) = 32;
            *(nint*)(ev + 56) = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            var clock = Stopwatch.StartNew();
            if (XSendEvent(display, window, 0, 0, ev) == 0) return null;
            XFlush(display);
            if (!game.WaitForExit(patience)) return null;
            return clock.Elapsed.TotalMilliseconds;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
