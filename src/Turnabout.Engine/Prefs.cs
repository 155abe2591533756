/*
 * Passes static preference calls straight to the store of whichever runtime is current on the
 * calling thread, keeping no state of its own.
 */
using Turnabout.Engine.Storage;

namespace Turnabout.Engine;

/// <summary>The game's entry point to the stored preferences of the current runtime.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up afresh on each call, so it follows a change of runtime; throws
    /// InvalidOperationException on a thread that has none.
    /// </summary>
    private static IPreferences Store => Runtime.Current.Preferences;
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void Batch(Action writes) => Store.Batch(writes);
}
