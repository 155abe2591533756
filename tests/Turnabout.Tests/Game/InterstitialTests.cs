/*
 * Checks when an interstitial is shown after a won game and which objects survive a scene load.
 * GameEndAd.showGameEndAd works as a two-step switch kept in the "ShowAd" preference: a call that
 * finds another value than 1 stores 1, and a call that finds 1 shows a loaded ad and stores 0.
 * Game sets the preferences through the fixture's setup, and Occasions records the state after
 * each call. GameEndAd.GEA and DontDestroyAdSkip.instance are static, so they reach beyond a
 * single scene or test.
 */
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;
using Turnabout.Game;

namespace Turnabout.Tests.Game;

public class InterstitialTests
{
    /// <summary>
    /// Either playerGetsAds or amazon at 1 is enough to receive ads; with both at 0 showGameEndAd
    /// leaves everything alone.
    /// </summary>
    private static TableFixture Game(int playerGetsAds = 0, int amazon = 0, int showAd = 0, bool loaded = true)
    {
        var t = new TableFixture(setup: p =>
        {
            p.SetInt("PlayerGetsAds", playerGetsAds);
            p.SetInt("Amazon", amazon);
            p.SetInt("ShowAd", showAd);
        });
        t.Ads.InterstitialLoaded = loaded;
        return t;
    }

    /// <summary>"ShowAd" and the number of interstitials shown after each of the given number of won games.</summary>
    private static List<(int ShowAd, int Shown)> Occasions(TableFixture t, int count)
    {
        var list = new List<(int, int)>();
        for (var i = 0; i < count; i++)
        {
            GameEndAd.GEA.showGameEndAd();
            // The default -1 keeps a missing key apart from a stored 0. The count runs over the
            // whole test, so it stays at its last value on calls that show nothing.
            list.Add((t.Prefs.GetInt("ShowAd", -1), t.Ads.Shown.Count(a => a == AdType.Interstitial)));
        }
        return list;
    }

    public static TheoryData<int, int> Receivers => new()
    {
        // "PlayerGetsAds", "Amazon"
        { 1, 0 },
        { 0, 1 },
        { 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Receivers))]
    public void A_player_who_gets_ads_sees_an_interstitial_at_every_second_won_game(int playerGetsAds, int amazon)
    {
        var t = Game(playerGetsAds, amazon);
        // From 0 the first call only arms (1, 0), the second shows and disarms (0, 1), and so on:
        // five calls give two ads and end armed.
        Assert.Equal(new[] { (1, 0), (0, 1), (1, 1), (0, 2), (1, 2) }, Occasions(t, 5));
    }

    [Fact]
    public void With_no_interstitial_loaded_the_armed_occasion_waits_for_one()
    {
        var t = Game(playerGetsAds: 1, showAd: 1, loaded: false);
        // An armed call without a loaded ad must not fall back to 0, or the player would skip this
        // occasion and wait for two more wins.
        Assert.Equal(new[] { (1, 0), (1, 0), (1, 0) }, Occasions(t, 3));
        t.Ads.InterstitialLoaded = true;
        Assert.Equal(new[] { (0, 1) }, Occasions(t, 1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    public void A_player_without_ads_in_the_other_build_never_changes_show_ad(int showAd)
    {
        var t = Game(playerGetsAds: 0, amazon: 0, showAd: showAd);
        // Even a stored 1, which would show an ad to a receiver, stays 1 and shows nothing here.
        Assert.All(Occasions(t, 4), o => Assert.Equal((showAd, 0), o));
    }

    [Fact]
    public void Any_value_but_one_only_arms_the_next_occasion()
    {
        var t = Game(playerGetsAds: 1, showAd: 7);
        // 7 counts as not armed: the first call overwrites it with 1 and the second shows the ad.
        Assert.Equal(new[] { (1, 0), (0, 1) }, Occasions(t, 2));
    }

    [Fact]
    public void Each_interstitial_notification_is_answered_with_its_own_log_line()
    {
        var t = Game();
        var listener = t.Ads.Interstitials;
        Assert.Same(GameEndAd.GEA, listener);
        // Lines logged while the scene started are skipped, so only the answers to the calls below
        // are compared.
        var from = t.Log.Lines.Count;

        // Both values of the flag give the same line, hence "Interstitial loaded" twice below.
        listener!.onInterstitialLoaded(true);
        listener.onInterstitialLoaded(false);
        listener.onInterstitialFailedToLoad();
        listener.onInterstitialShowFailed();
        listener.onInterstitialShown();
        listener.onInterstitialClosed();
        listener.onInterstitialClicked();
        listener.onInterstitialExpired();

        Assert.Equal(new[]
        {
            "Interstitial loaded", "Interstitial loaded", "Interstitial failed", "Interstitial show failed",
            "Interstitial opened", "Interstitial closed", "Interstitial clicked", "Interstitial expired",
        }, t.Log.Lines.Skip(from));
        // The notifications only log: they show no ad and leave "ShowAd" as it was.
        Assert.Empty(t.Ads.Shown);
        Assert.Equal(0, t.Prefs.GetInt("ShowAd", 0));
    }

    [Fact]
    public void The_listener_is_the_instance_of_the_scene_that_started_last()
    {
        var t = Game();
        var first = GameEndAd.GEA;
        // Loading the same scene again creates a new GameEndAd, which must replace both the static
        // instance and the registered listener; otherwise notifications would go to an object of
        // the old scene.
        t.Runtime.Scenes.Load(GameplayScene.Name);
        Assert.NotSame(first, GameEndAd.GEA);
        Assert.Same(GameEndAd.GEA, t.Ads.Interstitials);
    }

    // ---- the node kept across scenes ----------------------------------------------------

    [Fact]
    public void The_ad_skip_node_lives_on_as_one_instance_across_scene_loads()
    {
        DontDestroyAdSkip.instance = null; // a node of an earlier test's runtime would count as alive
        // Without the usual scene load, only the two small scenes registered below take part.
        var t = new TableFixture(load: false);
        t.Runtime.Scenes.Register("WithSkip", root =>
        {
            var node = new Node("AdSkip", root);
            node.Add(new DontDestroyAdSkip());
            new Node("AdSkipButton", node);
        });
        t.Runtime.Scenes.Register("Elsewhere", root => new Node("Nothing", root));

        t.Runtime.Scenes.Load("WithSkip");
        var kept = DontDestroyAdSkip.instance;
        Assert.NotNull(kept);
        // The node has left its scene's tree and hangs under KeepAliveRoot; its child button goes
        // with it and is still found after the next load.
        Assert.Equal(t.Runtime.Scenes.KeepAliveRoot, kept!.Node.Parent);

        t.Runtime.Scenes.Load("Elsewhere");
        t.Tick();
        Assert.False(kept.Node.IsDestroyed);
        Assert.NotNull(t.Runtime.Find("AdSkipButton"));

        for (var i = 0; i < 3; i++)
        {
            // Each load builds another AdSkip node with its own component; the first must stay the
            // instance and the newcomer must be gone after the tick. Both trees are searched,
            // since a copy could sit in either.
            t.Runtime.Scenes.Load("WithSkip");
            t.Tick();
            Assert.Same(kept, DontDestroyAdSkip.instance);
            Assert.False(kept.Node.IsDestroyed);
            var copies = t.Runtime.Scenes.KeepAliveRoot.SelfAndDescendants().Count(n => n.Name == "AdSkip")
                       + t.Runtime.Scenes.ActiveRoot!.SelfAndDescendants().Count(n => n.Name == "AdSkip");
            Assert.Equal(1, copies);
        }
        Assert.Empty(t.Runtime.Faults);
    }
}
