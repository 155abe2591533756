using Turnabout.Model;

namespace Turnabout.Solver;

/// <summary>
/// Finds a winning line from a table with full knowledge of its face-down cards, or proves that
/// there is none, for one game type and one draw mode, within a budget of time and memory.
/// A search runs on the calling thread and can be cancelled; a solver holds no state between
/// searches, so one solver may serve several threads.
/// </summary>
public sealed class Solver
{
    public GameType GameType { get; }
    public int Draw { get; }
    public SolverBudget Budget { get; }

    internal RuleTables Rules { get; }

    public Solver(GameType gameType, int draw, SolverBudget? budget = null)
    {
        if (draw is not (1 or 3)) throw new ArgumentOutOfRangeException(nameof(draw), draw, "draw 1 or 3");
        GameType = gameType;
        Draw = draw;
        Budget = budget ?? SolverBudget.Default;
        Rules = RuleTables.For(gameType);
    }

    /// <summary>Searches from the table; throws <see cref="ArgumentException"/> for a table no game can reach (cards missing or twice, a face-down card on top).</summary>
    public SolveResult Solve(Table table, CancellationToken cancel = default) =>
        new Search(this, SolverTable.From(table), cancel).Run();

    /// <summary>
    /// Whether a win is still left from the table, with full knowledge of its face-down cards:
    /// true when a winning line was found, false when the search proved there is none, null
    /// when the budget ran out or the search was cancelled first.
    /// </summary>
    public bool? WinLeft(Table table, CancellationToken cancel = default) => Solve(table, cancel).Outcome switch
    {
        Outcome.Won => true,
        Outcome.Lost => false,
        _ => null,
    };
}
