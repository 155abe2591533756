using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>The solver's two offers, opened from the settings panel: winnable deals only, and a word when no win is left.</summary>
public static class DealsPanel
{
    public const string Name = "DealsPanel";
    public const string WinnableToggle = "WinnableDealsOnOff";
    public const string WinLeftToggle = "WinLeftOnOff";

    public static void Build(Node canvas) =>
        SwitchPanel.Build(canvas, Name, "Deals", close,
            ("WinnableDealsRow", WinnableToggle, "Winnable deals only (from the next deal)", toggleWinnable),
            ("WinLeftRow", WinLeftToggle, "Say when the game can no longer be won", toggleWinLeft));

    public static bool isOpen() => Tree.IsRaised(Name);

    public static void open()
    {
        // the winnable setting is a file of its own, which may have changed since the scene was built
        showToggles();
        PanelStack.raise(Name);
    }

    public static void close() => PanelStack.lower(Name);

    public static void toggleWinnable()
    {
        WinnableDeals.setOn(!WinnableDeals.on);
        showToggles();
    }

    public static void toggleWinLeft()
    {
        Keys.WinLeftNotice.Set(Keys.WinLeftNotice.Get() == 1 ? 0 : 1);
        showToggles();
    }

    private static void showToggles()
    {
        show(WinnableToggle, WinnableDeals.on);
        show(WinLeftToggle, Keys.WinLeftNotice.Get() == 1);
    }

    private static void show(string toggle, bool on)
    {
        if (Tree.Find(toggle)?.Get<Image>() is { } image) image.Sprite = Sprites.Get(on ? Settings.SettingsOn : Settings.SettingsOff);
    }
}
