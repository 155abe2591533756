/*
 * Follows the one top bar that outlives scene loads and checks how it changes with the scene under
 * it. Load switches scenes and runs the frames a load needs; Count then looks for duplicate nodes
 * and AssertDressedFor compares sprites, enabled state and bindings with what the scene calls for.
 * Other tests press the bar's own buttons and read the stored preferences, the coin label and the
 * sound service. They wait fixed times and pass settle: false, because Settle watches only card
 * flights and card effects.
 */
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using static Turnabout.Tests.Game.HomeTests;

namespace Turnabout.Tests.Game;

public class TopBarTests
{
    /// <summary>Every live node of that name, in the scene and among the survivors.</summary>
    private static int Count(TableFixture t, string name) =>
        new[] { t.Runtime.Scenes.ActiveRoot!, t.Runtime.Scenes.KeepAliveRoot }
            .SelectMany(r => r.SelfAndDescendants())
            .Count(n => n.Name == name && !n.IsMarkedForDestroy && n.ActiveInHierarchy);

    /// <summary>
    /// Covers both ways of loading; the 0.1 seconds of frames let an asynchronous load finish
    /// before the active scene is checked.
    /// </summary>
    private static void Load(TableFixture t, string scene, bool async)
    {
        if (async) t.Runtime.Scenes.LoadAsync(scene);
        else t.Runtime.Scenes.Load(scene);
        t.Run(0.1f);
        Assert.Equal(scene, t.Runtime.Scenes.ActiveName);
    }

    /// <summary>
    /// Finds the name by comparing the node's sprite with each of the four known ones, since the
    /// image itself is only asked for its sprite; anything else gives "other", which fails the
    /// callers' comparisons.
    /// </summary>
    private static string SpriteOf(TableFixture t, string node) =>
        t.Runtime.Sprites.Get("home-button") == t[node].Require<Image>().Sprite ? "home-button"
        : t.Runtime.Sprites.Get("stats-button") == t[node].Require<Image>().Sprite ? "stats-button"
        : t.Runtime.Sprites.Get("menu-button") == t[node].Require<Image>().Sprite ? "menu-button"
        : t.Runtime.Sprites.Get("settings-button") == t[node].Require<Image>().Sprite ? "settings-button"
        : "other";

    /// <summary>
    /// Gameplay has its own look, and every other scene, Elsewhere included, gets the home look.
    /// The store button stays in the tree during gameplay with its image and button switched off,
    /// so looking it up must still succeed there.
    /// </summary>
    private static void AssertDressedFor(TableFixture t, string scene)
    {
        var store = t["TopStoreButton"];
        if (scene == GameplayScene.Name)
        {
            Assert.Equal(("menu-button", "settings-button"), (SpriteOf(t, "MenuButton"), SpriteOf(t, "SettingsButton")));
            Assert.False(store.Require<Image>().Enabled);
            Assert.False(store.Require<Button>().Enabled);
        }
        else
        {
            Assert.Equal(("home-button", "stats-button"), (SpriteOf(t, "MenuButton"), SpriteOf(t, "SettingsButton")));
            Assert.True(store.Require<Image>().Enabled);
            Assert.True(store.Require<Button>().Enabled);
            // exactly one action each: the previous scene's binding is gone
            Assert.Single(t["MenuButton"].Require<Button>().OnTap);
            Assert.Single(t["SettingsButton"].Require<Button>().OnTap);
        }
        Assert.True(t["MenuButton"].Require<Button>().Enabled);
        Assert.True(t["SettingsButton"].Require<Button>().Enabled);
    }

    /// <summary>
    /// The journeys start from either scene, load the same scene twice running, and pass through a
    /// scene that is neither Home nor Gameplay.
    /// </summary>
    public static TheoryData<string[]> Journeys => new()
    {
        new[] { "Home", "Gameplay", "Home" },
        new[] { "Gameplay", "Home", "Gameplay", "Gameplay" },
        new[] { "Home", "Home", "Gameplay", "Home", "Gameplay" },
        new[] { "Gameplay", "Elsewhere", "Home", "Elsewhere", "Gameplay" },
    };

