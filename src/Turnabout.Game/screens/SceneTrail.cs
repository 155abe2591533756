using Turnabout.Engine;

namespace Turnabout.Game;

/// <summary>The scenes loaded so far, so the store's back buttons return to where the player came from.</summary>
public static class SceneTrail
{
    private const int Keep = 16;
    private static List<string> loaded => GameContext.Current.ScenesLoaded;

    public static IReadOnlyList<string> Loaded => loaded;

    public static void Watch(Runtime runtime)
    {
        loaded.Clear();
        runtime.Scenes.SceneLoaded += name =>
        {
            loaded.Add(name);
            if (loaded.Count > Keep) loaded.RemoveAt(0);
        };
    }

    /// <summary>
    /// Where a back button of the named store scene leads: the last scene before it that is not
    /// one of the two store scenes (the Store's back returns to "Customize" when it came from
    /// there); else the home page, or the table where there is no home page.
    /// </summary>
    public static string BackFrom(string scene)
    {
        var scenes = Runtime.Current.Scenes;
        for (var i = loaded.Count - 1; i >= 0; i--)
        {
            var name = loaded[i];
            if (name == scene || !scenes.Has(name)) continue;
            if (name == SceneNames.Store) continue;
            if (name == SceneNames.Customize && scene != SceneNames.Store) continue;
            return name;
        }
        return scenes.Has("Home") ? "Home" : SceneNames.Gameplay;
    }
}
