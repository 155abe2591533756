using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>A scene change behind the loading screen, run on the object that asks for it.</summary>
public static class SceneChange
{
    /// <summary>Starts the load; a scene this build does not have yet is logged and the player stays where they are.</summary>
    public static bool Start(Behaviour owner, string sceneName)
    {
        if (!CanStart(sceneName)) return false;
        owner.StartRoutine(GameMovements.GM.loadSceneAsync(sceneName));
        return true;
    }

    /// <summary>False while another change runs (the top bar stays tappable above the loading screen) and, with one log line, for a scene this build lacks.</summary>
    public static bool CanStart(string sceneName)
    {
        if (SceneLoader.IsLoading) return false;
        if (SceneLoader.Has(sceneName)) return true;
        Platform.Log.Info($"Scene '{sceneName}' is not available yet");
        return false;
    }
}
