using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// A quiet word in a strip at the foot of the table, with the two ways on a player may want:
/// take the last move back, or a new game. Either goes with the strip.
/// </summary>
public static class TableNotice
{
    /// <summary>
    /// Builds the strip <paramref name="name"/>: its words at the left, Undo (usable when there is
    /// a move to take back) and New game at the right, named <paramref name="parts"/> + "Text", "Undo", "NewGame".
    /// </summary>
    public static Node show(string name, string parts, string words, float width, int textSize, Action hide)
    {
        var half = width / 2;
        var textWidth = width - 580;
        var notice = Make.Image(Piles.canvas, name, "hud-strip", new(width, 108), new(0, -470));
        Make.Label(notice, parts + "Text", words, new(textWidth, 60), new(-half + 40 + textWidth / 2, 0), textSize, TextAlign.Left, Make.Quiet);
        var undo = Make.TextButton(notice, parts + "Undo", "button-grey", "Undo", new(200, 76), new(half - 355, 0), () =>
        {
            hide();
            Tree.Get("UndoButton").Require<Undo>().undoMove();
        }, 28);
        // a table stuck from its deal has nothing to take back
        undo.Require<Button>().Interactable = Undo.count > 0;
        Make.TextButton(notice, parts + "NewGame", "button-green", "New game", new(220, 76), new(half - 130, 0), () =>
        {
            hide();
            GameMenu.M.NewGameMenuButton();
        }, 28);
        return notice;
    }
}
