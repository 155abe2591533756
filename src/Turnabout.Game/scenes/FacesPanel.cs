using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>The card-face switches, opened from the settings panel: four colours and large corners.</summary>
public static class FacesPanel
{
    public const string Name = "FacesPanel";

    public static void Build(Node canvas)
    {
        // a dimmed screen that swallows taps, so the settings panel below waits for the close
        var root = Make.Image(canvas, Name, "white", new(Layout.CanvasWidth, Layout.CanvasHeight), Vector2.Zero);
        root.Require<Image>().Tint = new Vector4(0, 0, 0, 0.45f);
        var dialog = Make.Image(root, "FacesDialog", "dialog-panel", new(900, 420), Vector2.Zero);
        Make.Label(dialog, "FacesTitle", "Card faces", new(600, 70), new(0, 140), 48, color: MenuPanels.Dark).Require<Label>().Bold = true;
        Make.Button(dialog, "FacesClose", "close-button", new(64, 64), new(400, 150), close);
        (string row, string toggle, string caption, Action tap)[] rows =
        {
            ("FourColourRow", FaceOptions.FourColourToggle, "Four colours (clubs green, diamonds blue)", FaceOptions.toggleFourColour),
            ("LargeCornersRow", FaceOptions.LargeCornersToggle, "Large corners", FaceOptions.toggleLargeCorners),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var (rowName, toggleName, caption, tap) = rows[i];
            var row = Make.Button(dialog, rowName, "settings-row", new(800, 80), new(0, 30 - 100 * i), tap);
            Make.Label(row, rowName + "Text", caption, new(600, 50), new(-90, 0), 30, TextAlign.Left, MenuPanels.Dark);
            Make.Image(row, toggleName, Settings.SettingsOff, new(120, 64), new(320, 0), raycast: false);
        }
        root.SetAsFirstSibling();
        FaceOptions.showToggles();
    }

    public static bool isOpen() => Tree.IsRaised(Name);

    public static void open() => PanelStack.raise(Name);

    public static void close() => PanelStack.lower(Name);
}
