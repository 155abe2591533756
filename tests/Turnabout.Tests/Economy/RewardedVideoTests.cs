/*
 * Tests the two offers that pay coins for a rewarded video: the extra coins with their hour of
 * waiting, and the doubled daily bonus. Rig builds a runtime over in-memory services, registers
 * three small scenes and loads one of them. A test then calls ShowRewardedVideo and either raises
 * the listener's notifications by hand, or has no video loaded and gets the reward at once.
 * Results are read back from the preferences, the log and the nodes, which are found by name. The
 * clock starts at a fixed time, and a test moves it with Clock.Advance.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Game;

namespace Turnabout.Tests.Economy;

public class RewardedVideoTests
{
    private const float Frame = 1f / 60;
    /// <summary>
    /// The stored times of the countdown cases are reckoned back from this moment, so the results
    /// do not depend on when the tests run.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 22, 20, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// A small scene of its own: a surviving top bar with its music, the scene's effects source,
    /// the coin label, an extra-coins button and a daily bonus panel with its doubling button.
    /// </summary>
    private sealed class Rig
    {
        public Runtime Rt { get; }
        public MemoryPreferences Prefs { get; } = new();
        public MemoryLog Log { get; } = new();
        public RecordingAds Ads { get; } = new();
        public FixedClock Clock { get; } = new(Now);

        /// <summary>
        /// The audio source added here is the one Effects finds later through the node name Canvas.
        /// </summary>
        private static Node Canvas(Node root)
        {
            var canvas = new Node("Canvas", root) { Size = new(1920, 1080) };
            canvas.Add(new AudioSource());
            return canvas;
        }

        public Rig(Action<MemoryPreferences>? setup = null, bool loaded = true, string scene = "Extra")
        {
            // Preferences are filled before anything is built, because the top bar below reads
            // "Mute" at once and the scene loaded last starts from them.
            setup?.Invoke(Prefs);
            Ads.VideoLoaded = loaded;
            Rt = new Runtime(new RuntimeServices { Preferences = Prefs, Log = Log, Ads = Ads, Clock = Clock });
            // The bar hangs under KeepAliveRoot and not in a scene, so its music can still be
            // checked after a test has loaded another scene.
            var bar = new Node("TopBar", Rt.Scenes.KeepAliveRoot);
            bar.Add(new AudioSource { Clip = "music", Loop = true, Mute = Prefs.GetInt("Mute", 0) == 1 });
            new Node("TotalCoins", bar).Add(new Label("0"));
            // one offer to a scene, as the game has them
            Rt.Scenes.Register("Extra", root =>
            {
                var canvas = Canvas(root);
                var extra = new Node("ExtraCoinsButton", canvas) { Size = new(260, 96) };
                extra.Add(new Image(Sprites.Get(ExtraCoinsAd.ReadySprite)));
                extra.Add(new Button());
                // The countdown has to be the button's first child: the cooldown test reads it
                // with GetChild(0).
                new Node("ExtraCoinsCountdown", extra).Add(new Label(""));
                extra.Add(new ExtraCoinsAd());
            });
            Rt.Scenes.Register("Bonus", root =>
            {
                var canvas = Canvas(root);
                // The order of the three matters to the doubling test: RatingPanel starts at
                // sibling index 0, BlockBackground at 1 and DailyBonus at 2, so a later move to
                // the front or the back can be seen.
                new Node("RatingPanel", canvas).Add(new Image());
                new Node("BlockBackground", canvas).Add(new Image());
                var panel = new Node("DailyBonus", canvas);
                panel.Add(new Image());
                var buttons = new Node("DailyBonusButtons", panel);
                var doubling = new Node("DoubleDailyBonusButton", buttons);
                doubling.Add(new Image());
                doubling.Add(new Button());
                doubling.Add(new DoubleDailyBonus());
            });
            // Holds no offer, so loading it takes the offer's node away while a Canvas with an
            // audio source is still there to be found.
            Rt.Scenes.Register("Plain", root => new Node("Canvas", root).Add(new AudioSource()));
            Rt.Scenes.Load(scene);
        }

        /// <summary>
        /// Searches anew at each use, so it follows a scene change, and a missing node fails with
        /// its name instead of a null reference later on.
        /// </summary>
        public Node this[string name] => Rt.Find(name) ?? throw new InvalidOperationException($"no node '{name}'");
        public ExtraCoinsAd Extra => this["ExtraCoinsButton"].Require<ExtraCoinsAd>();
        public DoubleDailyBonus Double => this["DoubleDailyBonusButton"].Require<DoubleDailyBonus>();
        public AudioSource Music => this["TopBar"].Require<AudioSource>();
        public AudioSource Effects => this["Canvas"].Require<AudioSource>();
        public int Coins => Prefs.GetInt("Coins", 0);

        public void Tick(int frames = 1)
        {
            for (var i = 0; i < frames; i++) Rt.Tick(Frame);
        }
    }

    // ---- the show step and the sound --------------------------------------------------

    public static TheoryData<int, bool, string[], int, bool> Shows => new()
    {
        // "Mute", whether the video plays to its end, the notifications after the show, the coins, the music muted after
        { 0, true, ["shown", "closed", "finished"], 50, false },
        { 0, false, ["shown", "closed"], 0, false },
        { 1, true, ["shown", "closed", "finished"], 50, true },
        { 0, false, ["show failed"], 0, false },
        { 1, false, ["show failed"], 0, true },
    };

    /// <summary>
    /// In the finished cases closed comes before finished, so the sound is given back first and the
    /// coins follow from the later call. The music returns to what "Mute" asks for: with 1 it stays
    /// muted after the close, with 0 it plays. The effects source ends unmuted in each row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shows))]
    public void A_loaded_video_mutes_the_sound_until_it_closes_and_only_a_finished_one_grants(
        int mute, bool finished, string[] notifications, int coins, bool mutedAfter)
    {
        var rig = new Rig(p => p.SetInt("Mute", mute));
        var offer = rig.Extra;
        offer.ShowRewardedVideo();
        Assert.Equal([AdType.RewardedVideo], rig.Ads.Shown);
        Assert.True(rig.Music.Mute);
        Assert.True(rig.Effects.Mute);
        // Showing pays nothing yet; with a loaded video the coins hang on the notifications that
        // follow.
        Assert.Equal(0, rig.Coins);

        foreach (var n in notifications)
        {
            switch (n)
            {
                case "shown": offer.onRewardedVideoShown(); break;
                case "show failed": offer.onRewardedVideoShowFailed(); break;
                case "closed": offer.onRewardedVideoClosed(finished); break;
                case "finished": offer.onRewardedVideoFinished(1, "coins"); break;
            }
            // muted all through the video, up to its close
            if (n == "shown") Assert.True(rig.Music.Mute);
        }
        // A second of frames lets any delayed step finish before the coins and the sound are read.
        rig.Tick(60);
        Assert.Equal(coins, rig.Coins);
        Assert.Equal(mutedAfter, rig.Music.Mute);
        Assert.False(rig.Effects.Mute);
        // Of these notifications only shown writes a log line; a failed show, a close and a finish
        // leave none.
        Assert.Equal(notifications.Contains("shown") ? ["Video shown"] : Array.Empty<string>(), rig.Log.Lines);
    }

    [Fact]
    public void Without_a_loaded_video_the_reward_comes_at_once_and_the_sound_is_untouched()
    {
        var rig = new Rig(loaded: false);
        rig.Extra.ShowRewardedVideo();
        Assert.Empty(rig.Ads.Shown);
        // No frame has run since the call, so the reward is paid inside ShowRewardedVideo itself.
        // LastAdClick is stored there too, which starts the hour of waiting.
        Assert.Equal(50, rig.Coins);
        Assert.False(rig.Music.Mute);
        Assert.Equal(DateForm.Encode(Now), rig.Prefs.GetString("LastAdClick", ""));
    }

    [Fact]
    public void The_log_lines_of_the_other_notifications()
    {
        foreach (var scene in new[] { "Extra", "Bonus" })
        {
            var rig = new Rig(scene: scene);
            IRewardedVideoListener offer = scene == "Extra" ? rig.Extra : rig.Double;
            // No frame has run here either: the offer has registered itself by the time its scene
            // is loaded.
            Assert.Same(offer, rig.Ads.Videos);
            offer.onRewardedVideoFailedToLoad();
            offer.onRewardedVideoShown();
            offer.onRewardedVideoClicked();
            offer.onRewardedVideoExpired();
            // Five notifications are raised and four lines expected: loaded is the one that leaves
            // no trace.
            offer.onRewardedVideoLoaded(true);
            Assert.Equal(["Video failed", "Video shown", "Video clicked", "Video expired"], rig.Log.Lines);
            Assert.Equal(0, rig.Coins);
        }
    }

    [Fact]
    public void A_notification_after_its_scene_has_gone_grants_nothing_and_still_gives_the_sound_back()
    {
        var rig = new Rig();
        var offer = rig.Extra;
        offer.ShowRewardedVideo();
        rig.Rt.Scenes.Load("Plain");
        // The scene change does not withdraw the registration, so the service can still call an
        // offer whose node is gone.
        Assert.Same(offer, rig.Ads.Videos);

        offer.onRewardedVideoLoaded(false);
        offer.onRewardedVideoFinished(1, "coins");
        offer.onRewardedVideoClosed(true);
        rig.Tick(10);
        // The finished video neither pays nor stores a time, so it starts no wait; the close still
        // has to unmute the music, which outlives the scene.
        Assert.Equal(0, rig.Coins);
        Assert.Null(rig.Prefs.GetString("LastAdClick", null!));
        Assert.False(rig.Music.Mute);
        Assert.Empty(rig.Rt.Faults);
    }

    // ---- the extra coins --------------------------------------------------------------

    public static TheoryData<double?, string?> Cooldowns => new()
    {
        // seconds since the last paid video (null: never), the countdown shown (null: the offer is open)
        { null, null },
        { 0, "60:00" },
        { 0.5, "60:00" },
        { 1, "59:59" },
        { 59.5, "59:01" },
        { 60, "59:00" },
        { 600, "50:00" },
        { 3540, "1:00" },
        { 3540.5, "1:00" },
        { 3541, "0:59" },
        { 3599, "0:01" },
        { 3599.9, "0:01" },
        { 3600, null },
        { 86400, null },
        // the clock put back: the wait lasts until an hour after the stored time
        { -600, "70:00" },
    };

    /// <summary>
    /// The time left is 3600 seconds less the time passed, rounded up to a whole second: 59.5
    /// seconds ago leaves 3540.5, which becomes 3541 and shows as 59:01. Rounding up means 0:00 is
    /// not shown; 3599.9 seconds still gives 0:01, and at exactly 3600 the offer opens. Minutes
    /// have no leading zero and may pass 60.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cooldowns))]
    public void The_extra_coins_button_counts_the_hour_down_and_opens_when_it_is_over(double? secondsAgo, string? shown)
    {
        var rig = new Rig(p =>
        {
            // Null leaves the key out altogether; a negative number stores a time ahead of the
            // clock.
            if (secondsAgo is double s) p.SetString("LastAdClick", DateForm.Encode(Now - TimeSpan.FromSeconds(s)));
        });
        var button = rig["ExtraCoinsButton"];
        // shut at the scene's start, until the first frame says otherwise
        Assert.False(button.Require<Button>().Interactable);
        rig.Tick();

        var countdown = button.GetChild(0);
        Assert.Equal(shown != null, countdown.Require<Label>().Enabled);
        Assert.Equal(shown == null, button.Require<Button>().Interactable);
        // Assert.Same compares identity, so this relies on Sprites.Get giving one shared object
        // for a name.
        Assert.Same(Sprites.Get(shown == null ? ExtraCoinsAd.ReadySprite : ExtraCoinsAd.WaitingSprite), button.Require<Image>().Sprite);
        if (shown != null)
        {
            Assert.Equal(shown, countdown.Require<Label>().Text);
            // The seconds field holds only the part after the colon, as two-digit text: "01" for
            // 59:01.
            Assert.Equal(shown.Split(':')[1], rig.Extra.seconds);
        }
    }

    [Fact]
    public void A_paid_video_shuts_the_offer_for_an_hour_of_the_clock()
    {
        var rig = new Rig(loaded: false);
        rig.Tick();
        Assert.True(rig["ExtraCoinsButton"].Require<Button>().Interactable);
        rig.Extra.ShowRewardedVideo();
        rig.Tick();
        Assert.False(rig["ExtraCoinsButton"].Require<Button>().Interactable);
        Assert.Equal("60:00", rig["ExtraCoinsCountdown"].Require<Label>().Text);
        // After 59 minutes 60 seconds are left, shown as 1:00. The next minute brings the wait to
        // exactly 3600 seconds, which already counts as over.
        rig.Clock.Advance(TimeSpan.FromMinutes(59));
        rig.Tick();
        Assert.Equal("1:00", rig["ExtraCoinsCountdown"].Require<Label>().Text);
        rig.Clock.Advance(TimeSpan.FromMinutes(1));
        rig.Tick();
        Assert.True(rig["ExtraCoinsButton"].Require<Button>().Interactable);
        Assert.False(rig["ExtraCoinsCountdown"].Require<Label>().Enabled);
        // Another second of frames with the offer open again must not pay a second time.
        rig.Tick(60);
        Assert.Equal(50, rig.Coins);
    }

    // ---- the daily bonus doubled --------------------------------------------------------

    public static TheoryData<int, int, int, bool> Doublings => new()
    {
        // "ConsecutiveDays", "LeftRating", the coins, whether the rating prompt opens
        { 1, 0, 5, false },
        { 2, 0, 10, false },
        { 3, 0, 15, true },
        { 3, 1, 15, false },
        { 4, 0, 20, false },
        { 5, 0, 25, false },
        { 6, 0, 25, true },
        { 7, 0, 25, false },
        { 30, 0, 25, true },
    };

    /// <summary>
    /// The rows follow five coins times the day, held at 25 from day 5 on: day 4 pays 20, day 6
    /// pays 25 and not 30. The rating prompt opens on the days that divide by three (3, 6 and 30),
    /// but not on day 3 when "LeftRating" is 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Doublings))]
    public void The_doubled_daily_bonus_pays_five_a_day_up_to_25_closes_the_panel_and_may_ask_for_a_rating(
        int days, int leftRating, int coins, bool rating)
    {
        var rig = new Rig(p =>
        {
            p.SetInt("ConsecutiveDays", days);
            p.SetInt("LeftRating", leftRating);
        }, loaded: false, scene: "Bonus");
        rig.Double.ShowRewardedVideo();
        rig.Tick(60);
        Assert.Equal(coins, rig.Coins);
        Assert.False(rig["DoubleDailyBonusButton"].Require<Button>().Interactable);
        // Closing sends the panel from index 2 to the front of its siblings. The rating panel
        // started at index 0, so finding it as the last child means that it was opened.
        Assert.Equal(0, rig["DailyBonus"].SiblingIndex);
        Assert.Equal(rating, rig["RatingPanel"].Parent!.LastChild == rig["RatingPanel"]);
    }
}
