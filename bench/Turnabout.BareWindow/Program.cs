using System.Diagnostics;
using Raylib_cs;

namespace Turnabout.BareWindow;

/// <summary>
/// A window and nothing else: opens at 1280x720, shows one cleared frame, says when, and then
/// sleeps in the window's event wait until it is closed or ended. Arguments are ignored, so it
/// starts with the game's.
/// </summary>
public static class Program
{
    public static int Main()
    {
        var started = Process.GetCurrentProcess().StartTime;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare window");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(10, 11, 14, 255));
        Raylib.EndDrawing();
        Console.Out.WriteLine($"first-frame-ms {(long)(DateTime.Now - started).TotalMilliseconds}");
        Console.Out.Flush();
        Raylib.EnableEventWaiting();
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(10, 11, 14, 255));
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
