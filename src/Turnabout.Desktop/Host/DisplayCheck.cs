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
        var fromEnvironment = FromEnvironment(Environment.GetEnvironmentVariable);
        if (fromEnvironment != null || !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return fromEnvironment;

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"cannot open the display {name}";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "cannot open a window: the X11 client library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
