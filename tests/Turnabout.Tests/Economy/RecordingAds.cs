/*
 * Takes the place of the advertising service in the tests: it keeps whichever listener was
 * registered last, writes down initialisations and shows, and answers load questions from flags
 * the test sets. It calls no listener itself, so a test raises each notification by hand.
 */
using Turnabout.Engine.Services;

namespace Turnabout.Tests.Economy;

/// <summary>An advertising service that records its initialisations and shows, and lets the test say what is loaded.</summary>
public sealed class RecordingAds : IAdvertising
{
    public List<string> Initialized { get; } = new();
    public bool VideoLoaded { get; set; }
    public bool InterstitialLoaded { get; set; }
    public List<AdType> Shown { get; } = new();
    public IInterstitialListener? Interstitials { get; private set; }
    public IRewardedVideoListener? Videos { get; private set; }
    public ITrackingAuthorizationListener? Tracking { get; private set; }
    /// <summary>Every rewarded-video registration, in order (null for a withdrawal).</summary>
    public List<IRewardedVideoListener?> VideoRegistrations { get; } = new();

    /// <summary>
    /// The word record or consent-given in the line tells which overload was called.
    /// </summary>
    public void Initialize(string appKey, AdType types, ConsentRecord consent) =>
        Initialized.Add($"{appKey} {types} record {consent.Status}");
    public void Initialize(string appKey, AdType types, bool consentGiven) =>
        Initialized.Add($"{appKey} {types} consent-given {consentGiven}");
    public void SetInterstitialListener(IInterstitialListener? listener) => Interstitials = listener;
    public void SetRewardedVideoListener(IRewardedVideoListener? listener)
    {
        Videos = listener;
        VideoRegistrations.Add(listener);
    }
    public void SetTrackingAuthorizationListener(ITrackingAuthorizationListener? listener) => Tracking = listener;
    /// <summary>
    /// Only the exact value Interstitial reads InterstitialLoaded; any other value, a combination
    /// included, is answered from VideoLoaded.
    /// </summary>
    public bool IsLoaded(AdType type) => type == AdType.Interstitial ? InterstitialLoaded : VideoLoaded;
    public bool Show(AdType type)
    {
        Shown.Add(type);
        // A shown video is used up until the test sets the flag again; an interstitial stays
        // loaded.
        if (type == AdType.RewardedVideo) VideoLoaded = false;
        return true;
    }
}
