using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>The "Keys" panel, opened from the settings panel: every key the game answers and what it does.</summary>
public static class KeysPanel
{
    public const string Name = "KeysPanel";

    public static void Build(Node canvas)
    {
        // a dimmed screen that swallows taps, so the settings panel below waits for the close
        var root = Make.Image(canvas, Name, "white", new(Layout.CanvasWidth, Layout.CanvasHeight), Vector2.Zero);
        root.Require<Image>().Tint = new Vector4(0, 0, 0, 0.45f);
        var rows = KeyCommands.Bindings.Count;
        // Each row takes 52 and the title and margins 200: ten bindings give 720. Sixteen give
        // 1032, while seventeen give 1084 and outgrow the 1080-high canvas.
        var height = 200 + 52 * rows;
        var dialog = Make.Image(root, "KeysDialog", "dialog-panel", new(1100, height), Vector2.Zero);
        var top = height / 2f;
        var title = Make.Label(dialog, "KeysTitle", "Keys", new(600, 70), new(0, top - 70), 48, color: MenuPanels.Dark);
        title.Require<Label>().Bold = true;
        Make.Button(dialog, "KeysClose", "close-button", new(64, 64), new(500, top - 60), close);
        for (var i = 0; i < rows; i++)
        {
            var (keys, does) = KeyCommands.Bindings[i];
            // Counted down from the dialog's top edge; the last row's centre always ends 112 above
            // the bottom edge.
            var y = top - 140 - 52 * i;
            var key = Make.Label(dialog, "KeysKey" + i, keys, new(320, 44), new(-350, y), 28, TextAlign.Left, MenuPanels.Dark);
            key.Require<Label>().Bold = true;
            Make.Label(dialog, "KeysDoes" + i, does, new(660, 44), new(190, y), 26, TextAlign.Left, MenuPanels.Soft);
        }
        root.SetAsFirstSibling();
    }

    public static bool isOpen() => Tree.IsRaised(Name);

    public static void open() => PanelStack.raise(Name);

    public static void close() => PanelStack.lower(Name);
}
