/*
 * Tests the start-up, from the first scene through the consent question to the home scene. Rig
 * scripts the consent service, builds a runtime, lets Boot register the scenes and loads the first
 * one; that load alone already stores the marks in the preferences and sends the consent request.
 * A test then runs frames, answers the form through Consent.Shown where there is one, and waits
 * with UntilLeft for the next scene. What came of it is read from the recorded initialisations,
 * the log and the preferences.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Game;

namespace Turnabout.Tests.Economy;

public class StartupTests
{
    private const float Frame = 1f / 60;
    /// <summary>
    /// The two keys differ, so a test can tell which build's key reached the consent request and
    /// the advertising.
    /// </summary>
    private const string Key = "0123456789abcdef0123456789abcdef0123456789abcdef";
    private const string AmazonKey = "fedcba9876543210fedcba9876543210fedcba9876543210";
    /// <summary>
    /// This is the text of the combined AdType value as RecordingAds writes it, so the names and
    /// their order have to match the enum's own formatting.
    /// </summary>
    private const string Both = "Interstitial, RewardedVideo";

    /// <summary>A runtime with test services that opens on the start-up scene, as the program does.</summary>
    private sealed class Rig
    {
        public Runtime Rt { get; }
        public MemoryPreferences Prefs { get; } = new();
        public MemoryLog Log { get; } = new();
        public ScriptedConsent Consent { get; } = new();
        public RecordingAds Ads { get; } = new();

        public Rig(Action<ScriptedConsent>? consent = null, bool amazon = false, Action<MemoryPreferences>? prefs = null)
        {
            // Both set-ups come before the runtime, because loading the first scene already sends
            // the consent request and reads the preferences.
            consent?.Invoke(Consent);
            prefs?.Invoke(Prefs);
            Rt = new Runtime(new RuntimeServices { Preferences = Prefs, Log = Log, Ads = Ads, Consent = Consent });
            Boot.Register(Rt, new BuildSettings { Amazon = amazon, AppKey = Key, AmazonAppKey = AmazonKey });
            Rt.Scenes.Load(Boot.FirstScene);
        }

        public void Tick(int frames = 1)
        {
            for (var i = 0; i < frames; i++) Rt.Tick(Frame);
        }

        /// <summary>Frames until the start-up has left for the next scene (bounded).</summary>
        public void UntilLeft()
        {
            // At most 600 frames, ten seconds of engine time: a start-up that hangs fails at the
            // assertion below instead of looping for ever.
            for (var i = 0; i < 600 && Rt.Scenes.ActiveName == LoadingScene.Name; i++) Tick();
            Assert.NotEqual(LoadingScene.Name, Rt.Scenes.ActiveName);
        }

        /// <summary>
        /// The W of a rotation quaternion is the cosine of half the angle, so a card turned by 20
        /// degrees has W of about 0.985, the cosine of 10. The clamp keeps a W rounded to just over
        /// 1 from giving NaN. The result runs from 0 to 360 and does not tell the direction.
        /// </summary>
        public float CardAngle() => 2 * MathF.Acos(Math.Clamp(Rt.Find("RotateCard")!.LocalRotation.W, -1, 1)) * 180 / MathF.PI;
    }

    public static TheoryData<string, ConsentStatus, ConsentShouldShow, string?, string?, ConsentStatus?, string, string[]> Paths => new()
    {
        // case, record of the information, should-show, request failure, form failure, the player's choice,
        // the initialisation, the log lines of the start-up
        { "first run, consent given", ConsentStatus.Unknown, ConsentShouldShow.Yes, null, null, ConsentStatus.Personalized,
            $"{Key} {Both} record Personalized", ["Consent info updated", "Consent form loaded", "Consent form opened"] },
        { "first run, declined", ConsentStatus.Unknown, ConsentShouldShow.Yes, null, null, ConsentStatus.NonPersonalized,
            $"{Key} {Both} record NonPersonalized", ["Consent info updated", "Consent form loaded", "Consent form opened"] },
        { "later run with a stored record", ConsentStatus.Personalized, ConsentShouldShow.No, null, null, null,
            $"{Key} {Both} record Personalized", ["Consent info updated"] },
        { "later run, declined before", ConsentStatus.NonPersonalized, ConsentShouldShow.No, null, null, null,
            $"{Key} {Both} record NonPersonalized", ["Consent info updated"] },
        { "the service cannot tell and knows no status", ConsentStatus.Unknown, ConsentShouldShow.Unknown, null, null, null,
            $"{Key} {Both} consent-given False", ["Consent info updated"] },
        { "no form needed, status not known", ConsentStatus.Unknown, ConsentShouldShow.No, null, null, null,
            $"{Key} {Both} consent-given False", ["Consent info updated"] },
        { "request failed", ConsentStatus.Personalized, ConsentShouldShow.Yes, "no network", null, null,
            $"{Key} {Both} consent-given False", ["Consent info update failed Reason: no network"] },
        { "form failed", ConsentStatus.Unknown, ConsentShouldShow.Yes, null, "form missing", null,
            $"{Key} {Both} consent-given False", ["Consent info updated", "Consent form error, reason - form missing"] },
    };

    /// <summary>
    /// The advertising gets the consent record only when nothing failed and the status is known in
    /// the end, from the stored record or from the player's choice. In the other rows it gets a
    /// plain False: a failed request does so even though the stored record says Personalized.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_consent_path_initialises_the_advertising_once_and_reaches_the_next_scene(
        string name, ConsentStatus record, ConsentShouldShow shouldShow, string? requestFailure, string? formFailure,
        ConsentStatus? choice, string initialised, string[] logged)
    {
        var rig = new Rig(c =>
        {
            c.Record = new ConsentRecord(record);
            c.ShouldShow = shouldShow;
            c.RequestFailure = requestFailure;
            c.FormFailure = formFailure;
        });
        // Loading the scene has sent the one request without a frame being run, and no path has
        // initialised anything yet, not even those that need no form.
        Assert.Equal([Key], rig.Consent.Requests);
        Assert.Empty(rig.Ads.Initialized);

        if (choice is { } chosen)
        {
            // the form is polled until it is loaded, then shown; nothing is initialised before the choice
            for (var i = 0; i < 120 && rig.Consent.Shown == null; i++) rig.Tick();
            Assert.NotNull(rig.Consent.Shown);
            rig.Tick(30);
            Assert.Equal(LoadingScene.Name, rig.Rt.Scenes.ActiveName);
            Assert.Empty(rig.Ads.Initialized);
            rig.Consent.Shown!.Choose(chosen);
        }
        rig.UntilLeft();
        // Half a second more in the new scene would bring out a second initialisation or a second
        // load.
        rig.Tick(30);

        Assert.Equal([initialised], rig.Ads.Initialized);
        Assert.Equal(HomeScene.Name, rig.Rt.Scenes.ActiveName);
        Assert.Equal(logged, rig.Log.Lines);
        // A form is made only when the request succeeded and the service answered Yes. One that
        // then fails to load still counts, so the "form failed" row expects 1.
        Assert.Equal(shouldShow == ConsentShouldShow.Yes && requestFailure == null ? 1 : 0, rig.Consent.Forms.Count);
        Assert.Empty(rig.Rt.Faults);
        // The name only labels the row in the test results; the discard counts as its use.
        _ = name;
    }

    [Fact]
    public void A_failed_form_stops_its_polling()
    {
        var rig = new Rig(c =>
        {
            c.ShouldShow = ConsentShouldShow.Yes;
            c.FormFailure = "broken";
        });
        rig.Tick(2);
        var form = Assert.Single(rig.Consent.Forms);
        rig.UntilLeft();
        // The count is taken once the start-up has left and compared a second later, so a polling
        // routine that outlived the failure would show.
        var polls = form.Polls;
        Assert.True(polls > 0);
        rig.Tick(60);
        Assert.Equal(polls, form.Polls);
        Assert.Null(rig.Consent.Shown);
    }

    [Fact]
    public void The_card_turns_20_degrees_every_four_hundredths_while_the_form_shows_and_while_home_loads()
    {
        var rig = new Rig(c => c.ShouldShow = ConsentShouldShow.Yes);
        Assert.Equal(0, rig.CardAngle(), 3);
        // 0.04 s is two and a bit frames of 1/60: every third frame turns the card
        var angles = new List<float>();
        // Turns come in frames 3, 6 and 9, which shows that each wait starts afresh: frame 3 ends
        // at 0.05 s, and the 0.01 s too much is dropped. Carried over, it would bring the second
        // turn in frame 5. Rounding hides the small float errors of the angle.
        for (var i = 0; i < 9; i++)
        {
            rig.Tick();
            angles.Add(MathF.Round(rig.CardAngle()));
        }
        Assert.Equal(new float[] { 0, 0, 20, 20, 20, 40, 40, 40, 60 }, angles);

        for (var i = 0; i < 120 && rig.Consent.Shown == null; i++) rig.Tick();
        var before = rig.Rt.Find("RotateCard")!.LocalRotation;
        // With a turn in every third frame, three frames hold one turn wherever the wait happens
        // to stand.
        rig.Tick(3);
        Assert.NotEqual(before, rig.Rt.Find("RotateCard")!.LocalRotation);

        rig.Consent.Shown!.Choose(ConsentStatus.Personalized);
        rig.Tick();
        Assert.True(rig.Rt.Scenes.IsLoading);
        // the turn goes on beside the load
        Assert.Equal(2, rig.Rt.Routines.Running.Count(r => r.Owner is HomeLoading));
        before = rig.Rt.Find("RotateCard")!.LocalRotation;
        // it turns about the axis out of the screen only
        var axis = Vector3.Normalize(new Vector3(before.X, before.Y, before.Z));
        Assert.Equal(1, MathF.Abs(axis.Z), 4);
    }

    public static TheoryData<bool, int, int, int, int, int, string> Marks => new()
    {
        // Amazon build, "card-back-unlocked", "PlayerGetsAds" and "Amazon" before; after; the key used
        { false, 0, 0, 1, 1, 0, Key },
        { false, 1, 0, 1, 0, 0, Key },
        // once marked, always marked
        { false, 1, 1, 0, 1, 0, Key },
        { true, 0, 0, 0, 1, 1, AmazonKey },
        { true, 1, 0, 0, 0, 1, AmazonKey },
    };

    /// <summary>
    /// "PlayerGetsAds" becomes 1 when "card-back-unlocked" is 0; when it is 1 the earlier mark
    /// stays as it was, so 0 stays 0 and 1 stays 1. "Amazon" is overwritten to fit the build,
    /// whatever it held before.
    /// </summary>
    [Theory]
    [MemberData(nameof(Marks))]
    public void The_start_marks_the_player_records_the_build_and_uses_its_key(
        bool amazon, int unlocked, int getsAdsBefore, int amazonBefore, int getsAds, int amazonAfter, string key)
    {
        var rig = new Rig(amazon: amazon, prefs: p =>
        {
            p.SetInt("card-back-unlocked", unlocked);
            // A zero is not stored, so those rows start with the key missing.
            if (getsAdsBefore != 0) p.SetInt("PlayerGetsAds", getsAdsBefore);
            p.SetInt("Amazon", amazonBefore);
        });
        Assert.Equal(getsAds, rig.Prefs.GetInt("PlayerGetsAds", 0));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(amazonAfter, rig.Prefs.GetInt("Amazon", -1));
        rig.UntilLeft();
        Assert.Equal([key], rig.Consent.Requests);
        // The space ends the key, so a longer key with the same beginning would not pass.
        Assert.StartsWith(key + " ", Assert.Single(rig.Ads.Initialized));
    }

    [Fact]
    public void A_fresh_install_is_marked_for_interstitials()
    {
        var rig = new Rig();
        Assert.Equal(1, rig.Prefs.GetInt("PlayerGetsAds", 0));
        Assert.Equal(0, rig.Prefs.GetInt("Amazon", -1));
    }

    [Fact]
    public void The_tracking_notifications_are_each_logged_in_one_line_and_change_nothing()
    {
        var rig = new Rig(c => c.ShouldShow = ConsentShouldShow.Yes);
        var tracking = rig.Ads.Tracking!;
        Assert.IsType<HomeLoading>(tracking);
        rig.Tick();
        // Whatever the start-up has logged so far is dropped, so the list holds only the lines of
        // the four calls below.
        rig.Log.Lines.Clear();
        tracking.onTrackingNotDetermined();
        tracking.onTrackingRestricted();
        tracking.onTrackingDenied();
        tracking.onTrackingAuthorized();
        Assert.Equal([
            "Tracking authorization not determined", "Tracking authorization restricted",
            "Tracking authorization denied", "Tracking authorization authorized",
        ], rig.Log.Lines);
        Assert.Empty(rig.Ads.Initialized);
        for (var i = 0; i < 120 && rig.Consent.Shown == null; i++) rig.Tick();
        rig.Consent.Shown!.Choose(ConsentStatus.Personalized);
        rig.UntilLeft();
        // the start-up's scene is gone: so is its registration
        Assert.Null(rig.Ads.Tracking);
    }

    [Fact]
    public void A_stray_notification_after_the_choice_neither_initialises_nor_loads_again()
    {
        var rig = new Rig(c => c.ShouldShow = ConsentShouldShow.Yes);
        for (var i = 0; i < 120 && rig.Consent.Shown == null; i++) rig.Tick();
        // The registered tracking listener is the HomeLoading component itself, which also takes
        // the consent form's callbacks; the cast lets the test call those directly.
        var loading = (HomeLoading)rig.Ads.Tracking!;
        rig.Consent.Shown!.Choose(ConsentStatus.Personalized);
        // After one frame the choice has taken effect and the home scene is loading, so the two
        // late calls arrive in the middle of the load.
        rig.Tick();
        loading.onConsentFormError(new ConsentError("late"));
        loading.onConsentFormClosed(new ConsentRecord(ConsentStatus.NonPersonalized));
        rig.UntilLeft();
        rig.Tick(10);
        // Had a late call been heeded, a second line would stand here, from the error or from the
        // NonPersonalized record.
        Assert.Single(rig.Ads.Initialized);
        Assert.Equal(HomeScene.Name, rig.Rt.Scenes.ActiveName);
        Assert.Empty(rig.Rt.Faults);
    }
}
