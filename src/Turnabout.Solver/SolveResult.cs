namespace Turnabout.Solver;

/// <summary>
/// The answer of one search: for a win, the whole line from the given table, every step as the
/// player makes it; the states it looked at; the time it took on its core; the memory of its seen-states table.
/// </summary>
public sealed record SolveResult(Outcome Outcome, IReadOnlyList<Step> Line, long States, TimeSpan Elapsed, long TableBytes)
{
    /// <summary>Why a search gave up, for a result that is unknown: "time", "memory", "depth" or "cancelled".</summary>
    public string? GaveUp { get; init; }
}
