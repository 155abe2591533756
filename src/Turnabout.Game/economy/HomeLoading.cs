using System.Collections;
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Routines;
using Turnabout.Engine.Scenes;
using Turnabout.Engine.Services;

namespace Turnabout.Game;

/// <summary>
/// The start-up under the loading scene's turning card: marks the player, records the build,
/// asks for advertising consent (with the form where the service says so), initialises the
/// advertising service and loads "Home".
/// </summary>
public sealed class HomeLoading : Behaviour, IConsentInfoListener, IConsentFormListener, ITrackingAuthorizationListener
{
    public string appKey = "";
    public IConsent consentService = null!;
    public ConsentRecord? lastConsent;
    public bool amazon;

    /// <summary>The key of each build, a setting the scene gives.</summary>
    public BuildSettings build = new();

    private static readonly Quaternion Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20 * MathF.PI / 180);

    // a failure after the form or a second notification must not initialise or load twice
    private bool goingHome;
    private Routine? formRoutine;

    protected override void Start()
    {
        StartRoutine(rotateCard());
        amazon = build.Amazon;
        markPlayer(amazon);
        appKey = amazon ? build.AmazonAppKey : build.AppKey;
        Platform.Ads.SetTrackingAuthorizationListener(this);
        consentService = Platform.Consent;
        consentService.RequestConsentInfo(appKey, this);
    }

    protected override void OnDestroy() => Platform.Ads.SetTrackingAuthorizationListener(null);

    /// <summary>Every start's marks: a player who has never opened the store gets interstitials; the build is recorded.</summary>
    public static void markPlayer(bool amazon)
    {
        if (Keys.Unlocked("card-back").Get() == 0) Keys.PlayerGetsAds.Set(1);
        Keys.Amazon.Set(amazon ? 1 : 0);
    }

    public IEnumerator rotateCard()
    {
        var card = Tree.Get("RotateCard");
        while (true)
        {
            yield return Wait.Seconds(0.04f);
            card.LocalRotation = Quaternion.Normalize(card.LocalRotation * Turn);
        }
    }

    public IEnumerator showConsentForm()
    {
        var form = consentService.BuildForm(this);
        form.Load();
        while (!form.IsLoaded) yield return Wait.Seconds(0.01f);
        form.ShowAsDialog();
    }

    public IEnumerator loadHomePage()
    {
        AsyncLoad load = SceneLoader.LoadAsync(SceneNames.Home);
        while (!load.IsDone) yield return Wait.Frame;
    }

    // ---- consent information ------------------------------------------------------------

    public void onConsentInfoUpdated(ConsentRecord consent)
    {
        Platform.Log.Info("Consent info updated");
        lastConsent = consent;
        if (goingHome) return;
        if (consentService.ShouldShowConsentDialog() == ConsentShouldShow.Yes)
        {
            if (formRoutine is not { IsRunning: true }) formRoutine = StartRoutine(showConsentForm());
            return;
        }
        goHome(withConsent: true);
    }

    public void onFailedToUpdateConsentInfo(ConsentError error)
    {
        Platform.Log.Info("Consent info update failed Reason: " + error.Reason);
        // the player still gets the game: advertising without consent, then home
        goHome(withConsent: false);
    }

    // ---- consent form -------------------------------------------------------------------

    public void onConsentFormLoaded() => Platform.Log.Info("Consent form loaded");

    public void onConsentFormError(ConsentError error)
    {
        Platform.Log.Info("Consent form error, reason - " + error.Reason);
        // a form that cannot load would be polled for ever
        StopRoutine(formRoutine);
        goHome(withConsent: false);
    }

    public void onConsentFormOpened() => Platform.Log.Info("Consent form opened");

    public void onConsentFormClosed(ConsentRecord consent)
    {
        lastConsent = consent;
        goHome(withConsent: true);
    }

    // ---- tracking authorization ---------------------------------------------------------

    public void onTrackingNotDetermined() => Platform.Log.Info("Tracking authorization not determined");
    public void onTrackingRestricted() => Platform.Log.Info("Tracking authorization restricted");
    public void onTrackingDenied() => Platform.Log.Info("Tracking authorization denied");
    public void onTrackingAuthorized() => Platform.Log.Info("Tracking authorization authorized");

    // ---- on to home ---------------------------------------------------------------------

    private void goHome(bool withConsent)
    {
        if (goingHome) return;
        goingHome = true;
        if (withConsent) initializeAds();
        else Platform.Ads.Initialize(appKey, AdType.Interstitial | AdType.RewardedVideo, consentGiven: false);
        StartRoutine(loadHomePage());
    }

    /// <summary>With the record when its status is known; otherwise with the consent-given flag false.</summary>
    private void initializeAds()
    {
        const AdType types = AdType.Interstitial | AdType.RewardedVideo;
        if (lastConsent is { } consent && consent.Status != ConsentStatus.Unknown)
            Platform.Ads.Initialize(appKey, types, consent);
        else
            Platform.Ads.Initialize(appKey, types, consentGiven: false);
    }
}
