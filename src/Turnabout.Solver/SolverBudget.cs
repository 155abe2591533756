namespace Turnabout.Solver;

/// <summary>
/// How long a search may run (time on its core: a busy machine gives it as much work as an
/// idle one), how much memory its table of seen states may take, and how many states it may
/// look at (so a test's answer never hangs on the machine's speed).
/// </summary>
public sealed record SolverBudget(TimeSpan Time, long MemoryBytes, long States = long.MaxValue)
{
    /// <summary>One second on a core and 64 MiB: what a new deal may cost.</summary>
    public static readonly SolverBudget Default = new(TimeSpan.FromSeconds(1), 64L << 20);
}
