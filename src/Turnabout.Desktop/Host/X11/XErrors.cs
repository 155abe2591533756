using System.Runtime.InteropServices;
using Turnabout.Engine.Services;

namespace Turnabout.Desktop.Host;

/// <summary>
/// The X errors of the window's own connection. Xlib's default handler ends the process at the
/// first error, so a window destroyed from outside (a session tool, a crashed manager) took the
/// game down without saving. Here an error on a window or drawable that is gone asks the game to
/// close, and the loop ends as for the close button, saving the game in progress.
/// </summary>
public static unsafe class XErrors
{
    private const byte BadWindow = 3, BadDrawable = 9;
    private static ILog? log;
    private static int told;

    public static void Install(ILog gameLog)
    {
        log = gameLog;
        try { Xlib.XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&OnError); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, nint error)
    {
        // XErrorEvent: type, display, resource id, serial, then the error code
        var code = *(byte*)(error + 32);
        if (code is BadWindow or BadDrawable)
        {
            WindowPoll.AskToClose();
            if (Interlocked.Exchange(ref told, 1) == 0) log?.Info("The window was destroyed from outside; closing");
        }
        return 0;
    }
}
