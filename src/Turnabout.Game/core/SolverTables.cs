using Turnabout.Solver;

namespace Turnabout.Game;

/// <summary>The solver for the game being played: the game type and draw mode stored now.</summary>
public static class SolverTables
{
    public static Solver.Solver forStoredGame(SolverBudget? budget = null) =>
        new(Piles.gameType, Keys.Draw.Get() == 3 ? 3 : 1, budget);
}
