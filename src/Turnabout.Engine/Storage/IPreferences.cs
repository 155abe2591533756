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
}
