using Turnabout.Engine;

namespace Turnabout.Game;

/// <summary>Registers every scene of the game with a runtime and names the first one.</summary>
public static class Boot
{
    /// <summary>The program opens on the start-up under its turning card, which leads to Home.</summary>
    public const string FirstScene = LoadingScene.Name;

    public static void Register(Runtime runtime, BuildSettings? build = null)
    {
        // made now, on the thread that made the runtime: it takes what the host handed in there
        TableWiring.Wire(runtime.Own<GameContext>().Calls);
        runtime.Scenes.Register(HomeScene.Name, HomeScene.Build);
        runtime.Scenes.Register(GameplayScene.Name, GameplayScene.Build);
        runtime.Scenes.Register(LoadingScene.Name, LoadingScene.Builder(build ?? new BuildSettings()));
        runtime.Scenes.Register(CustomizeScene.Name, CustomizeScene.Build);
        runtime.Scenes.Register(StoreScene.Name, StoreScene.Build);
        SceneTrail.Watch(runtime);
    }

    /// <summary>
    /// For a run that opens straight on a table, without the start-up scene: the same marks it
    /// makes (a player who has never opened the store gets interstitials; the build is recorded).
    /// </summary>
    public static void MarkPlayer(bool amazon = false) => HomeLoading.markPlayer(amazon);
}
