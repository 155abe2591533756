using System.Numerics;
using Turnabout.Desktop.Services;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;

namespace Turnabout.Tests.Host;

/// <summary>Hears both kinds of notification; one that comes outside a frame is marked so, since the runtime would swallow a throw.</summary>
internal sealed class AdListener : IInterstitialListener, IRewardedVideoListener
{
    public List<string> Heard { get; } = new();
    public bool InsideFrame { get; set; }

    private void Add(string what) => Heard.Add(InsideFrame ? what : what + " (outside a frame)");

    public void onInterstitialLoaded(bool isPrecache) => Add("interstitial loaded");
    public void onInterstitialFailedToLoad() => Add("interstitial failed to load");
    public void onInterstitialShowFailed() => Add("interstitial show failed");
    public void onInterstitialShown() => Add("interstitial shown");
    public void onInterstitialClosed() => Add("interstitial closed");
    public void onInterstitialClicked() => Add("interstitial clicked");
    public void onInterstitialExpired() => Add("interstitial expired");
    public void onRewardedVideoLoaded(bool isPrecache) => Add("video loaded");
    public void onRewardedVideoFailedToLoad() => Add("video failed to load");
    public void onRewardedVideoShowFailed() => Add("video show failed");
    public void onRewardedVideoShown() => Add("video shown");
    public void onRewardedVideoClicked() => Add("video clicked");
    public void onRewardedVideoClosed(bool finished) => Add($"video closed finished={finished}");
    public void onRewardedVideoFinished(double amount, string name) => Add($"video finished {amount} {name}");
    public void onRewardedVideoExpired() => Add("video expired");
}

public class LocalAdvertisingTests
{
    private const float Frame = 1f / 60;

    /// <summary>A runtime with one full-canvas button scene under the stand-in, as the game has its table.</summary>
    private sealed class Rig
    {
        public Runtime Rt { get; } = new();
        public LocalAdvertising Ads { get; }
        public AdListener Listener { get; }
        public int TableTaps { get; private set; }

        public Rig(LocalAdSettings? settings = null)
        {
            Rt.Scenes.Register("Table", root =>
            {
                var table = new Node("TableButton", root) { Size = new(1920, 1080) };
                table.Add(new Image());
                table.Add(new Button()).SetOnTap(() => TableTaps++);
            });
            Rt.Scenes.Load("Table");
            Ads = new LocalAdvertising(settings);
            Ads.Attach(Rt);
            Ads.Initialize("", AdType.Interstitial | AdType.RewardedVideo, consentGiven: false);
            Listener = new AdListener();
            Ads.SetInterstitialListener(Listener);
            Ads.SetRewardedVideoListener(Listener);
        }

        public void Tick(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                Listener.InsideFrame = true;
                Rt.Tick(Frame);
                Listener.InsideFrame = false;
            }
        }

        public void Run(float seconds) => Tick((int)Math.Ceiling(seconds / Frame));

        /// <summary>Frames until the ad of that type is loaded (bounded); the frame count it took.</summary>
        public int UntilLoaded(AdType type)
        {
            for (var i = 1; i <= 6000; i++)
            {
                Tick();
                if (Ads.IsLoaded(type)) return i;
            }
            throw new TimeoutException($"{type} never loaded");
        }

        public void Tap(Vector2 p)
        {
            Rt.Pointer.Move(p);
            Rt.Pointer.Press(p);
            Rt.Pointer.Release(p);
            Tick();
        }

        public static Vector2 Centre(Node n) => new(n.WorldPosition.X, n.WorldPosition.Y);

        public Node? Node(string name) => Rt.Find(name);

