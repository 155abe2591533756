namespace Turnabout.Engine.Storage;

/// <summary>
/// Hears of every write of the player's data that failed (a full disk, a folder made read-only),
/// so that the game can tell the player once that progress is not being kept.
/// </summary>
public sealed class WriteFailures
{
    /// <summary>Where the stores of the player's data report unless they are given another (one game to a process).</summary>
    public static WriteFailures Shared { get; } = new();

    private readonly object gate = new();
    private Func<string, bool>? listener;
    private bool told;

    /// <summary>The file of the first failed write, or null while every write has held.</summary>
    public string? First { get; private set; }

    /// <summary>Called by a store, on whatever thread wrote, each time a write fails.</summary>
    public void Report(string path)
    {
        // the listener is asked under the lock, so two failing writers never tell the player twice
        lock (gate)
        {
            First ??= path;
            if (told || listener == null) return;
            // a listener not ready yet (no window to tell in) is asked again at the next failure
            told = listener(path);
        }
    }

    /// <summary>
    /// Sets who hears of the failures: called at each one (on the thread that wrote) until it
    /// returns true, once it has told the player; at once when a failure came already.
    /// </summary>
    public void Tell(Func<string, bool> hear)
    {
        string? already;
        lock (gate)
        {
            listener = hear;
            told = false;
            already = First;
        }
        if (already != null) Report(already);
    }
}
