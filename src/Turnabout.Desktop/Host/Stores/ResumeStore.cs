using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Game;

namespace Turnabout.Desktop.Host;

/// <summary>
/// The game in progress, in "game.json" beside the preferences. Writes go to the kept files'
/// queue, the newest text only: a flush to disk can take long on a busy machine, and the frame
/// loop must not stall on it (a click shorter than the stall would be lost). Queued behind the
/// preferences, the save's removal at a game's end lands only after the game is counted.
/// </summary>
public sealed class ResumeStore : ISavedGameStore
{
    public const string FileName = "game.json";

    private readonly OwnFile file;
    private readonly WriteQueue queue;

    /// <param name="queue">The kept files' queue; without one the store has its own.</param>
    public ResumeStore(string dataDir, ILog log, WriteFailures? failures = null, WriteQueue? queue = null)
    {
        this.queue = queue ?? new WriteQueue();
        file = new OwnFile(Path.Combine(dataDir, FileName), log, "Saved game") { Failures = failures ?? WriteFailures.Shared, Queue = queue };
    }

    /// <summary>The saved text, a JSON object whose content the game checks; anything else is set aside.</summary>
    public string? Read() => file.ReadJsonText("a saved game");

    public void Write(string text) => file.Write(text);

    public void Clear() => file.Delete();

    // in the queue, so that a write asked before it cannot bring the file back afterwards
    public void SetAside(string why) => queue.Post(file, () => file.SetAside(why));

    /// <summary>Waits (a little) for the writes asked so far.</summary>
    public bool Flush(TimeSpan? limit = null) => queue.Flush(limit);
}
