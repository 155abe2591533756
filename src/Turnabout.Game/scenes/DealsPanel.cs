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

    public static void Build(Node canvas)
    {
        // a dimmed screen that swallows taps, so the settings panel below waits for the close
        var root = Make.Image(canvas, Name, "white", new(Layout.CanvasWidth, Layout.CanvasHeight), Vector2.Zero);
        root.Require<Image>().Tint = new Vector4(0, 0, 0, 0.45f);
        var dialog = Make.Image(root, "DealsDialog", "dialog-panel", new(900, 420), Vector2.Zero);
        Make.Label(dialog, "DealsTitle", "Deals", new(600, 70), new(0, 140), 48, color: MenuPanels.Dark).Require<Label>().Bold = true;
        Make.Button(dialog, "DealsClose", "close-button", new(64, 64), new(400, 150), close);
        (string row, string toggle, string caption, Action tap)[] rows =
        {
            ("WinnableDealsRow", WinnableToggle, "Winnable deals only (from the next deal)", toggleWinnable),
            ("WinLeftRow", WinLeftToggle, "Say when the game can no longer be won", toggleWinLeft),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var (rowName, toggleName, caption, tap) = rows[i];
            var row = Make.Button(dialog, rowName, "settings-row", new(800, 80), new(0, 30 - 100 * i), tap);
            Make.Label(row, rowName + "Text", caption, new(600, 50), new(-90, 0), 30, TextAlign.Left, MenuPanels.Dark);
            Make.Image(row, toggleName, Settings.SettingsOff, new(120, 64), new(320, 0), raycast: false);
        }
        root.SetAsFirstSibling();
    }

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
