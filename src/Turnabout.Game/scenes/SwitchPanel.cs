using System.Numerics;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>A small panel of on-off rows over the settings panel, with its title and close button; rests lowered.</summary>
public static class SwitchPanel
{
    public static void Build(Node canvas, string name, string title, Action close,
        params (string Row, string Toggle, string Caption, Action Tap)[] rows)
    {
        // a dimmed screen that swallows taps, so the settings panel below waits for the close
        var root = Make.Image(canvas, name, "white", new(Layout.CanvasWidth, Layout.CanvasHeight), Vector2.Zero);
        root.Require<Image>().Tint = new Vector4(0, 0, 0, 0.45f);
        var stem = name.EndsWith("Panel", StringComparison.Ordinal) ? name[..^"Panel".Length] : name;
        var dialog = Make.Image(root, stem + "Dialog", "dialog-panel", new(900, 420), Vector2.Zero);
        Make.Label(dialog, stem + "Title", title, new(600, 70), new(0, 140), 48, color: MenuPanels.Dark).Require<Label>().Bold = true;
        Make.Button(dialog, stem + "Close", "close-button", new(64, 64), new(400, 150), close);
        for (var i = 0; i < rows.Length; i++)
        {
            var (rowName, toggleName, caption, tap) = rows[i];
            var row = Make.Button(dialog, rowName, "settings-row", new(800, 80), new(0, 30 - 100 * i), tap);
            Make.Label(row, rowName + "Text", caption, new(600, 50), new(-90, 0), 30, TextAlign.Left, MenuPanels.Dark);
            Make.Image(row, toggleName, Settings.SettingsOff, new(120, 64), new(320, 0), raycast: false);
        }
        root.SetAsFirstSibling();
    }
}