    [Theory]
    [MemberData(nameof(Journeys))]
    public void After_any_sequence_of_loads_one_top_bar_lives_on_dressed_for_the_scene(string[] journey)
    {
        // Nothing is loaded yet, so the journey's first scene is the one that brings the bar to
        // life.
        var t = new TableFixture(load: false);
        // a scene of another kind with its own copy of the top bar
        t.Runtime.Scenes.Register("Elsewhere", root =>
        {
            var canvas = new Node("Canvas", root);
            GameplayScene.BuildLoadingScreen(canvas);
            canvas.Add(new GameMovements());
            TopBarBuilder.Build(canvas);
        });
        Node? first = null;
        // Loads alternate between direct and asynchronous, starting with a direct one, so each
        // journey uses both.
        var async = false;
        foreach (var scene in journey)
        {
            Load(t, scene, async);
            async = !async;
            // Remembers the bar from the first load. Each later scene must keep this very node
            // under KeepAliveRoot, and its own copy must be gone or Count would find two.
            first ??= t["TopBar"];
            Assert.Same(first, t["TopBar"]);
            Assert.Same(t.Runtime.Scenes.KeepAliveRoot, first.Parent);
            Assert.Equal(1, Count(t, "TopBar"));
            Assert.Equal(1, Count(t, "StatsBackgroundPanel"));
            Assert.Equal(1, Count(t, "MenuButton"));
            AssertDressedFor(t, scene);
        }
        Assert.Same(first!.Get<TopBar>(), TopBar.instance);
        Assert.Empty(t.Runtime.Faults);
    }

