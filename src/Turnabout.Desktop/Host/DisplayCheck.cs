namespace Turnabout.Desktop.Host;

/// <summary>Tells, before any native call, whether a window can be opened at all.</summary>
public static class DisplayCheck
{
    /// <summary>Null when a display looks available, else the reason in a few words.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "no display available (DISPLAY is not set)";
    }

    public static string? Problem() => Problem(Environment.GetEnvironmentVariable);
}
