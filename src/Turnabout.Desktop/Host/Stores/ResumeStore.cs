using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Game;

namespace Turnabout.Desktop.Host;

/// <summary>
/// The game in progress, in "game.json" beside the preferences. Writes go to a worker in the
/// order asked, the newest text only: a flush to disk can take long on a busy machine, and the
/// frame loop must not stall on it (a click shorter than the stall would be lost).
/// </summary>
public sealed class ResumeStore : ISavedGameStore
{
    public const string FileName = "game.json";

    private readonly OwnFile file;
    private readonly object gate = new();
    private Task chain = Task.CompletedTask;
    private string? latest;
    private bool writeQueued;

    public ResumeStore(string dataDir, ILog log, WriteFailures? failures = null)
    {
        file = new OwnFile(Path.Combine(dataDir, FileName), log, "Saved game") { Failures = failures ?? WriteFailures.Shared };
    }

    /// <summary>The saved text, a JSON object whose content the game checks; anything else is set aside.</summary>
    public string? Read()
    {
        Flush();
        return file.ReadJsonText("a saved game");
    }

    public void Write(string text)
    {
        lock (gate)
        {
            latest = text;
            if (writeQueued) return;
            writeQueued = true;
            Then(() =>
            {
                string? next;
                lock (gate)
                {
                    next = latest;
                    writeQueued = false;
                }
                if (next != null) file.Write(next);
            });
        }
    }

    public void Clear() => Replace(file.Delete);

    public void SetAside(string why) => Replace(() => file.SetAside(why));

    /// <summary>Waits (a little) for the writes asked so far, as the program ends.</summary>
    public void Flush(TimeSpan? limit = null)
    {
        Task last;
        lock (gate) last = chain;
        last.Wait(limit ?? TimeSpan.FromSeconds(5));
    }

    /// <summary>An operation that makes any text still waiting to be written out of date.</summary>
    private void Replace(Action action)
    {
        lock (gate)
        {
            latest = null;
            writeQueued = false;
            Then(action);
        }
    }

    private void Then(Action action) =>
        chain = chain.ContinueWith(_ => action(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
}