    /// <summary>
    /// Away from gameplay the node named SettingsButton opens the statistics panel. While the panel
    /// is open the menu button is disabled, and closing it returns the panel to StatsRest and
    /// enables the button again.
    /// </summary>
    [Fact]
    public void The_home_button_goes_home_without_the_entrance_and_the_statistics_button_opens_the_panel()
    {
        var t = AtHome(p => p.SetInt("OpeningGame", 0));
        t.Tap(t["SettingsButton"], settle: false);
        t.Run(0.5f);
        Assert.Equal(System.Numerics.Vector3.Zero, t["StatsBackgroundPanel"].LocalPosition);
        Assert.True(t["BlockBackground"].Parent!.LastChild == t["BlockBackground"]);
        Assert.False(t["MenuButton"].Require<Button>().Enabled);

        t.Tap(t["StatsClose"], settle: false);
        t.Run(0.5f);
        Assert.Equal(TopBarBuilder.StatsRest, t["StatsBackgroundPanel"].LocalPosition);
        Assert.True(t["MenuButton"].Require<Button>().Enabled);

        t.Tap(t["MenuButton"], settle: false);
        // The press stores 0 before the home scene loads. Home then shows its title at full size
        // at once and sets the value back to 1, as the checks after the load show.
        Assert.Equal(0, Keys.OpeningGame.Get());
        t.Run(0.2f);
        Assert.Equal(HomeScene.Name, t.Runtime.Scenes.ActiveName);
        Assert.Equal(System.Numerics.Vector3.One, t["SecondTitle"].LocalScale);
        Assert.Equal(1, Keys.OpeningGame.Get());
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void The_store_button_opens_the_store()
    {
        var t = AtHome(p => p.SetInt("OpeningGame", 0));
        t.Tap(t["TopStoreButton"], settle: false);
        t.Run(0.2f);
        Assert.Equal(StoreScene.Name, t.Runtime.Scenes.ActiveName);
        Assert.Empty(t.Log.Lines);
    }

    /// <summary>
    /// The first tap begins a load of the gameplay scene, and the menu button is tapped one frame
    /// later, before that load is over.
    /// </summary>
    [Fact]
    public void A_second_scene_change_asked_for_during_a_load_is_not_started()
    {
        var t = AtHome(p => { p.SetInt("OpeningGame", 0); p.SetInt("NumberReverseDirections", 0); });
        t.Tap(t["NumberReverseButton"], settle: false);
        t.Tap(t["MenuButton"], settle: false);
        t.Run(0.3f);
        Assert.Equal(GameplayScene.Name, t.Runtime.Scenes.ActiveName);
        // Looks a second time, since a request that was queued rather than dropped would change
        // the scene only after the first load.
        t.Run(0.3f);
        Assert.Equal(GameplayScene.Name, t.Runtime.Scenes.ActiveName);
        // A home press that got through would have stored 0 here, so the 1 shows that the ignored
        // tap left no mark.
        Assert.Equal(1, Keys.OpeningGame.Get());
    }

    /// <summary>
    /// The wallet holds the full 10 + 40 at once while the label counts up to it over several
    /// frames. Leaving after 0.1 seconds interrupts the count, so the label has to be set from the
    /// stored amount on load.
    /// </summary>
    [Fact]
    public void After_a_load_the_coin_label_shows_the_stored_wallet_even_when_a_count_was_cut_short()
    {
        var t = new TableFixture(setup: p => p.SetInt("Coins", 10));
        Assert.Equal("10", t.Text("TotalCoins"));
        GameMovements.GM.addCoinsCall(40);
        t.Run(0.1f);
        Assert.NotEqual("50", t.Text("TotalCoins"));
        TopBar.Live!.goHome();
        t.Run(0.2f);
        Assert.Equal(HomeScene.Name, t.Runtime.Scenes.ActiveName);
        Assert.Equal("50", t.Text("TotalCoins"));
        // A count that survived the scene change would still be writing to the label during this
        // second.
        t.Run(1);
        Assert.Equal("50", t.Text("TotalCoins"));
    }

    /// <summary>
    /// One tap has to change four things together: the stored key, the audio source, the loop
    /// volume and the toggle's sprite. The sprite tells the state of the mute and not of the music,
    /// so "settings-on" goes with silence.
    /// </summary>
    [Fact]
    public void The_music_button_flips_the_stored_mute_the_music_and_its_toggle()
    {
        var t = AtHome(p => p.SetInt("OpeningGame", 0));
        var music = t["TopBar"].Require<AudioSource>();
        Assert.Equal(("music", 1f), (t.Sound.Loop, t.Sound.LoopVolume));
        Assert.Same(t.Runtime.Sprites.Get("settings-off"), t["MuteButton"].Require<Image>().Sprite);

        t.Tap(t["MuteButton"], settle: false);
        Assert.Equal(1, Keys.Mute.Get());
        Assert.True(music.Mute);
        Assert.Equal(0f, t.Sound.LoopVolume);
        Assert.Same(t.Runtime.Sprites.Get("settings-on"), t["MuteButton"].Require<Image>().Sprite);

        // a new scene keeps the music as the player left it
        Load(t, GameplayScene.Name, async: false);
        Assert.True(music.Mute);
        Assert.Same(t.Runtime.Sprites.Get("settings-on"), t["MuteButton"].Require<Image>().Sprite);

        t.Tap(t["MuteButton"], settle: false);
        Assert.Equal(0, Keys.Mute.Get());
        Assert.False(music.Mute);
        Assert.Equal(1f, t.Sound.LoopVolume);
        Assert.Same(t.Runtime.Sprites.Get("settings-off"), t["MuteButton"].Require<Image>().Sprite);
    }

    /// <summary>
    /// The setup runs before the runtime is built, so the value is already stored when the first
    /// scene creates the bar, and the music must start silent without any tap.
    /// </summary>
    [Fact]
    public void A_stored_mute_shows_on_the_toggle_from_the_first_scene_on()
    {
        var t = new TableFixture(setup: p => p.SetInt("Mute", 1));
        Assert.Same(t.Runtime.Sprites.Get("settings-on"), t["MuteButton"].Require<Image>().Sprite);
        Assert.True(t["TopBar"].Require<AudioSource>().Mute);
        Assert.Equal(0f, t.Sound.LoopVolume);
    }
}
