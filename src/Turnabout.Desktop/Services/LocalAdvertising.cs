using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;

namespace Turnabout.Desktop.Services;

/// <summary>How the local stand-in misbehaves, for trying the game's failure paths.</summary>
public sealed record LocalAdSettings
{
    public bool NeverLoads { get; init; }
    public bool FailsToShow { get; init; }
    /// <summary>Seconds after the initialisation (and after each show) until an ad of each type is loaded.</summary>
    public float LoadDelay { get; init; } = 3f;
    /// <summary>Seconds an interstitial runs before it can be closed; seconds a video runs to earn its reward.</summary>
    public float Countdown { get; init; } = 5f;
    /// <summary>Wall-clock time after which a loaded ad that was not shown expires and loads again.</summary>
    public TimeSpan ExpiresAfter { get; init; } = TimeSpan.FromMinutes(45);
}

/// <summary>
/// The desktop's advertising service: nothing leaves the machine. Ads "load" after a short
/// while; a shown ad is an overlay above everything with a countdown and a close control.
/// Every notification is posted to the runtime's main-thread queue, also the expiry that a
/// wall-clock timer raises on a pool thread.
/// </summary>
public sealed class LocalAdvertising : IAdvertising
{
    private readonly LocalAdSettings settings;
    private readonly Func<TimeSpan, Action, IDisposable> startTimer;
    private Runtime? runtime;
    private bool initialized;
    private IInterstitialListener? interstitials;
    private IRewardedVideoListener? videos;
    private double interstitialReadyAt, videoReadyAt;
    private bool interstitialLoaded, videoLoaded;
    private AdType showing = AdType.None;
    private double showStarted;
    private Node? overlay;
    private Label? countdownLabel;
    private Node? closeButton;
    private Node? progressFill;
    private Node? screenCoin;
    private bool rewardEarned;
    private readonly Expiry interstitialExpiry = new(), videoExpiry = new();

    /// <param name="startTimer">Starts a one-shot wall-clock timer (due time, callback on any thread); tests pass their own.</param>
    public LocalAdvertising(LocalAdSettings? settings = null, Func<TimeSpan, Action, IDisposable>? startTimer = null)
    {
        this.settings = settings ?? new LocalAdSettings();
        this.startTimer = startTimer ?? ((due, action) => new Timer(_ => action(), null, due, Timeout.InfiniteTimeSpan));
    }

    /// <summary>The pending expiry of one loaded ad; a generation tells a stale timer from the live one.</summary>
    private sealed class Expiry
    {
        public IDisposable? Timer;
        public int Generation;

        public void Cancel()
        {
            Generation++;
            Timer?.Dispose();
            Timer = null;
        }
    }

    public string? AppKey { get; private set; }
    public AdType Types { get; private set; }
    public bool? ConsentGiven { get; private set; }
    public AdType Showing => showing;

    /// <summary>Hooks the stand-in to the runtime whose frames drive it and whose keep-alive root holds its overlay.</summary>
    public void Attach(Runtime rt)
    {
        runtime = rt;
        if (initialized) StartLoading();
        var host = new Node("LocalAdService", rt.Scenes.KeepAliveRoot);
        host.Add(new Driver(this));
    }

    public void Initialize(string appKey, AdType types, ConsentRecord consent) =>
        Initialized(appKey, types, consent.Status != ConsentStatus.Unknown);

    public void Initialize(string appKey, AdType types, bool consentGiven) => Initialized(appKey, types, consentGiven);

    // nothing loads before the service is initialised, as with a real one
    private void Initialized(string appKey, AdType types, bool consentGiven)
    {
        AppKey = appKey;
        Types = types;
        ConsentGiven = consentGiven;
        if (initialized) return;
        initialized = true;
        if (runtime != null) StartLoading();
    }

    private void StartLoading()
    {
        interstitialReadyAt = runtime!.Time + settings.LoadDelay;
        videoReadyAt = runtime.Time + settings.LoadDelay;
    }

    public ITrackingAuthorizationListener? TrackingListener { get; private set; }

    // a desktop asks for no tracking authorization, so this listener is kept and never called
    public void SetTrackingAuthorizationListener(ITrackingAuthorizationListener? listener) => TrackingListener = listener;

    public void SetInterstitialListener(IInterstitialListener? listener) => interstitials = listener;
    public void SetRewardedVideoListener(IRewardedVideoListener? listener) => videos = listener;

    public bool IsLoaded(AdType type) => type switch
    {
        AdType.Interstitial => interstitialLoaded,
        AdType.RewardedVideo => videoLoaded,
        _ => false,
    };

