using System.Runtime.InteropServices;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Shows the back buffer in the window without a swap, through the GLX extension Mesa's drivers
/// offer: the back buffer keeps the frame, so the next one need only mend what changed in it.
/// </summary>
/// <remarks>
/// The driver sizes its back buffer to the window only after a swap, so a resized window needs
/// one before it is drawn; a copy beyond the back buffer is an X error, which is caught here.
/// </remarks>
internal sealed unsafe partial class BackBufferCopy
{
    private const string Gl = "libGL.so.1";
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> copy;

    private BackBufferCopy(nint function) { copy = (delegate* unmanaged<nint, nint, int, int, int, int, void>)function; }

    /// <summary>The copy for the current context; null where it is not a GLX one or the extension is missing.</summary>
    public static BackBufferCopy? Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == 0 || glXGetCurrentDrawable() == 0) return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, Xlib.XDefaultScreen(display)));
            if (extensions == null || !extensions.Split(' ').Contains(Extension)) return null;
            var function = glXGetProcAddressARB("glXCopySubBufferMESA");
            return function == 0 ? null : new BackBufferCopy(function);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Copies the areas (window pixels, y down) of the back buffer to the window, leaving the back buffer as it was; false on an X error.</summary>
    public bool Show(IReadOnlyList<PixelRect> areas, int windowHeight)
    {
        if (areas.Count == 0) return true;
        var display = glXGetCurrentDisplay();
        var drawable = glXGetCurrentDrawable();
        failed = false;
        // Xlib's own handler would end the process; a copy the driver refuses costs only this frame
        var previous = Xlib.XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&OnError);
        foreach (var area in areas) copy(display, drawable, area.X, windowHeight - area.Bottom, area.Width, area.Height);
        Xlib.XSync(display, 0);
        Xlib.XSetErrorHandler(previous);
        return !failed;
    }

    private static bool failed;

    [UnmanagedCallersOnly]
    private static int OnError(nint display, nint error)
    {
        failed = true;
        return 0;
    }

    [LibraryImport(Gl)] private static partial nint glXGetCurrentDisplay();
    [LibraryImport(Gl)] private static partial nint glXGetCurrentDrawable();
    [LibraryImport(Gl)] private static partial nint glXQueryExtensionsString(nint display, int screen);

    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);
}
