/*
 * Tests the rewarded video that doubles a game's coins, at the results panel and on leaving
 * through the menu, and the video that unlocks a replay. Table builds a game table with a
 * recording ad service, Won plays it to a win, and Watch acts as the service by calling the
 * registered listener. Coins pass from coinTotal, a static of the game, to the wallet, so the
 * tests read both before and after a video. The last tests guard the single listener slot that the
 * scenes share.
 */
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;
using Turnabout.Game;
using Turnabout.Tests.Game;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Tests.Economy;

public class DoubleCoinsTests
{
    private static TableFixture Table(bool loaded = true, int coins = 40, int mute = 0)
    {
        var t = MenuRig.Table(setup: p =>
        {
            p.SetInt("Coins", coins);
            p.SetInt("Mute", mute);
            // the home page's daily bonus was paid today already
            p.SetString("LastTimePlayed", DateForm.Encode(new DateTime(2026, 12, 22, 19, 0, 0, DateTimeKind.Local)));
        });
        // Decides which path a doubling takes: through a video, or paid at once when none is
        // loaded.
        t.Ads.VideoLoaded = loaded;
        return t;
    }

    private static AudioSource Music(TableFixture t) => t["TopBar"].Require<AudioSource>();

    /// <summary>The service's notifications for a video that ran to its end, or was closed before.</summary>
    private static void Watch(TableFixture t, bool toTheEnd)
    {
        // The listener is read from the slot at the time of the call, so the notifications go to
        // whichever offer holds it. The finished notice comes after the closed one and only for a
        // video that ran to its end; the frames run afterwards let the game act on them.
        var listener = t.Ads.Videos!;
        listener.onRewardedVideoShown();
        listener.onRewardedVideoClosed(toTheEnd);
        if (toTheEnd) listener.onRewardedVideoFinished(1, "coins");
        t.Run(2);
        t.Settle();
    }

    /// <summary>A won game, its results panel up, its coins (at least the given ones) paid into an empty wallet.</summary>
    private static TableFixture Won(int gameCoins, bool loaded = true)
    {
        // The wallet starts empty so that after the win it must equal coinTotal exactly.
        var t = Table(loaded, coins: 0);
        // The other three suits are complete and spades lack only the ace, which lies on Pile1, so
        // one tap wins the game.
        t.Lay("FinalPile1=" + TableFixture.Run('S', 13, 2) + "; FinalPile2=" + TableFixture.Run('H', 13, 1)
            + "; FinalPile3=" + TableFixture.Run('C', 13, 1) + "; FinalPile4=" + TableFixture.Run('D', 13, 1) + "; Pile1=AS");
        // Set one short because the winning move earns coins itself; the check below therefore
        // asks for at least gameCoins, and tests read the exact sum from coinTotal.
        coinTotal = gameCoins - 1;
        t.Tap(t["ace-of-spades"]);
        t.Run(3);
        Assert.True(t.Raised("GameEndPanel"));
        Assert.True(coinTotal >= gameCoins);
        Assert.Equal(coinTotal, t.Wallet());
        return t;
    }

    [Fact]
    public void At_the_results_panel_a_finished_video_doubles_the_won_coins_and_the_button_greys()
    {
        var t = Won(100);
        var won = coinTotal;
        t.Click("GameEndDoubleCoins");
        // The list is filtered because other types of ad may have been shown as well.
        Assert.Equal([AdType.RewardedVideo], t.Ads.Shown.Where(a => a == AdType.RewardedVideo));
        Assert.True(Music(t).Mute);
        // Opening the video pays nothing yet: the wallet holds only what the win paid.
        Assert.Equal(won, t.Wallet());

        Watch(t, toTheEnd: true);
        // The win was paid once already, so the video adds the same sum again: 100 won coins would
        // make 200.
        Assert.Equal(2 * won, t.Wallet());
        Assert.False(Music(t).Mute);
        var doubling = t["GameEndDoubleCoins"];
        // no second doubling; the button stays in sight, greyed
        Assert.True(doubling.Require<Image>().Enabled);
        Assert.False(doubling.Require<Button>().Enabled);
        t.Click("GameEndDoubleCoins");
        // Still one video: the second click on the disabled button had no effect.
        Assert.Single(t.Ads.Shown, a => a == AdType.RewardedVideo);
    }

