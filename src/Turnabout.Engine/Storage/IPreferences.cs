namespace Turnabout.Engine.Storage;

/// <summary>
/// The persistent key-value store: 32-bit integers and strings under string keys,
/// always read with a default and written at once.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);

    /// <summary>
    /// Makes the writes inside <paramref name="writes"/> one change: a file-backed store holds its
    /// file back until they are all made, so a crash keeps all of them or none.
    /// </summary>
    void Batch(Action writes) => writes();
}
