/*
 * Passes each saved-game call to one OwnFile, built from the data folder and the log, and holds no
 * copy of the text itself.
 */
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Game;

namespace Turnabout.Desktop.Host;

/// <summary>The game in progress, in "game.json" beside the preferences.</summary>
public sealed class ResumeStore : ISavedGameStore
{
    public const string FileName = "game.json";

    private readonly OwnFile file;

    public ResumeStore(string dataDir, ILog log) { file = new OwnFile(Path.Combine(dataDir, FileName), log); }

    public string? Read() => file.Read();
    public void Write(string text) => file.Write(text);
    /// <summary>
    /// Clearing deletes through the file object instead of writing empty text.
    /// </summary>
    public void Clear() => file.Delete();
    public void SetAside(string why) => file.SetAside(why);
}