    [Fact]
    public void A_video_closed_before_its_end_pays_nothing_and_the_offer_stays()
    {
        var t = Won(100);
        t.Click("GameEndDoubleCoins");
        Watch(t, toTheEnd: false);
        // Only the win's own payment is there, and the button stays usable for another try.
        Assert.Equal(coinTotal, t.Wallet());
        Assert.False(Music(t).Mute);
        Assert.True(t["GameEndDoubleCoins"].Require<Button>().Usable);
    }

    [Fact]
    public void Without_a_loaded_video_the_doubling_is_paid_at_once()
    {
        var t = Won(100, loaded: false);
        t.Click("GameEndDoubleCoins");
        t.Run(2);
        Assert.Equal(2 * coinTotal, t.Wallet());
        Assert.DoesNotContain(AdType.RewardedVideo, t.Ads.Shown);
    }

    public static TheoryData<string, string, string> Leavings => new()
    {
        // the menu button, the confirmation's video button, where the player ends up
        { "MenuNewGame", "AreYouSureNewYes", "a new game" },
        { "MenuRestart", "AreYouSureRestartYes", "the same deal" },
        { "MenuHome", "AreYouSureHomeYes", "Home" },
    };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void Leaving_a_game_of_12_coins_through_a_finished_video_pays_24_and_counts_the_game_once(string menu, string yes, string end)
    {
        var t = Table();
        // The table's wallet starts at 40, and nothing of these 12 coins is in it yet. A video
        // seen to its end pays them twice: 40 + 2 * 12 = 64.
        coinTotal = 12;
        var before = GPF;
        t.OpenMenu();
        t.Click(menu);
        t.Click(yes);
        // The click alone must neither pay nor leave; both wait for the video.
        Assert.Equal(40, t.Wallet());
        Watch(t, toTheEnd: true);
        t.Run(1);

        Assert.Equal(64, t.Wallet());
        Assert.Equal(1, t.Played());
        Assert.False(Music(t).Mute);
        switch (end)
        {
            case "Home": Assert.Equal(HomeScene.Name, t.Runtime.Scenes.ActiveName); break;
            // GPF is compared by reference: a new game must replace the object, while a restart
            // keeps it and sets coinTotal back to 0.
            case "a new game": Assert.NotSame(before, GPF); break;
            default: Assert.Same(before, GPF); Assert.Equal(0, coinTotal); break;
        }
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void The_replay_video_unlocks_the_replay_which_then_earns_and_offers_the_doubling_again()
    {
        var t = Won(30);
        var won = coinTotal;
        t.Click("GameEndDoubleCoins");
        Watch(t, toTheEnd: true);
        Assert.False(t["GameEndDoubleCoins"].Require<Button>().Enabled);
        // used, it stays in sight, greyed, so its words still sit on a button
        Assert.True(t["GameEndDoubleCoins"].Require<Image>().Enabled);
        Assert.True(t["GameEndDoubleCoins"].Require<Button>().DimmedWhileOff);

        t.Click("GameEndReplay");
        // Asking for the replay is not enough, and neither is starting its video: the preference
        // turns 1 only once the video has finished.
        Assert.Equal(0, t.Prefs.GetInt("WatchedReplayAd", 0));
        t.Ads.VideoLoaded = true;
        var before = GPF;
        t.Click("WatchReplayAdYes");
        Assert.Equal(0, t.Prefs.GetInt("WatchedReplayAd", 0));
        Watch(t, toTheEnd: true);

        Assert.Equal(1, t.Prefs.GetInt("WatchedReplayAd", 0));
        Assert.Same(before, GPF);
        // a replay pays nothing for the game it ends
        Assert.Equal(2 * won, t.Wallet());
        Assert.False(t.Raised("GameEndPanel"));
        // The replay is a game of its own, so the button greyed by the first doubling is on again.
        Assert.True(t["GameEndDoubleCoins"].Require<Button>().Enabled);
        Assert.True(t["GameEndDoubleCoins"].Require<Image>().Enabled);
    }

    [Fact]
    public void The_table_claims_the_video_slot_and_a_loaded_video_makes_its_four_buttons_usable()
    {
        var t = Table();
        Assert.Same(DoubleCoinsAd.instance, t.Ads.Videos);
        foreach (var name in DoubleCoinsAd.Buttons)
        {
            Assert.True(t[name].Require<Button>().Interactable, name);
            // Switched off by hand, so that only the loaded notification below can switch it on
            // again.
            t[name].Require<Button>().Interactable = false;
        }
        t.Ads.Videos!.onRewardedVideoLoaded(false);
        Assert.All(DoubleCoinsAd.Buttons, name => Assert.True(t[name].Require<Button>().Interactable, name));
    }

    [Fact]
    public void With_the_music_muted_by_the_player_it_stays_muted_after_the_video()
    {
        var t = Table(mute: 1);
        coinTotal = 5;
        t.OpenMenu();
        t.Click("MenuRestart");
        t.Click("AreYouSureRestartYes");
        // This holds before the video ends as well, so the check after it shows that closing the
        // video brings back the player's choice instead of simply unmuting.
        Assert.True(Music(t).Mute);
        Watch(t, toTheEnd: true);
        Assert.True(Music(t).Mute);
    }

    [Fact]
    public void A_notification_after_the_table_has_gone_grants_nothing()
    {
        var t = Won(50);
        // Kept from before the scene change, because the slot will then hold another listener.
        var offer = t.Ads.Videos!;
        t.Click("GameEndHome");
        t.Run(1);
        Assert.Equal(HomeScene.Name, t.Runtime.Scenes.ActiveName);
        var wallet = t.Wallet();
        // Home's own offer has the slot now; the table's offer hears nothing more, and a late call changes nothing
        Assert.NotSame(offer, t.Ads.Videos);
        offer.onRewardedVideoLoaded(false);
        offer.onRewardedVideoFinished(1, "coins");
        offer.onRewardedVideoClosed(true);
        t.Run(1);
        Assert.Equal(wallet, t.Wallet());
        Assert.Empty(t.Runtime.Faults);
    }

    /// <summary>
    /// The slot holds one listener per ad type and the last registration wins, so a scene with
    /// two offers would pay each other's reward: every scene claims it once at most.
    /// </summary>
    [Fact]
    public void No_scene_registers_two_video_offers()
    {
        // Used only to learn which scenes are registered; the two checks below keep the loop from
        // passing on an empty list.
        var probe = new Runtime();
        Boot.Register(probe);
        var scenes = new[] { LoadingScene.Name, HomeScene.Name, GameplayScene.Name, "Customize", "Store" }.Where(probe.Scenes.Has).ToList();
        Assert.Contains(GameplayScene.Name, scenes);
        Assert.Contains(HomeScene.Name, scenes);
        foreach (var scene in scenes)
        {
            // a runtime of its own, so no load another scene started finishes in this one's frames
            var ads = new RecordingAds();
            var rt = new Runtime(new RuntimeServices { Ads = ads });
            Boot.Register(rt);
            rt.Scenes.Load(scene);
            rt.Tick(1f / 60);
            // Null registrations are left out, and a listener registered twice counts once,
            // because the danger lies in two different offers.
            var offers = ads.VideoRegistrations.Where(l => l != null).Distinct().ToList();
            Assert.True(offers.Count <= 1, $"{scene} registers {offers.Count} video offers: {string.Join(", ", offers)}");
        }
    }
}
