using System.Runtime.InteropServices;

namespace Turnabout.Desktop.Audio;

/// <summary>
/// Sends the ALSA library's own error lines to nowhere. On a machine without a sound card it
/// prints dozens of them while the audio library looks for a device, for what is a normal
/// situation that the game reports in one line of its own. Sound itself is untouched.
/// </summary>
public static unsafe class AlsaQuiet
{
    /// <summary>Installs the silent handler in the ALSA library the audio library will load; true if there was one to quiet.</summary>
    public static bool Apply()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return false;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return false;
        var set = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler;
        // the handler is variadic in C; one that reads none of the extra arguments may ignore them
        return set(&Ignore) == 0;
    }

    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
