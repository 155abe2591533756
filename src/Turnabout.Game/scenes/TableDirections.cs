using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// The directions of the game type being played, over the table (F1), with the clock paused:
/// the rules in words. The demonstration lives on the home page, whose cards share the table's
/// card names.
/// </summary>
public static class TableDirections
{
    public const string Name = "TableDirections";

    private static readonly Vector4 Dark = new(0.16f, 0.2f, 0.24f, 1);
    private static readonly Vector4 Soft = new(0.33f, 0.38f, 0.43f, 1);

    public static void Build(Node canvas)
    {
        var type = Keys.GameType.Get();
        var panel = Make.Image(canvas, Name, "dialog-panel", new(900, 700), Vector2.Zero);
        Make.Label(panel, Name + "Title", DirectionsText.Title(type), new(780, 80), new(0, 270), 54, color: Dark).Require<Label>().Bold = true;
        Make.Label(panel, Name + "Rules", DirectionsText.Rules(type), new(780, 260), new(0, 100), 27, TextAlign.Left, Dark);
        Make.Label(panel, Name + "Draw", DirectionsText.Draw, new(780, 120), new(0, -110), 22, TextAlign.Left, Soft);
        Make.TextButton(panel, Name + "Back", "button-green", "Back to the game", new(380, 96), new(0, -270), close, 32);
        panel.SetAsFirstSibling();
    }

    public static bool isOpen() => PanelStack.isOpen(Name);

    /// <summary>Over the bare table only: a panel already up keeps its place.</summary>
    public static void open()
    {
        if (Tree.Find(Name) is not { } panel || PanelStack.isBlocked()) return;
        PanelStack.open(panel, pauseClock: true);
    }

    public static void close()
    {
        if (!isOpen()) return;
        PanelStack.close(Name, resumeClock: GameplayFunctions.timerStart);
    }
}
