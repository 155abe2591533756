using Turnabout.Engine;

namespace Turnabout.Game;

/// <summary>Registers every scene of the game with a runtime and names the first one.</summary>
public static class Boot
{
    public const string FirstScene = "Gameplay";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register("Gameplay", GameplayScene.Build);
    }
}
