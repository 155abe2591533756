/*
 * Steps a Runtime frame by frame with LocalAdvertising attached and checks the whole life of a
 * local ad: loading, showing, countdown, closing, failure and expiry. Rig sets up the scene, the
 * service and the recorded timers, and turns pointer input and seconds into frames. AdListener
 * writes down each notification as text, so a test can compare what was heard and in which order.
 * Notifications arrive on a frame after the state change that caused them, which is why tests tick
 * once more before they look at the list.
 */
using System.Numerics;
using Turnabout.Desktop.Services;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;

namespace Turnabout.Tests.Host;

/// <summary>Hears both kinds of notification; one that comes outside a frame is marked so, since the runtime would swallow a throw.</summary>
internal sealed class AdListener : IInterstitialListener, IRewardedVideoListener
{
    /// <summary>
    /// Taken when the listener is built, so the listener has to be created on the thread that ticks
    /// the runtime.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    public List<string> Heard { get; } = new();
    public bool InsideFrame { get; set; }

    /// <summary>
    /// The mark becomes part of the recorded text, so a notification from the wrong place fails the
    /// exact comparison in the test. The thread is checked first because InsideFrame says nothing
    /// useful about a call from another thread.
    /// </summary>
    private void Add(string what) => Heard.Add(
        Environment.CurrentManagedThreadId != mainThread ? what + " (off the main thread)"
        : InsideFrame ? what : what + " (outside a frame)");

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
        /// <summary>
        /// Counts the taps that reach the scene below the ad. The button covers the canvas, so a
        /// tap that leaves this unchanged was swallowed by something above it.
        /// </summary>
        public int TableTaps { get; private set; }

        /// <summary>The timers the stand-in started: due time and callback, fired by the test.</summary>
        public List<(TimeSpan Due, Action Fire, Disposable Handle)> Timers { get; } = new();

        /// <summary>
        /// Only records that it was disposed and does not disarm the callback, so a test can still
        /// fire a cancelled timer and see what a late one does.
        /// </summary>
        public sealed class Disposable : IDisposable
        {
            public bool Disposed { get; private set; }
            public void Dispose() => Disposed = true;
        }

        /// <summary>
        /// The listeners are set last, after Attach and Initialize. That loses nothing, because no
        /// frame has run yet and notifications are delivered in frames.
        /// </summary>
        public Rig(LocalAdSettings? settings = null, bool initialize = true)
        {
            Rt.Scenes.Register("Table", root =>
            {
                var table = new Node("TableButton", root) { Size = new(1920, 1080) };
                table.Add(new Image());
                table.Add(new Button()).SetOnTap(() => TableTaps++);
            });
            Rt.Scenes.Load("Table");
            // Takes the place of a real timer: the callback is stored instead of scheduled, so an
            // ad expires only when a test calls Fire, and no test has to wait for real time.
            Ads = new LocalAdvertising(settings, (due, fire) =>
            {
                var handle = new Disposable();
                Timers.Add((due, fire, handle));
                return handle;
            });
            Ads.Attach(Rt);
            if (initialize) Ads.Initialize("", AdType.Interstitial | AdType.RewardedVideo, consentGiven: false);
            Listener = new AdListener();
            Ads.SetInterstitialListener(Listener);
            Ads.SetRewardedVideoListener(Listener);
        }

