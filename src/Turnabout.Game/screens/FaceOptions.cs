using System.Text.Json;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// Card faces everyone can read: a four-colour deck (clubs green, diamonds blue) and large
/// corner ranks. Both off by default; kept in a file of the game's own, not the preferences.
/// </summary>
public static class FaceOptions
{
    public const string FourColourToggle = "FourColourOnOff";
    public const string LargeCornersToggle = "LargeCornersOnOff";

    public static bool fourColour { get => HostChoices.Current.FourColour; private set => HostChoices.Current.FourColour = value; }
    public static bool largeCorners { get => HostChoices.Current.LargeCorners; private set => HostChoices.Current.LargeCorners = value; }

    /// <summary>Where the choice is kept; none keeps it for this run only.</summary>
    public static ITextStore? Store { get => HostChoices.Current.Faces; set => HostChoices.Current.Faces = value; }

    /// <summary>The faces are to be drawn again (the desktop redraws the card sprites).</summary>
    public static event Action? Changed { add => HostChoices.Current.FacesChanged += value; remove => HostChoices.Current.FacesChanged -= value; }

    /// <summary>Reads the kept choice; anything unreadable leaves the normal faces.</summary>
    public static void load()
    {
        fourColour = largeCorners = false;
        if (Store?.Read() is not { } text) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var r = doc.RootElement;
            fourColour = r.TryGetProperty("fourColour", out var f) && f.ValueKind == JsonValueKind.True;
            largeCorners = r.TryGetProperty("largeCorners", out var l) && l.ValueKind == JsonValueKind.True;
        }
        catch (JsonException)
        {
            Store.SetAside("it is not a choice of faces");
        }
    }

    public static void toggleFourColour() => set(!fourColour, largeCorners);

    public static void toggleLargeCorners() => set(fourColour, !largeCorners);

    public static void set(bool four, bool large)
    {
        if ((four, large) == (fourColour, largeCorners)) return;
        (fourColour, largeCorners) = (four, large);
        Store?.Write(JsonSerializer.Serialize(new { fourColour, largeCorners }));
        HostChoices.Current.FacesChanged?.Invoke();
        showToggles();
    }

    /// <summary>The two switches of the settings panel show the choice.</summary>
    public static void showToggles()
    {
        show(FourColourToggle, fourColour);
        show(LargeCornersToggle, largeCorners);
    }

    private static void show(string toggle, bool on)
    {
        if (Tree.Find(toggle)?.Get<Image>() is { } image) image.Sprite = Sprites.Get(on ? Settings.SettingsOn : Settings.SettingsOff);
    }
}
