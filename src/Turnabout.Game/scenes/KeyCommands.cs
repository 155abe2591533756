using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// What the keys do, each as the tap it stands for, so a key reaches only what the pointer
/// could reach at that moment (nothing under an open panel, nothing mid-drag).
/// </summary>
public static class KeyCommands
{
    /// <summary>The keys as the player reads them: the "Keys" panel and the command line's help.</summary>
    public static readonly IReadOnlyList<(string Keys, string Does)> Bindings =
    [
        ("Ctrl+Z", "undo the last move"),
        ("Ctrl+Shift+Z, Ctrl+Y", "redo a move just undone"),
        ("Space, D", "draw from the stock"),
        ("N, F2", "a new game (asks first when coins are at stake)"),
        ("H", "a hint"),
        ("Tab, arrows", "move the focus over cards, stock and buttons"),
        ("Enter", "play the focused card or press the focused button"),
        ("F11", "fullscreen and back"),
        ("F1", "the directions of the chosen or played game type"),
        ("Esc", "the game menu, or close the panel on top"),
        ("Ctrl+Q, Ctrl+W", "close the game (the game in progress is kept)"),
        ("0–9, Backspace, Enter", "type a deal's number in \"Deal by number\""),
    ];

    public static void undo() => press("UndoButton");

    public static void redo() => press("RedoButton");

    public static void draw() => press(Model.PileRole.Stock.NodeName);

    /// <summary>The solver's hint for the table in play.</summary>
    public static void hint() => Hint.H?.showHintCall();

    /// <summary>
    /// The directions of the game type chosen now, on the home page where they live: their panel and
    /// demonstration, as a type button shows them (but never starting the game, even once they are
    /// turned off). A panel already up, a load or a press in progress leaves it alone.
    /// </summary>
    public static void directions()
    {
        var rt = Runtime.Current;
        if (rt.Scenes.IsLoading || rt.Pointer.IsDown) return;
        if (onTable())
        {
            TableDirections.open();
            return;
        }
        if (rt.Scenes.ActiveName != HomeScene.Name) return;
        if (GameplayInstructions.instance is not { } gi || PanelStack.isBlocked()) return;
        var type = Keys.GameType.Get();
        if (Tree.Find(type + "Instructions") is not { } panel) return;
        gi.Directions(type);
        PanelStack.open(panel);
    }

    /// <summary>The menu's new game: at once with nothing at stake, else through its confirmation.</summary>
    public static void newGame()
    {
        if (!onTable()) return;
        if (PanelStack.isBlocked())
        {
            // a won game's results offer their own new game
            press("GameEndNewGame");
            return;
        }
        if (Tree.Find("MenuButton")?.Get<Button>() is not { Usable: true }) return;
        GameMenu.openMenu();
        GameMenu.M.NewGameMenuButton();
    }

    /// <summary>Taps the named button when a tap at its place would reach it.</summary>
    public static bool press(string name)
    {
        if (!onTable()) return false;
        if (Tree.Find(name) is not { } node || node.Get<Button>() is not { Usable: true } button) return false;
        if (node.Get<Image>() is not { Enabled: true } || !KeyFocus.reaches(node)) return false;
        ((ITapHandler)button).OnTap(new PointerEvent(KeyFocus.place(node), default, node));
        return true;
    }

    /// <summary>A table in play: loaded, and no drag in the player's hand.</summary>
    private static bool onTable()
    {
        var rt = Runtime.Current;
        return rt.Scenes.ActiveName == GameplayScene.Name && !rt.Scenes.IsLoading && !rt.Pointer.IsDown;
    }
}
