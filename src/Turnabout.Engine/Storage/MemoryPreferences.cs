namespace Turnabout.Engine.Storage;

/// <summary>Preferences kept in memory only: for tests and as the fallback when nothing can be stored.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) { values[key] = value; Changed(); }

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) { values[key] = value; Changed(); }

    /// <summary>How many times a file-backed store would have written its file: once a write, once a batch.</summary>
    public int Changes { get; private set; }

    private int batchDepth;
    private bool batchWrote;

    private void Changed()
    {
        if (batchDepth > 0) batchWrote = true;
        else Changes++;
    }

    public void Batch(Action writes)
    {
        batchDepth++;
        try { writes(); }
        finally
        {
            if (--batchDepth == 0 && batchWrote)
            {
                batchWrote = false;
                Changes++;
            }
        }
    }

    public IReadOnlyDictionary<string, object> Values => values;
}
