/*
 * Tests the decision, made from environment variables alone, whether a window can be opened: null
 * means go ahead, and otherwise the result is the one line to report. A lookup function stands in
 * for the real environment, so no display is needed to run the cases.
 */
using Turnabout.Desktop.Host;

namespace Turnabout.Tests.Host;

public class DisplayCheckTests
{
    /// <summary>
    /// An empty variable counts the same as an unset one, and WAYLAND_DISPLAY only changes the
    /// wording once DISPLAY is missing.
    /// </summary>
    public static TheoryData<string?, string?, string?> Environments => new()
    {
        // DISPLAY, WAYLAND_DISPLAY, what the one line says (null: go ahead)
        { ":0", null, null },
        { ":99", "", null },
        // XWayland: both are set, and X is what the window talks to
        { ":1", "wayland-0", null },
        { "localhost:10.0", null, null },
        { null, null, "no display available (DISPLAY is not set)" },
        { "", null, "no display available (DISPLAY is not set)" },
        { null, "", "no display available (DISPLAY is not set)" },
        { "", "", "no display available (DISPLAY is not set)" },
        { null, "wayland-0", "no X display available (DISPLAY is not set; the game needs X11 or XWayland)" },
        { "", "wayland-1", "no X display available (DISPLAY is not set; the game needs X11 or XWayland)" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void The_environment_alone_tells_whether_a_display_is_named(string? display, string? wayland, string? expected)
    {
        // Records the names asked for, so that the last assertion fails if the check starts to
        // depend on another variable.
        var seen = new List<string>();
        string? Env(string name)
        {
            seen.Add(name);
            return name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => "unexpected" };
        }

        var problem = DisplayCheck.FromEnvironment(Env);
        // elsewhere the window library finds its own display
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) expected = null;
        Assert.Equal(expected, problem);
        Assert.All(seen, name => Assert.Contains(name, new[] { "DISPLAY", "WAYLAND_DISPLAY" }));
    }
}
