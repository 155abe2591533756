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
    /// <summary>Seconds after start-up (and after each show) until an ad of each type is loaded.</summary>
    public float LoadDelay { get; init; } = 3f;
    /// <summary>Seconds an ad runs before it can be closed (a video then counts as finished).</summary>
    public float Countdown { get; init; } = 5f;
}

/// <summary>
/// The desktop's advertising service: nothing leaves the machine. Ads "load" after a short
/// while; a shown ad is an overlay above everything with a countdown and a close control.
/// Every notification is posted to the runtime's main-thread queue.
/// </summary>
public sealed class LocalAdvertising : IAdvertising
{
    private readonly LocalAdSettings settings;
    private Runtime? runtime;
    private IInterstitialListener? interstitials;
    private IRewardedVideoListener? videos;
    private double interstitialReadyAt, videoReadyAt;
    private bool interstitialLoaded, videoLoaded;
    private AdType showing = AdType.None;
    private double showStarted;
    private Node? overlay;
    private Label? countdownLabel;
    private Node? closeButton;

    public LocalAdvertising(LocalAdSettings? settings = null)
    {
        this.settings = settings ?? new LocalAdSettings();
    }

    public string? AppKey { get; private set; }
    public AdType Types { get; private set; }
    public bool? ConsentGiven { get; private set; }
    public AdType Showing => showing;

    /// <summary>Hooks the stand-in to the runtime whose frames drive it and whose keep-alive root holds its overlay.</summary>
    public void Attach(Runtime rt)
    {
        runtime = rt;
        interstitialReadyAt = rt.Time + settings.LoadDelay;
        videoReadyAt = rt.Time + settings.LoadDelay;
        var host = new Node("LocalAdService", rt.Scenes.KeepAliveRoot);
        host.Add(new Driver(this));
    }

    public void Initialize(string appKey, AdType types, ConsentRecord consent)
    {
        AppKey = appKey;
        Types = types;
        ConsentGiven = consent.Status != ConsentStatus.Unknown;
    }

    public void Initialize(string appKey, AdType types, bool consentGiven)
    {
        AppKey = appKey;
        Types = types;
        ConsentGiven = consentGiven;
    }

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
        if (type == AdType.Interstitial) interstitialLoaded = false;
        else videoLoaded = false;
        OpenOverlay(type);
        if (type == AdType.Interstitial) Post(() => interstitials?.onInterstitialShown());
        else Post(() => videos?.onRewardedVideoShown());
        return true;
    }

    private void Post(Action a) => runtime?.Post(a);

    private void Tick()
    {
        if (runtime == null) return;
        var now = runtime.Time;
        if (!settings.NeverLoads)
        {
            if (!interstitialLoaded && showing != AdType.Interstitial && now >= interstitialReadyAt)
            {
                interstitialLoaded = true;
                Post(() => interstitials?.onInterstitialLoaded(false));
            }
            if (!videoLoaded && showing != AdType.RewardedVideo && now >= videoReadyAt)
            {
                videoLoaded = true;
                Post(() => videos?.onRewardedVideoLoaded(false));
            }
        }
        if (showing == AdType.None || countdownLabel == null || closeButton == null) return;
        var left = settings.Countdown - (now - showStarted);
        var text = left > 0 ? $"You can close this in {Math.Ceiling(left):0}" : "Thanks for watching";
        countdownLabel.Text = text;
        var button = closeButton.Require<Button>();
        button.Interactable = left <= 0;
        closeButton.Require<Image>().Tint = left <= 0 ? Vector4.One : new Vector4(1, 1, 1, 0.35f);
    }

    private void Close()
    {
        if (runtime == null || showing == AdType.None) return;
        var finished = runtime.Time - showStarted >= settings.Countdown;
        var type = showing;
        showing = AdType.None;
        overlay?.Destroy();
        overlay = null;
        countdownLabel = null;
        closeButton = null;
        if (type == AdType.Interstitial)
        {
            interstitialReadyAt = runtime.Time + settings.LoadDelay;
            Post(() => interstitials?.onInterstitialClosed());
        }
        else
        {
            videoReadyAt = runtime.Time + settings.LoadDelay;
            if (finished) Post(() => videos?.onRewardedVideoFinished(1, "coins"));
            Post(() => videos?.onRewardedVideoClosed(finished));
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
        AddLabel(card, "AdTitle", type == AdType.Interstitial ? "Advertisement" : "Rewarded video", new(0, 200), 60, dark, bold: true);
        AddLabel(card, "AdBody", "A short break between games.", new(0, 90), 34, new Vector4(0.35f, 0.4f, 0.45f, 1));
        var countdown = new Node("AdCountdown", card) { Size = new(800, 60), LocalPosition = new(0, -20, 0) };
        countdownLabel = countdown.Add(new Label("") { FontSize = 36, Color = dark });

        closeButton = new Node("AdClose", card) { Size = new(320, 96), LocalPosition = new(0, -200, 0) };
        closeButton.Add(new Image(rt.Sprites.Get("button-grey")));
        var button = closeButton.Add(new Button { Interactable = false });
        button.SetOnTap(Close);
        AddLabel(closeButton, "AdCloseText", "Close", Vector2.Zero, 38, Vector4.One, bold: true);
        overlay = root;
        Tick();
    }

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
