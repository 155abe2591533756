namespace Turnabout.Engine.Services;

/// <summary>The engine's log: one plain line per entry.</summary>
public interface ILog
{
    /// <summary>A note for the log alone: what happened, nothing the player must act on.</summary>
    void Info(string line);

    /// <summary>Something the player should hear of (a file set aside, a setting refused); shown on the terminal too.</summary>
    void Warn(string line) => Info(line);
}