        /// <summary>
        /// InsideFrame is true only while Rt.Tick runs, so a notification sent straight from Show,
        /// from a timer or from a setter is marked as outside a frame.
        /// </summary>
        public void Tick(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                Listener.InsideFrame = true;
                Rt.Tick(Frame);
                Listener.InsideFrame = false;
            }
        }

        /// <summary>
        /// Rounds up, so at least the asked time passes: Run(0.5f) is 30 frames, and Run(0.01f) is
        /// one frame and not none.
        /// </summary>
        public void Run(float seconds) => Tick((int)Math.Ceiling(seconds / Frame));

        /// <summary>Frames until the ad of that type is loaded (bounded); the frame count it took.</summary>
        public int UntilLoaded(AdType type)
        {
            // The limit of 6000 frames is 100 seconds of game time, far beyond the load delays
            // used here, so an ad that never loads ends in an exception and not in an endless
            // loop.
            for (var i = 1; i <= 6000; i++)
            {
                Tick();
                if (Ads.IsLoaded(type)) return i;
            }
            throw new TimeoutException($"{type} never loaded");
        }

        /// <summary>
        /// Includes one frame, so the effect of the tap can be checked at once. That frame also
        /// counts towards countdowns and load delays.
        /// </summary>
        public void Tap(Vector2 p)
        {
            Rt.Pointer.Move(p);
            Rt.Pointer.Press(p);
            Rt.Pointer.Release(p);
            Tick();
        }

        public static Vector2 Centre(Node n) => new(n.WorldPosition.X, n.WorldPosition.Y);

        public Node? Node(string name) => Rt.Find(name);

        /// <summary>
        /// Needs an ad on screen, since a missing AdClose node would end in a null reference. The
        /// node is there during the countdown too, which lets tests tap it too early.
        /// </summary>
        public void TapClose() => Tap(Centre(Node("AdClose")!));
    }

    [Theory]
    [InlineData(AdType.Interstitial)]
    [InlineData(AdType.RewardedVideo)]
    public void An_ad_is_loaded_a_few_seconds_after_attach_and_its_notification_comes_on_the_next_frame(AdType type)
    {
        var rig = new Rig();
        var frames = rig.UntilLoaded(type);
        // In frames this is 174 to 186, three seconds with a tenth either way for the rounding
        // that adding up 1/60 brings.
        Assert.InRange(frames * Frame, 2.9f, 3.1f);
        var name = type == AdType.Interstitial ? "interstitial loaded" : "video loaded";
        // UntilLoaded stops on the very frame that loaded the ad, so the notification must still
        // be waiting.
        Assert.DoesNotContain(name, rig.Listener.Heard);

        rig.Tick();
        Assert.Single(rig.Listener.Heard, name);
        // Ten seconds is more than three load delays, so a notification that was repeated, or a
        // second load over the first, would show up here.
        rig.Run(10);
        Assert.Single(rig.Listener.Heard, name);
    }

    [Fact]
    public void A_shown_interstitial_is_an_overlay_under_the_keep_alive_root_that_swallows_taps()
    {
        var rig = new Rig();
        rig.UntilLoaded(AdType.Interstitial);
        rig.Tap(Vector2.Zero);
        // Proves that the button works while no ad is up; without this the unchanged count below
        // would mean nothing.
        Assert.Equal(1, rig.TableTaps);

        Assert.True(rig.Ads.Show(AdType.Interstitial));
        var overlay = rig.Node("AdOverlay");
        Assert.NotNull(overlay);
        Assert.Same(rig.Rt.Scenes.KeepAliveRoot, overlay.Parent);
        Assert.Equal(AdType.Interstitial, rig.Ads.Showing);
        // Showing uses up the loaded ad at once, not when it closes.
        Assert.False(rig.Ads.IsLoaded(AdType.Interstitial));

        // The canvas runs from -960 to 960 and from -540 to 540, so two of these points lie 10
        // units inside opposite corners and would find a gap at the edge of the overlay.
        foreach (var p in new Vector2[] { new(0, 0), new(-950, 530), new(950, -530), new(400, 0) })
            rig.Tap(p);
        Assert.Equal(1, rig.TableTaps);
        // a new scene does not take it away either
        rig.Rt.Scenes.Load("Table");
        // The reloaded scene has a new button that adds to the same counter, so this tap would be
        // counted if the overlay had gone.
        rig.Tap(Vector2.Zero);
        Assert.Equal(1, rig.TableTaps);
        Assert.NotNull(rig.Node("AdOverlay"));
    }

    [Fact]
    public void The_interstitial_close_control_works_only_after_the_countdown()
    {
        var rig = new Rig(new LocalAdSettings { Countdown = 5 });
        rig.UntilLoaded(AdType.Interstitial);
        // Delivers the pending "loaded" notifications before the list is cleared; without this
        // frame they would turn up among those of the show.
        rig.Tick();
        rig.Listener.Heard.Clear();

        Assert.True(rig.Ads.Show(AdType.Interstitial));
        // Show has already put the overlay up, but its notification waits for the next frame.
        Assert.Empty(rig.Listener.Heard);
        Assert.Equal("You can close this in 5", rig.Node("AdCountdown")!.Require<Label>().Text);
        rig.Tick();
        Assert.Equal(["interstitial shown"], rig.Listener.Heard);

        // taps on the close control all through the countdown do nothing
        for (var t = 0; t < 4; t++)
        {
            // One round is 60 frames of waiting and one for the tap. With the frame before the
            // loop, four rounds make 245 frames or about 4.08 seconds, so 0.92 seconds remain and
            // the text, rounded up, says 1.
            rig.Run(1);
            rig.TapClose();
            Assert.NotNull(rig.Node("AdOverlay"));
        }
        Assert.Equal("You can close this in 1", rig.Node("AdCountdown")!.Require<Label>().Text);
        // Now 305 frames or about 5.08 seconds have passed, just beyond the countdown of 5.
        rig.Run(1);
        Assert.Equal("Thanks for watching", rig.Node("AdCountdown")!.Require<Label>().Text);
        Assert.Equal(["interstitial shown"], rig.Listener.Heard);

        rig.TapClose();
        Assert.Null(rig.Node("AdOverlay"));
        Assert.Equal(AdType.None, rig.Ads.Showing);
        // the close is heard on the frame after the tap that made it
        Assert.Equal(["interstitial shown"], rig.Listener.Heard);
        rig.Tick();
        Assert.Equal(["interstitial shown", "interstitial closed"], rig.Listener.Heard);
        Assert.Equal(0, rig.TableTaps);
    }

    /// <summary>
    /// The countdown text rounds the remaining time up: after 0.5 seconds 4.5 remain and it says 5,
    /// after 4.9 seconds 0.1 remains and it says 1. The rows at 4.9 and 5.1 stand on either side of
    /// the point where the reward is earned.
    /// </summary>
    public static TheoryData<float, string, string[]> VideoCloses => new()
    {
        // seconds watched before the close, the countdown text then, what is heard after the close
        { 0.5f, "Reward in 5", ["video closed finished=False"] },
        { 4.9f, "Reward in 1", ["video closed finished=False"] },
        { 5.1f, "Reward earned", ["video closed finished=True", "video finished 1 coins"] },
        { 30f, "Reward earned", ["video closed finished=True", "video finished 1 coins"] },
    };

    [Theory]
    [MemberData(nameof(VideoCloses))]
    public void A_video_closes_at_any_time_and_only_one_watched_to_the_end_finishes(float watched, string text, string[] heard)
    {
        var rig = new Rig(new LocalAdSettings { Countdown = 5 });
        rig.UntilLoaded(AdType.RewardedVideo);
        rig.Tick();
        rig.Listener.Heard.Clear();

        Assert.True(rig.Ads.Show(AdType.RewardedVideo));
        Assert.Equal("Rewarded video", rig.Node("AdTitle")!.Require<Label>().Text);
        rig.Run(watched);
        Assert.Equal(text, rig.Node("AdCountdown")!.Require<Label>().Text);
        // the progress bar has filled as far as the video has run
        var fill = rig.Node("AdProgressFill")!.LocalScale.X;
        // Compared to one decimal: 0.5 of 5 seconds gives 0.1, and 30 seconds would give 6 but the
        // bar stops at 1.
        Assert.Equal(Math.Min(watched / 5, 1), fill, 1);
        Assert.Equal(["video shown"], rig.Listener.Heard);

        rig.TapClose();
        Assert.Null(rig.Node("AdOverlay"));
        rig.Tick();
        // For a video watched to the end the close is heard before the reward, and both arrive in
        // the same frame.
        Assert.Equal(["video shown", .. heard], rig.Listener.Heard);
        Assert.Equal(0, rig.TableTaps);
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
            // Eight seconds is longer than the countdown of 1 and the delay of 3 together, so a
            // load clock that ran on behind the ad would have finished by now.
            Assert.False(rig.Ads.IsLoaded(type));
            rig.TapClose();
            // This already loads the ad for the next round, where the first UntilLoaded returns
            // after a single frame.
            Assert.InRange(rig.UntilLoaded(type) * Frame, 2.9f, 3.1f);
        }
        rig.Tick();
        var loaded = type == AdType.Interstitial ? "interstitial loaded" : "video loaded";
        // One load at the start and one after each of the three closes makes four; the frame just
        // before delivers the last of them.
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
        // Both types load on the same frame, so the video is refused only because an interstitial
        // is on screen, not because it is missing.
        Assert.True(rig.Ads.IsLoaded(AdType.RewardedVideo));
        Assert.False(rig.Ads.Show(AdType.RewardedVideo));
        Assert.Single(rig.Rt.Scenes.KeepAliveRoot.Children, n => n.Name == "AdOverlay");
    }

    [Fact]
    public void In_never_loads_mode_nothing_loads_and_nothing_shows()
    {
        var rig = new Rig(new LocalAdSettings { NeverLoads = true });
        // Twenty times the usual delay of three seconds.
        rig.Run(60);
        Assert.False(rig.Ads.IsLoaded(AdType.Interstitial));
        Assert.False(rig.Ads.IsLoaded(AdType.RewardedVideo));
        Assert.False(rig.Ads.Show(AdType.Interstitial));
        Assert.False(rig.Ads.Show(AdType.RewardedVideo));
        rig.Tick();
        // A "failed to load" notification would pass, since it ends in "load"; only a successful
        // load or show is ruled out.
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

        // The ad did load, so the refusal comes from the mode and not from a missing ad.
        Assert.False(rig.Ads.Show(type));
        Assert.Empty(rig.Listener.Heard);
        Assert.Null(rig.Node("AdOverlay"));
        Assert.Equal(AdType.None, rig.Ads.Showing);
        rig.Tick();
        Assert.Equal([failed], rig.Listener.Heard);
        // The tap gets through to the table, so the failed show left nothing behind that blocks
        // input.
        rig.Tap(Vector2.Zero);
        Assert.Equal(1, rig.TableTaps);
    }

    [Fact]
    public void A_listener_set_to_none_hears_nothing_and_the_stand_in_goes_on()
    {
        var rig = new Rig(new LocalAdSettings { Countdown = 0.5f });
        // Replaces the listener that Rig has set. The same object still listens for videos, so the
        // check below looks only at entries that start with "interstitial".
        rig.Ads.SetInterstitialListener(null);
        rig.UntilLoaded(AdType.Interstitial);
        Assert.True(rig.Ads.Show(AdType.Interstitial));
        rig.Run(1);
        rig.TapClose();
        rig.Tick();
        Assert.DoesNotContain(rig.Listener.Heard, h => h.StartsWith("interstitial"));
        // An exception inside a frame does not reach the test, so the fault list is where a call
        // on the missing listener would show.
        Assert.Empty(rig.Rt.Faults);
        Assert.Null(rig.Node("AdOverlay"));
    }

    [Fact]
    public void Nothing_loads_before_the_service_is_initialised()
    {
        var rig = new Rig(new LocalAdSettings { LoadDelay = 3 }, initialize: false);
        rig.Run(20);
        Assert.False(rig.Ads.IsLoaded(AdType.Interstitial));
        Assert.False(rig.Ads.IsLoaded(AdType.RewardedVideo));
        rig.Ads.Initialize("", AdType.Interstitial | AdType.RewardedVideo, new ConsentRecord(ConsentStatus.Personalized));
        Assert.True(rig.Ads.ConsentGiven);
        // The delay counts from Initialize: had the 20 seconds before it counted, the ad would be
        // ready on the first frame.
        Assert.InRange(rig.UntilLoaded(AdType.RewardedVideo) * Frame, 2.9f, 3.1f);
    }

    [Theory]
    [InlineData(AdType.Interstitial, 0, "interstitial expired")]
    [InlineData(AdType.RewardedVideo, 1, "video expired")]
    public void An_expiry_raised_by_a_timer_on_another_thread_is_heard_on_the_main_thread_in_a_frame(AdType type, int timer, string expired)
    {
        var rig = new Rig(new LocalAdSettings { ExpiresAfter = TimeSpan.FromMinutes(30), LoadDelay = 3 });
        rig.UntilLoaded(AdType.Interstitial);
        rig.Tick();
        // one timer per loaded ad, both loaded on the same frame: the interstitial's first
        Assert.Equal(2, rig.Timers.Count);
        Assert.All(rig.Timers, t => Assert.Equal(TimeSpan.FromMinutes(30), t.Due));
        rig.Listener.Heard.Clear();

        // Joined before anything is checked, so the callback runs on another thread but the result
        // is the same on each run.
        var thread = new Thread(() => rig.Timers[timer].Fire());
        thread.Start();
        thread.Join();
        Assert.Empty(rig.Listener.Heard);
        // Firing only leaves word of the expiry; the ad counts as loaded until the next frame
        // takes it away on the main thread.
        Assert.True(rig.Ads.IsLoaded(type));
        rig.Tick();
        Assert.Equal([expired], rig.Listener.Heard);
        Assert.False(rig.Ads.IsLoaded(type));
        Assert.True(rig.Ads.IsLoaded(type == AdType.Interstitial ? AdType.RewardedVideo : AdType.Interstitial));
        // and it loads again a little later
        Assert.InRange(rig.UntilLoaded(type) * Frame, 2.9f, 3.1f);
    }

    [Fact]
    public void A_shown_ad_cancels_its_expiry_and_a_late_timer_changes_nothing()
    {
        var rig = new Rig(new LocalAdSettings { Countdown = 1 });
        rig.UntilLoaded(AdType.RewardedVideo);
        rig.Tick();
        // Index 1 is the video's timer, since both ads load on one frame and the interstitial
        // starts its timer first.
        var timer = rig.Timers[1];
        Assert.True(rig.Ads.Show(AdType.RewardedVideo));
        Assert.True(timer.Handle.Disposed);
        rig.Run(2);
        rig.TapClose();
        rig.UntilLoaded(AdType.RewardedVideo);
        rig.Listener.Heard.Clear();

        // the old timer fires after all: the ad loaded since is not the one it was set for
        timer.Fire();
        rig.Tick();
        Assert.True(rig.Ads.IsLoaded(AdType.RewardedVideo));
        // The list is not empty here: "video loaded" for the new ad arrives in this same frame, so
        // only the expiry is ruled out.
        Assert.DoesNotContain("video expired", rig.Listener.Heard);
    }
}
