using Raylib_cs;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Every poll of the window goes through here. raylib answers <c>WindowShouldClose</c> from its
/// last poll only, clearing the window library's flag as it reads it, so a close request (the
/// title bar's ×, Alt+F4) seen by one poll is forgotten by the next; a frame polls several times.
/// </summary>
internal static class WindowPoll
{
    // set by the X companion's thread too
    private static volatile bool closeAsked;

    /// <summary>The window was asked to close, by any poll since the window opened.</summary>
    public static bool CloseAsked => closeAsked;

    /// <summary>The game's own close keys (Ctrl+Q, Ctrl+W) ask as the window manager would.</summary>
    public static void AskToClose() => closeAsked = true;

    public static void Poll()
    {
        Raylib.PollInputEvents();
        AfterPoll();
    }

    /// <summary>After a raylib call that polls on its own (EndDrawing).</summary>
    public static void AfterPoll()
    {
        if (Raylib.WindowShouldClose()) closeAsked = true;
    }
}
