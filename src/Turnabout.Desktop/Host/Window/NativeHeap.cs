using System.Runtime.InteropServices;

namespace Turnabout.Desktop.Host;

/// <summary>The C library's heap, where the driver keeps textures and the window library its buffers.</summary>
internal static partial class NativeHeap
{
    /// <summary>Hands the heap's free pages back to the system; false where the C library has no such call.</summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return malloc_trim(0) != 0; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
