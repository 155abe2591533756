namespace Turnabout.Solver;

/// <summary>What a search found: a winning line, proof that there is none, or neither within the budget.</summary>
public enum Outcome
{
    Won,
    Lost,
    Unknown,
}
