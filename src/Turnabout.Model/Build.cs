namespace Turnabout.Model;

/// <summary>How a pile builds: the rank each card steps by from the one below it.</summary>
public enum Build
{
    /// <summary>From aces up: each card one rank higher than the one it goes on.</summary>
    Up = 1,
    /// <summary>From kings down: each card one rank lower than the one it goes on.</summary>
    Down = -1,
}
