namespace Turnabout.Engine.Storage;

/// <summary>
/// Hears of every write of the player's data that failed (a full disk, a folder made read-only),
/// so that the game can tell the player once that progress is not being kept.
/// </summary>
public sealed class WriteFailures
{
    private readonly object gate = new();
    private Action<string>? listeners;

    /// <summary>The file of the first failed write, or null while every write has held.</summary>
    public string? First { get; private set; }

    /// <summary>Called by a store, on whatever thread wrote, each time a write fails.</summary>
    public void Report(string path)
    {
        Action<string>? tell;
        lock (gate)
        {
            if (First != null) return;
            First = path;
            tell = listeners;
            listeners = null;
        }
        tell?.Invoke(path);
    }

    /// <summary>Runs <paramref name="action"/> once, at the first failure (at once when one came already), on the thread that reported it.</summary>
    public void WhenFirst(Action<string> action)
    {
        string? already;
        lock (gate)
        {
            already = First;
            if (already == null) listeners += action;
        }
        if (already != null) action(already);
    }
}