    public bool Show(AdType type)
    {
        if (runtime == null || showing != AdType.None || !IsLoaded(type)) return false;
        if (settings.FailsToShow)
        {
            if (type == AdType.Interstitial) Post(() => interstitials?.onInterstitialShowFailed());
            else Post(() => videos?.onRewardedVideoShowFailed());
            return false;
        }
        showing = type;
        showStarted = runtime.Time;
        rewardEarned = false;
        if (type == AdType.Interstitial) interstitialLoaded = false;
        else videoLoaded = false;
        ExpiryOf(type).Cancel();
        OpenOverlay(type);
        if (type == AdType.Interstitial) Post(() => interstitials?.onInterstitialShown());
        else Post(() => videos?.onRewardedVideoShown());
        return true;
    }

    private void Post(Action a) => runtime?.Post(a);

    private Expiry ExpiryOf(AdType type) => type == AdType.Interstitial ? interstitialExpiry : videoExpiry;

    private void Tick()
    {
        if (runtime == null) return;
        var now = runtime.Time;
        if (initialized && !settings.NeverLoads)
        {
            if (!interstitialLoaded && showing != AdType.Interstitial && now >= interstitialReadyAt)
            {
                interstitialLoaded = true;
                ArmExpiry(AdType.Interstitial);
                Post(() => interstitials?.onInterstitialLoaded(false));
            }
            if (!videoLoaded && showing != AdType.RewardedVideo && now >= videoReadyAt)
            {
                videoLoaded = true;
                ArmExpiry(AdType.RewardedVideo);
                Post(() => videos?.onRewardedVideoLoaded(false));
            }
        }
        // a host that sleeps between frames wakes for the next load, and draws a showing ad's countdown every frame
        if (initialized && !settings.NeverLoads)
        {
            if (!interstitialLoaded) runtime.RequestFrameAt(interstitialReadyAt);
            if (!videoLoaded) runtime.RequestFrameAt(videoReadyAt);
        }
        if (showing != AdType.None) runtime.RequestFrameAt(now);
        if (showing == AdType.None || countdownLabel == null || closeButton == null) return;
        var left = settings.Countdown - (now - showStarted);
        if (showing == AdType.Interstitial)
        {
            countdownLabel.Text = left > 0 ? $"You can close this in {Math.Ceiling(left):0}" : "Thanks for watching";
            closeButton.Require<Button>().Interactable = left <= 0;
            closeButton.Require<Image>().Tint = left <= 0 ? Vector4.One : new Vector4(1, 1, 1, 0.35f);
            return;
        }
        // a video can be closed at any time; only one watched to the end earns its reward
        var done = Math.Clamp(1 - left / Math.Max(settings.Countdown, 1e-3), 0, 1);
        if (progressFill != null)
        {
            progressFill.LocalScale = new Vector3((float)done, 1, 1);
            progressFill.LocalPosition = new Vector3(-ProgressWidth / 2 * (1 - (float)done), 0, 0);
        }
        // the "video": a coin turning about its upright axis while it runs
        if (screenCoin != null && !rewardEarned)
            screenCoin.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)((now - showStarted) * Math.PI));
        if (left <= 0 && !rewardEarned)
        {
            rewardEarned = true;
            if (screenCoin != null) screenCoin.LocalRotation = Quaternion.Identity;
            closeButton.Require<Image>().Sprite = runtime.Sprites.Get("button-green");
            if (closeButton.FindChild("AdCloseText")?.Get<Label>() is { } caption) caption.Text = "Collect";
        }
        countdownLabel.Text = rewardEarned ? "Reward earned" : $"Reward in {Math.Ceiling(left):0}";
        closeButton.Require<Button>().Interactable = true;
    }

    private void ArmExpiry(AdType type)
    {
        var expiry = ExpiryOf(type);
        expiry.Cancel();
        var generation = expiry.Generation;
        var rt = runtime!;
        // the timer fires on a pool thread: only the posted action touches the stand-in
        expiry.Timer = startTimer(settings.ExpiresAfter, () => rt.Post(() => Expire(type, generation)));
    }

    private void Expire(AdType type, int generation)
    {
        var expiry = ExpiryOf(type);
        if (runtime == null || generation != expiry.Generation || !IsLoaded(type)) return;
        expiry.Cancel();
        if (type == AdType.Interstitial)
        {
            interstitialLoaded = false;
            interstitialReadyAt = runtime.Time + settings.LoadDelay;
            interstitials?.onInterstitialExpired();
        }
        else
        {
            videoLoaded = false;
            videoReadyAt = runtime.Time + settings.LoadDelay;
            videos?.onRewardedVideoExpired();
        }
    }

    private void Close()
    {
        if (runtime == null || showing == AdType.None) return;
        var finished = rewardEarned || runtime.Time - showStarted >= settings.Countdown;
        var type = showing;
        showing = AdType.None;
        overlay?.Destroy();
        overlay = null;
        countdownLabel = null;
        closeButton = null;
        progressFill = null;
        screenCoin = null;
        if (type == AdType.Interstitial)
        {
            interstitialReadyAt = runtime.Time + settings.LoadDelay;
            Post(() => interstitials?.onInterstitialClosed());
        }
        else
        {
            videoReadyAt = runtime.Time + settings.LoadDelay;
            // closed before finished: the sound comes back while the offer's scene is still the
            // one that muted it, even when the reward then changes the scene
            Post(() => videos?.onRewardedVideoClosed(finished));
            if (finished) Post(() => videos?.onRewardedVideoFinished(1, "coins"));
        }
    }

    private void OpenOverlay(AdType type)
    {
        var rt = runtime!;
        var root = new Node("AdOverlay", rt.Scenes.KeepAliveRoot) { Size = new(1920, 1080) };
        var shade = root.Add(new Image(rt.Sprites.Get("white")) { Tint = new Vector4(0.02f, 0.03f, 0.05f, 0.94f) });
        shade.RaycastTarget = true; // swallows every tap meant for the table below

        var card = new Node("AdPanel", root) { Size = new(960, 680) };
        card.Add(new Image(rt.Sprites.Get("panel")));
        var dark = new Vector4(0.16f, 0.2f, 0.24f, 1);
        var soft = new Vector4(0.35f, 0.4f, 0.45f, 1);
        var video = type == AdType.RewardedVideo;
        AddLabel(card, "AdTitle", video ? "Rewarded video" : "Advertisement", new(0, 230), 60, dark, bold: true);
        AddLabel(card, "AdBody", video ? "Watch to the end to earn your reward." : "A short break between games.",
            new(0, 150), 34, soft);
        if (video)
        {
            // the "screen" the video plays on, with its progress bar along the bottom
            var screen = new Node("AdScreen", card) { Size = new(760, 250), LocalPosition = new(0, 0, 0) };
            screen.Add(new Image(rt.Sprites.Get("white")) { Tint = new Vector4(0.08f, 0.1f, 0.13f, 1), RaycastTarget = false });
            screenCoin = new Node("AdScreenCoin", screen) { Size = new(120, 120), LocalPosition = new(0, 20, 0) };
            screenCoin.Add(new Image(rt.Sprites.Get("coin")) { RaycastTarget = false });
            var track = new Node("AdProgress", screen) { Size = new(ProgressWidth, 14), LocalPosition = new(0, -104, 0) };
            track.Add(new Image(rt.Sprites.Get("white")) { Tint = new Vector4(1, 1, 1, 0.18f), RaycastTarget = false });
            progressFill = new Node("AdProgressFill", track) { Size = new(ProgressWidth, 14) };
            progressFill.Add(new Image(rt.Sprites.Get("white")) { Tint = new Vector4(0.89f, 0.65f, 0.16f, 1), RaycastTarget = false });
        }
        var countdown = new Node("AdCountdown", card) { Size = new(800, 60), LocalPosition = new(0, video ? -170 : -20, 0) };
        countdownLabel = countdown.Add(new Label("") { FontSize = 36, Color = dark });

        closeButton = new Node("AdClose", card) { Size = new(320, 96), LocalPosition = new(0, video ? -265 : -200, 0) };
        closeButton.Add(new Image(rt.Sprites.Get("button-grey")));
        var button = closeButton.Add(new Button { Interactable = false });
        button.SetOnTap(Close);
        AddLabel(closeButton, "AdCloseText", "Close", Vector2.Zero, 38, Vector4.One, bold: true);
        overlay = root;
        Tick();
    }

    private const float ProgressWidth = 700;

    private static void AddLabel(Node parent, string name, string text, Vector2 at, float size, Vector4 color, bool bold = false)
    {
        var n = new Node(name, parent) { Size = new(880, size * 1.6f), LocalPosition = new(at, 0) };
        n.Add(new Label(text) { FontSize = size, Color = color, Bold = bold });
    }

    /// <summary>Runs the stand-in's clock on the runtime's frames.</summary>
    private sealed class Driver : Behaviour
    {
        private readonly LocalAdvertising owner;
        public Driver(LocalAdvertising owner) { this.owner = owner; }
        protected override void Update() => owner.Tick();
    }
}
