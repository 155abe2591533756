/*
 * Lets an interstitial through on at most every second eligible call of showGameEndAd, by a stored
 * flag that one call arms and a later one spends. Start publishes the instance through GEA and
 * registers it for notifications, which are only logged and leave the flag alone.
 */
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;

namespace Turnabout.Game;

/// <summary>Decides at each won game whether an interstitial follows, and logs the service's interstitial notifications.</summary>
public sealed class GameEndAd : Behaviour, IInterstitialListener
{
    public static GameEndAd GEA { get => GameContext.Current.Get<GameEndAd>()!; set => GameContext.Current.Set(value); }

    protected override void Start()
    {
        GEA = this;
        Platform.Ads.SetInterstitialListener(this);
    }

    /// <summary>
    /// If a newer instance has already run Start, GEA points to it and its registration stays.
    /// </summary>
    protected override void OnDestroy()
    {
        // a listener of a scene that is gone must not hear the next notification
        if (GEA == this) Platform.Ads.SetInterstitialListener(null);
    }

    public void showGameEndAd()
    {
        // Either key at 1 is enough; otherwise the flag stays untouched.
        if (Keys.Amazon.Get() != 1 && Keys.PlayerGetsAds.Get() != 1) return;
        // From 0, the first call only arms, the second shows and resets, the third arms again.
        if (Keys.ShowAd.Get() != 1)
        {
            Keys.ShowAd.Set(1);
            return;
        }
        // With nothing loaded the flag stays 1, so the next call tries again at once.
        if (!Platform.Ads.IsLoaded(AdType.Interstitial)) return;
        Platform.Ads.Show(AdType.Interstitial);
        Keys.ShowAd.Set(0);
    }

    public void onInterstitialLoaded(bool isPrecache) => Platform.Log.Info("Interstitial loaded");
    public void onInterstitialFailedToLoad() => Platform.Log.Info("Interstitial failed");
    public void onInterstitialShowFailed() => Platform.Log.Info("Interstitial show failed");
    public void onInterstitialShown() => Platform.Log.Info("Interstitial opened");
    public void onInterstitialClosed() => Platform.Log.Info("Interstitial closed");
    public void onInterstitialClicked() => Platform.Log.Info("Interstitial clicked");
    public void onInterstitialExpired() => Platform.Log.Info("Interstitial expired");
}
