namespace Turnabout.Engine.Services;

[Flags]
public enum AdType
{
    None = 0,
    Interstitial = 1,
    RewardedVideo = 2,
}

/// <summary>The player's advertising consent as the consent service records it.</summary>
public sealed record ConsentRecord(ConsentStatus Status);

public enum ConsentStatus { Unknown, NonPersonalized, PartlyPersonalized, Personalized }

/// <summary>Interstitial notifications; the service delivers them on the main thread.</summary>
public interface IInterstitialListener
{
    void onInterstitialLoaded(bool isPrecache);
    void onInterstitialFailedToLoad();
    void onInterstitialShowFailed();
    void onInterstitialShown();
    void onInterstitialClosed();
    void onInterstitialClicked();
    void onInterstitialExpired();
}

/// <summary>Rewarded-video notifications; the service delivers them on the main thread.</summary>
public interface IRewardedVideoListener
{
    void onRewardedVideoLoaded(bool isPrecache);
    void onRewardedVideoFailedToLoad();
    void onRewardedVideoShowFailed();
    void onRewardedVideoShown();
    void onRewardedVideoClicked();
    void onRewardedVideoClosed(bool finished);
    void onRewardedVideoFinished(double amount, string name);
    void onRewardedVideoExpired();
}

/// <summary>
/// The advertising service: initialised once with an application key, the ad types and the
/// consent; one listener per ad type (a new registration replaces the old one).
/// </summary>
public interface IAdvertising
{
    void Initialize(string appKey, AdType types, ConsentRecord consent);
    void Initialize(string appKey, AdType types, bool consentGiven);
    void SetInterstitialListener(IInterstitialListener? listener);
    void SetRewardedVideoListener(IRewardedVideoListener? listener);
    bool IsLoaded(AdType type);
    /// <summary>Asks the service to show an ad of that type; false when it could not.</summary>
    bool Show(AdType type);
    /// <summary>Where the four tracking-authorization notifications go; a service without them ignores it.</summary>
    void SetTrackingAuthorizationListener(ITrackingAuthorizationListener? listener) { }
}

/// <summary>A service with nothing to show: nothing ever loads.</summary>
public sealed class NoAdvertising : IAdvertising
{
    public void Initialize(string appKey, AdType types, ConsentRecord consent) { }
    public void Initialize(string appKey, AdType types, bool consentGiven) { }
    public void SetInterstitialListener(IInterstitialListener? listener) { }
    public void SetRewardedVideoListener(IRewardedVideoListener? listener) { }
    public bool IsLoaded(AdType type) => false;
    public bool Show(AdType type) => false;
}
