using System.Runtime.InteropServices;

namespace Turnabout.Desktop.Host;

/// <summary>Tells, before the window is opened, whether it can be opened at all.</summary>
/// <remarks>
/// The bundled native library talks to X11 only, and it crashes the process instead of
/// returning when it cannot reach the display, so the display is tried here first.
/// </remarks>
public static partial class DisplayCheck
{
    /// <summary>Null when a display is named, else why none is (from the environment alone).</summary>
    public static string? FromEnvironment(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY"))) return null;
        return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
            ? "no display available (DISPLAY is not set)"
            : "no X display available (DISPLAY is not set; the game needs X11 or XWayland)";
    }

    /// <summary>Null when a window can be opened, else the reason in one line.</summary>
    public static string? Problem()
    {
        var problem = Open(out var probe);
        probe?.Dispose();
        return problem;
    }

    /// <summary>
    /// Null when a window can be opened, else the reason in one line. The probe's connection is
    /// handed back open: close it only once the window exists, so that the server never tears
    /// a client down while the window's own connection sets up its GL context.
    /// </summary>
    /// <remarks>
    /// The probe talks to the server through libxcb alone, never through Xlib: an Xlib display
    /// opened and closed in this process before the window library's own one shares Xlib's
    /// process-wide state with it, and starts on a long-served X server crashed inside window
    /// creation now and then.
    /// </remarks>
    public static string? Open(out IDisposable? probe)
    {
        probe = null;
        var fromEnvironment = FromEnvironment(Environment.GetEnvironmentVariable);
        if (fromEnvironment != null || !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return fromEnvironment;

        if (!NativeLibrary.TryLoad("libX11.so.6", out _))
            return "cannot open a window: the X11 client library (libX11.so.6) is not installed";
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var connection = xcb_connect(IntPtr.Zero, IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"cannot open the display {name}";
            if (xcb_connection_has_error(connection) != 0)
            {
                xcb_disconnect(connection);
                return $"cannot open the display {name}";
            }
            probe = new Probe(connection);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "cannot open a window: the X11 client library (libxcb.so.1) is not installed";
        }
    }

    private sealed class Probe(IntPtr connection) : IDisposable
    {
        private IntPtr connection = connection;

        public void Dispose()
        {
            if (connection == IntPtr.Zero) return;
            xcb_disconnect(connection);
            connection = IntPtr.Zero;
        }
    }

    [LibraryImport("libxcb.so.1")]
    private static partial IntPtr xcb_connect(IntPtr name, IntPtr screen);

    [LibraryImport("libxcb.so.1")]
    private static partial int xcb_connection_has_error(IntPtr connection);

    [LibraryImport("libxcb.so.1")]
    private static partial void xcb_disconnect(IntPtr connection);
}
