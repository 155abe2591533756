namespace Turnabout.Solver;

/// <summary>How long a search may run and how much memory its table of seen states may take.</summary>
public sealed record SolverBudget(TimeSpan Time, long MemoryBytes)
{
    /// <summary>One second and 64 MiB: what a new deal may cost.</summary>
    public static readonly SolverBudget Default = new(TimeSpan.FromSeconds(1), 64L << 20);
}
