using Turnabout.Model;

namespace Turnabout.Solver;

/// <summary>
/// What a hint shows: the step, and whether it is the first step of a winning line or, when
/// the search found none in time (or proved that none is left), the best move in sight.
/// </summary>
/// <param name="Step">The step to show, or null when nothing at all can be done.</param>
/// <param name="Search">What the search behind it found: won (the step starts a winning line), lost (no win is left) or unknown.</param>
public sealed record HintAnswer(Step? Step, Outcome Search)
{
    /// <summary>The step is the best move in sight, not part of a line known to win.</summary>
    public bool FellBack => Search != Outcome.Won;
}

/// <summary>
/// The next step to suggest from a table: the first step of a winning line when the solver
/// finds one quickly; otherwise the most promising move the player can see for themselves.
/// </summary>
public static class Hints
{
    /// <summary>
    /// A hint's search: short enough that the answer shows without a wait the player notices,
    /// the rest of the 100 ms left for reading the table and starting the search.
    /// </summary>
    public static readonly TimeSpan SearchTime = TimeSpan.FromMilliseconds(80);

    /// <summary>The step to show, or null when nothing at all can be done (not even a tap on the stock).</summary>
    public static Step? Next(Solver solver, Table table, CancellationToken cancel = default) => Find(solver, table, cancel).Step;

    /// <summary>The hint with where it comes from; the search takes the solver's budget, at most <see cref="SearchTime"/>.</summary>
    public static HintAnswer Find(Solver solver, Table table, CancellationToken cancel = default)
    {
        var quick = solver.Budget.Time <= SearchTime ? solver
            : new Solver(solver.GameType, solver.Draw, solver.Budget with { Time = SearchTime });
        var result = quick.Solve(table, cancel);
        if (result.Outcome == Outcome.Won && result.Line.Count > 0) return new(result.Line[0], Outcome.Won);
        return new(Visible(solver.GameType, table), result.Outcome == Outcome.Won ? Outcome.Unknown : result.Outcome);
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
