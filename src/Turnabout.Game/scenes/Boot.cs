using Turnabout.Engine;

namespace Turnabout.Game;

/// <summary>Registers every scene of the game with a runtime and names the first one.</summary>
public static class Boot
{
    public const string FirstScene = HomeScene.Name;

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(HomeScene.Name, HomeScene.Build);
        runtime.Scenes.Register(GameplayScene.Name, GameplayScene.Build);
    }

    /// <summary>
    /// The start-up marks every run makes before the first scene: a player who has never opened
    /// the store gets interstitials, and this build is not the Amazon one.
    /// </summary>
    public static void MarkPlayer()
    {
        if (Keys.Unlocked("card-back").Get() == 0) Keys.PlayerGetsAds.Set(1);
        Keys.Amazon.Set(0);
    }
}
