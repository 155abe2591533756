using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;

namespace Turnabout.Game;

/// <summary>
/// What the three rewarded-video offers share: the show step, the sound held silent while a
/// video plays, and the notifications answered by a log line.
/// </summary>
public static class RewardedVideo
{
    // the scene's effects source this step muted, so only that one is given back
    private static AudioSource? mutedEffects { get => GameContext.Current.MutedEffects; set => GameContext.Current.MutedEffects = value; }

    /// <summary>Shows a video when one is loaded, with the sound off; without one the reward is granted at once.</summary>
    public static void show(Action grant)
    {
        if (!Platform.Ads.IsLoaded(AdType.RewardedVideo))
        {
            grant();
            return;
        }
        muteSound();
        // a show refused outright sends no notification: the sound must not wait for one
        if (!Platform.Ads.Show(AdType.RewardedVideo)) restoreSound();
    }

    private static void muteSound()
    {
        if (Tree.Find("TopBar")?.Get<AudioSource>() is { } music) music.Mute = true;
        if (Tree.Find("Canvas")?.Get<AudioSource>() is { Mute: false } effects)
        {
            effects.Mute = true;
            mutedEffects = effects;
        }
    }

    /// <summary>The music comes back unless the player has muted it; the effects as they were.</summary>
    public static void restoreSound()
    {
        if (Keys.Mute.Get() == 0 && Tree.Find("TopBar")?.Get<AudioSource>() is { } music) music.Mute = false;
        if (mutedEffects != null) mutedEffects.Mute = false;
        mutedEffects = null;
    }

    public static void failed() => Platform.Log.Info("Video failed");
    public static void shown() => Platform.Log.Info("Video shown");
    public static void clicked() => Platform.Log.Info("Video clicked");
    public static void expired() => Platform.Log.Info("Video expired");

    /// <summary>True while the offer's node is still in a scene; a notification that outlives its scene grants nothing.</summary>
    public static bool alive(Behaviour offer) => offer.Node is { IsDestroyed: false };
}
