namespace Turnabout.Solver;

/// <summary>
/// Finds a winning line from a table with full knowledge of its face-down cards, or proves that
/// there is none, for one game type's rules and one draw mode, within a budget of time and
/// memory. One search runs on the calling thread; a solver holds no state between searches,
/// so one solver may serve several threads.
/// </summary>
public sealed class Solver
{
    public RuleTables Rules { get; }
    public int Draw { get; }
    public SolverBudget Budget { get; }

    public Solver(RuleTables rules, int draw, SolverBudget? budget = null)
    {
        if (draw is not (1 or 3)) throw new ArgumentOutOfRangeException(nameof(draw), draw, "draw 1 or 3");
        Rules = rules;
        Draw = draw;
        Budget = budget ?? SolverBudget.Default;
    }

    public SolveResult Solve(SolverTable table, CancellationToken cancel = default)
    {
        table.Check();
        return new Search(this, table, cancel).Run();
    }
}
