using Turnabout.Model;

namespace Turnabout.Solver;

/// <summary>
/// The next step to suggest from a table: the first step of a winning line when the solver
/// finds one; otherwise the most promising move the player can see for themselves.
/// </summary>
public static class Hints
{
    /// <summary>The step to show, or null when nothing at all can be done (not even a tap on the stock).</summary>
    public static Step? Next(Solver solver, Table table, CancellationToken cancel = default)
    {
        var result = solver.Solve(table, cancel);
        if (result.Outcome == Outcome.Won && result.Line.Count > 0) return result.Line[0];
        return Visible(solver.GameType, table);
    }

    /// <summary>
    /// A move judged from the face-up cards alone: a card home first, then a run that turns up a
    /// face-down card, then the waste's card into the tableau, else a tap on the stock.
    /// </summary>
    public static Step? Visible(GameType type, Table table)
    {
        var sources = PileRole.Tableaus.Append(PileRole.WasteFront).ToArray();
        foreach (var from in sources)
        {
            if (table.Count(from) == 0 || !table.CanTake(from, table.Count(from) - 1)) continue;
            foreach (var f in PileRole.Foundations)
                if (type.MayMove(table, from, table.Count(from) - 1, f)) return Step.Move(table.Cards(from)[^1].Card, from, f);
        }
        foreach (var from in PileRole.Tableaus)
        {
            var first = FirstFaceUp(table, from);
            if (first <= 0) continue;
            if (ToTableau(type, table, from, first) is { } to) return Step.Move(table.Cards(from)[first].Card, from, to);
        }
        if (table.Count(PileRole.WasteFront) > 0 && ToTableau(type, table, PileRole.WasteFront, table.Count(PileRole.WasteFront) - 1) is { } wasteTo)
            return Step.Move(table.Cards(PileRole.WasteFront)[^1].Card, PileRole.WasteFront, wasteTo);
        if (table.StockAndWasteCount > 0) return Step.StockTap;
        return null;
    }

    private static int FirstFaceUp(Table table, PileRole pile)
    {
        var cards = table.Cards(pile);
        for (var i = 0; i < cards.Count; i++)
            if (cards[i].FaceUp) return i;
        return -1;
    }

    private static PileRole? ToTableau(GameType type, Table table, PileRole from, int index)
    {
        foreach (var to in PileRole.Tableaus)
            if (type.MayMove(table, from, index, to)) return to;
        return null;
    }
}