        public void TapClose() => Tap(Centre(Node("AdClose")!));
    }

    [Theory]
    [InlineData(AdType.Interstitial)]
    [InlineData(AdType.RewardedVideo)]
    public void An_ad_is_loaded_a_few_seconds_after_attach_and_its_notification_comes_on_the_next_frame(AdType type)
    {
        var rig = new Rig();
        var frames = rig.UntilLoaded(type);
        Assert.InRange(frames * Frame, 2.9f, 3.1f);
        var name = type == AdType.Interstitial ? "interstitial loaded" : "video loaded";
        Assert.DoesNotContain(name, rig.Listener.Heard);

        rig.Tick();
        Assert.Single(rig.Listener.Heard, name);
        rig.Run(10);
        Assert.Single(rig.Listener.Heard, name);
    }

    [Fact]
    public void A_shown_interstitial_is_an_overlay_under_the_keep_alive_root_that_swallows_taps()
    {
        var rig = new Rig();
        rig.UntilLoaded(AdType.Interstitial);
        rig.Tap(Vector2.Zero);
        Assert.Equal(1, rig.TableTaps);

        Assert.True(rig.Ads.Show(AdType.Interstitial));
        var overlay = rig.Node("AdOverlay");
        Assert.NotNull(overlay);
        Assert.Same(rig.Rt.Scenes.KeepAliveRoot, overlay.Parent);
        Assert.Equal(AdType.Interstitial, rig.Ads.Showing);
        Assert.False(rig.Ads.IsLoaded(AdType.Interstitial));

        foreach (var p in new Vector2[] { new(0, 0), new(-950, 530), new(950, -530), new(400, 0) })
            rig.Tap(p);
        Assert.Equal(1, rig.TableTaps);
        // a new scene does not take it away either
        rig.Rt.Scenes.Load("Table");
        rig.Tap(Vector2.Zero);
        Assert.Equal(1, rig.TableTaps);
        Assert.NotNull(rig.Node("AdOverlay"));
    }

    [Theory]
    [InlineData(AdType.Interstitial, "interstitial shown", "interstitial closed")]
    [InlineData(AdType.RewardedVideo, "video shown", "video finished 1 coins|video closed finished=True")]
    public void The_close_control_works_only_after_the_countdown(AdType type, string shown, string closed)
    {
        var rig = new Rig(new LocalAdSettings { Countdown = 5 });
        rig.UntilLoaded(type);
        rig.Tick();
        rig.Listener.Heard.Clear();

        Assert.True(rig.Ads.Show(type));
        Assert.Empty(rig.Listener.Heard);
        Assert.Equal("You can close this in 5", rig.Node("AdCountdown")!.Require<Label>().Text);
        rig.Tick();
        Assert.Equal([shown], rig.Listener.Heard);

        // taps on the close control all through the countdown do nothing
        for (var t = 0; t < 4; t++)
        {
            rig.Run(1);
            rig.TapClose();
            Assert.NotNull(rig.Node("AdOverlay"));
        }
        Assert.Equal("You can close this in 1", rig.Node("AdCountdown")!.Require<Label>().Text);
        rig.Run(1);
        Assert.Equal("Thanks for watching", rig.Node("AdCountdown")!.Require<Label>().Text);
        Assert.Equal([shown], rig.Listener.Heard);

        rig.TapClose();
        Assert.Null(rig.Node("AdOverlay"));
        Assert.Equal(AdType.None, rig.Ads.Showing);
        // the close is heard on the frame after the tap that made it
        Assert.Equal([shown], rig.Listener.Heard);
        rig.Tick();
        Assert.Equal([shown, .. closed.Split('|')], rig.Listener.Heard);
        Assert.Equal(0, rig.TableTaps);
    }

    [Fact]
    public void A_tap_on_close_just_before_the_countdown_ends_neither_closes_nor_finishes_a_video()
    {
        var rig = new Rig(new LocalAdSettings { Countdown = 5 });
        rig.UntilLoaded(AdType.RewardedVideo);
        Assert.True(rig.Ads.Show(AdType.RewardedVideo));
        rig.Run(4.9f);
        rig.TapClose();
        rig.Tick(3);
        Assert.DoesNotContain(rig.Listener.Heard, h => h.StartsWith("video finished") || h.StartsWith("video closed"));
        Assert.Equal(AdType.RewardedVideo, rig.Ads.Showing);
    }

    [Theory]
    [InlineData(AdType.Interstitial)]
    [InlineData(AdType.RewardedVideo)]
    public void After_each_show_the_next_ad_loads_a_few_seconds_after_it_closes(AdType type)
    {
        var rig = new Rig(new LocalAdSettings { Countdown = 1, LoadDelay = 3 });
        for (var round = 0; round < 3; round++)
        {
            rig.UntilLoaded(type);
            Assert.True(rig.Ads.Show(type));
            // nothing of the same type loads while one shows
            rig.Run(8);
            Assert.False(rig.Ads.IsLoaded(type));
            rig.TapClose();
            Assert.InRange(rig.UntilLoaded(type) * Frame, 2.9f, 3.1f);
        }
        rig.Tick();
        var loaded = type == AdType.Interstitial ? "interstitial loaded" : "video loaded";
        Assert.Equal(4, rig.Listener.Heard.Count(h => h == loaded));
    }

    [Fact]
    public void Only_a_loaded_ad_shows_and_only_one_at_a_time()
    {
        var rig = new Rig();
        Assert.False(rig.Ads.Show(AdType.Interstitial));
        rig.UntilLoaded(AdType.Interstitial);
        Assert.False(rig.Ads.Show(AdType.None));
        Assert.True(rig.Ads.Show(AdType.Interstitial));
        Assert.True(rig.Ads.IsLoaded(AdType.RewardedVideo));
        Assert.False(rig.Ads.Show(AdType.RewardedVideo));
        Assert.Single(rig.Rt.Scenes.KeepAliveRoot.Children, n => n.Name == "AdOverlay");
    }

    [Fact]
    public void In_never_loads_mode_nothing_loads_and_nothing_shows()
    {
        var rig = new Rig(new LocalAdSettings { NeverLoads = true });
        rig.Run(60);
        Assert.False(rig.Ads.IsLoaded(AdType.Interstitial));
        Assert.False(rig.Ads.IsLoaded(AdType.RewardedVideo));
        Assert.False(rig.Ads.Show(AdType.Interstitial));
        Assert.False(rig.Ads.Show(AdType.RewardedVideo));
        rig.Tick();
        Assert.DoesNotContain(rig.Listener.Heard, h => h.EndsWith("loaded") || h.EndsWith("shown"));
        Assert.Null(rig.Node("AdOverlay"));
    }

    [Theory]
    [InlineData(AdType.Interstitial, "interstitial show failed")]
    [InlineData(AdType.RewardedVideo, "video show failed")]
    public void In_fails_to_show_mode_a_loaded_ad_reports_a_failed_show_on_the_next_frame(AdType type, string failed)
    {
        var rig = new Rig(new LocalAdSettings { FailsToShow = true });
        rig.UntilLoaded(type);
        rig.Tick();
        rig.Listener.Heard.Clear();

        Assert.False(rig.Ads.Show(type));
        Assert.Empty(rig.Listener.Heard);
        Assert.Null(rig.Node("AdOverlay"));
        Assert.Equal(AdType.None, rig.Ads.Showing);
        rig.Tick();
        Assert.Equal([failed], rig.Listener.Heard);
        rig.Tap(Vector2.Zero);
        Assert.Equal(1, rig.TableTaps);
    }

    [Fact]
    public void A_listener_set_to_none_hears_nothing_and_the_stand_in_goes_on()
    {
        var rig = new Rig(new LocalAdSettings { Countdown = 0.5f });
        rig.Ads.SetInterstitialListener(null);
        rig.UntilLoaded(AdType.Interstitial);
        Assert.True(rig.Ads.Show(AdType.Interstitial));
        rig.Run(1);
        rig.TapClose();
        rig.Tick();
        Assert.DoesNotContain(rig.Listener.Heard, h => h.StartsWith("interstitial"));
        Assert.Empty(rig.Rt.Faults);
        Assert.Null(rig.Node("AdOverlay"));
    }
}
