using System.Globalization;
using System.Text.Json;
using Raylib_cs;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;

namespace Turnabout.Desktop.Host;

/// <summary>
/// The window's size, place and fullscreen state, kept between runs in a file of the game's own
/// beside the preferences, and put back only where a screen still shows it. F11 goes fullscreen
/// (a borderless window over the whole screen, so no video mode changes) and back.
/// </summary>
public sealed class WindowPlace
{
    public const string FileName = "window.json";

    /// <summary>How much of the window's top must lie on one screen for it to be put back there.</summary>
    public const int GripWidth = 160, GripHeight = 40;

    public readonly record struct Place(int X, int Y, int Width, int Height, bool Fullscreen);
    public readonly record struct Screen(int X, int Y, int Width, int Height);

    private readonly OwnFile file;
    private readonly ILog log;
    private Place windowed;

    public WindowPlace(string dataDir, ILog log, WriteFailures? failures = null)
    {
        file = new OwnFile(Path.Combine(dataDir, FileName), log, "Window") { Failures = failures };
        this.log = log;
    }

    public static string Format(Place p) => JsonSerializer.Serialize(new { x = p.X, y = p.Y, width = p.Width, height = p.Height, fullscreen = p.Fullscreen });

    /// <summary>The place read back, or null for anything that is not one.</summary>
    public static Place? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return Read(doc.RootElement);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return null;
        }
    }

    /// <summary>The place in a window file's object; throws where it holds none.</summary>
    private static Place Read(JsonElement r)
    {
        var p = new Place(r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(),
            r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32(), r.GetProperty("fullscreen").GetBoolean());
        if (p.Width < Options.MinWidth || p.Height < Options.MinHeight || p.Width > Options.MaxSide || p.Height > Options.MaxSide)
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"a window of {p.Width}x{p.Height} is out of bounds"));
        return p;
    }

    /// <summary>
    /// The place, where one of the screens shows the top of the window (its title bar, to take
    /// hold of) and has room for its size; null where none does, so the default is taken.
    /// </summary>
    public static Place? OnScreen(Place p, IReadOnlyList<Screen> screens)
    {
        foreach (var s in screens)
        {
            if (s.Width <= 0 || s.Height <= 0) continue;
            var gripRight = p.X + Math.Min(GripWidth, p.Width);
            var fits = p.X >= s.X && p.Y >= s.Y && gripRight <= s.X + s.Width && p.Y + GripHeight <= s.Y + s.Height;
            if (fits && p.Width <= s.Width && p.Height <= s.Height) return p;
        }
        return null;
    }

    private static List<Screen> Screens()
    {
        var list = new List<Screen>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            list.Add(new Screen((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    private Place Current()
    {
        var at = Raylib.GetWindowPosition();
        return new Place((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    /// <summary>The place kept in the file, or null when there is none; a file that holds no place is set aside.</summary>
    internal Place? Saved() => file.TryReadJson("a window place", Read, out var saved) ? saved : null;

    /// <summary>Puts the window back where it was last time, if a screen still shows that place.</summary>
    public void Restore()
    {
        windowed = Current();
        if (Saved() is not { } saved) return;
        if (OnScreen(saved, Screens()) is not { } place)
        {
            log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Window: the last place ({saved.Width}x{saved.Height} at {saved.X},{saved.Y}) is on no screen now; opened at the default"));
            return;
        }
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        windowed = place with { Fullscreen = false };
        if (place.Fullscreen) ToggleFullscreen();
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleFullscreen()
    {
        if (!IsFullscreen) windowed = Current();
        Raylib.ToggleBorderlessWindowed();
        Remember();
    }

    /// <summary>Writes the place down: the windowed size and place, and whether it is fullscreen now.</summary>
    public void Remember()
    {
        var full = IsFullscreen;
        if (!full) windowed = Current();
        file.Write(Format(windowed with { Fullscreen = full }));
    }
}
