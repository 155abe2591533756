using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Model;

namespace Turnabout.Game;

/// <summary>
/// The moves just undone, newest last, and the redo button that makes them again. A redo goes
/// through the same steps as the move made by hand (a draw, a tap's move to the pile the record
/// names), so counters, coins and statistics come out as they did. Any new record empties it.
/// </summary>
public sealed class Redo : Behaviour
{
    private static List<UndoneMove> undone => GameplayFunctions.table.Undone;

    public static int count => undone.Count;

    /// <summary>The undone moves, the next one to redo last.</summary>
    public static IReadOnlyList<UndoneMove> steps => undone;

    protected override void Update()
    {
        var any = undone.Count > 0;
        Node.Require<Image>().Enabled = any;
        Node.Require<Button>().Interactable = any;
    }

    /// <summary>Undo hands over the records it is about to take back.</summary>
    public static void remember(IReadOnlyList<Move> records) => undone.Add(new UndoneMove(records));

    public static void forget() => undone.Clear();

    /// <summary>Puts back a list saved with a game, oldest first.</summary>
    public static void restore(IEnumerable<UndoneMove> saved) => GameplayFunctions.table.RestoreUndone(saved);

    public void redoMove() => redoNewest();

    /// <summary>Makes the newest undone move again; false (and the list emptied) when the table no longer allows it.</summary>
    public static bool redoNewest()
    {
        if (undone.Count == 0) return false;
        if (PileCompare.PC.autocompleteRunning) return false;
        var step = undone[^1];
        undone.RemoveAt(undone.Count - 1);
        var session = GameplayFunctions.table;
        session.Replaying = true;
        bool done;
        try { done = replay(step); }
        finally { session.Replaying = false; }
        // a table that changed under the list (a setting, a restart) cannot take the rest either
        if (!done) undone.Clear();
        return done;
    }

    private static bool replay(UndoneMove step)
    {
        var first = step.Records[0];
        var newest = step.Records[^1];
        var stock = Piles.stock;
        var drawPile = stock.Require<DrawPile>();

        if (first.From == PileRole.WasteFront && first.To.IsStock)
        {
            if (stock.ChildCount > 0) return false;
            drawPile.drawCard();
            return true;
        }
        if (first.From.IsStock)
        {
            // the draw must take the very cards it took before, so the draw mode must give as many
            var drawn = Keys.Draw.Get() == 1 ? 1 : Math.Min(3, stock.ChildCount);
            if (drawn != step.Records.Count || stock.LastChild?.Name != newest.Card.Name) return false;
            drawPile.drawCard();
            return true;
        }

        if (Tree.Find(first.Card.Name) is not { } card || card.Parent is not { } pile) return false;
        if (Piles.roleOf(pile) != first.From || !CardState.isPlayable(card)) return false;
        return card.Require<PileDrag>().playTo(Piles.node(first.To));
    }
}
