using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>
/// The card table's settings panel and game menu: the seven toggles, the ways of leaving or
/// repeating a game with their confirmations, and the results panel's actions.
/// </summary>
public sealed class Settings : Behaviour
{
    public static Settings S { get => GameContext.Current.Settings!; set => GameContext.Current.Settings = value; }

    public const string SettingsOn = "settings-on";
    public const string SettingsOff = "settings-off";

    public const string GameMenu = "GameMenu";
    public const string SettingsPanel = "SettingsPanel";
    public const string AreYouSureNew = "AreYouSureNew";
    public const string AreYouSureRestart = "AreYouSureRestart";
    public const string AreYouSureHome = "AreYouSureHome";
    public const string WatchReplayAd = "WatchReplayAd";

    /// <summary>The panels raised over an open menu or results panel, without a slide.</summary>
    public static readonly string[] Confirmations = { AreYouSureNew, AreYouSureRestart, AreYouSureHome, WatchReplayAd };

    public Node DrawOnOff = null!, LeftOnOff = null!, ReverseOnOff = null!, AnimationOnOff = null!,
        SoundsOnOff = null!, MuteOnOff = null!, VibrateOnOff = null!;

    protected override void Start()
    {
        S = this;
        if (Keys.View.Get() == "Left")
        {
            ViewLayout.mirror();
            show(LeftOnOff, true);
        }
        if (Keys.Animation.Get() == 1) show(AnimationOnOff, true);
        if (Keys.Draw.Get() == 3) show(DrawOnOff, true);
        if (Keys.FullReverse.Get() == 1)
        {
            ViewLayout.turn();
            show(ReverseOnOff, true);
        }
        if (Keys.Mute.Get() == 1)
        {
            muteMusic(true);
            show(MuteOnOff, true);
        }
        if (Keys.MuteSounds.Get() == 1) show(SoundsOnOff, true);
        if (Keys.Vibrate.Get() == 1) show(VibrateOnOff, true);
        showMuteState();
    }

    private static void show(Node toggle, bool on) =>
        toggle.Require<Image>().Sprite = Sprites.Get(on ? SettingsOn : SettingsOff);

    // ---- the settings panel ------------------------------------------------------------

    public static void openSettings() => PanelStack.open(SettingsPanel, PanelStack.Entry.Slide, pauseClock: true);

    public void closeSettings() => PanelStack.close(SettingsPanel, PanelStack.Entry.Slide, resumeClock: true);

    public void changeDraw()
    {
        var three = Keys.Draw.Get() == 1;
        Keys.Draw.Set(three ? 3 : 1);
        show(DrawOnOff, three);
    }

    public void changeAnimation()
    {
        var on = Keys.Animation.Get() != 1;
        Keys.Animation.Set(on ? 1 : 0);
        show(AnimationOnOff, on);
    }

    public void changeVibrate()
    {
        var on = Keys.Vibrate.Get() != 1;
        Keys.Vibrate.Set(on ? 1 : 0);
        show(VibrateOnOff, on);
    }

    public void changeSounds()
    {
        var off = Keys.MuteSounds.Get() != 1;
        Keys.MuteSounds.Set(off ? 1 : 0);
        show(SoundsOnOff, off);
    }

    public void changeView()
    {
        var left = Keys.View.Get() == "Right";
        Keys.View.Set(left ? "Left" : "Right");
        show(LeftOnOff, left);
        ViewLayout.mirror();
    }

    public void changeFullReverse()
    {
        var turned = Keys.FullReverse.Get() == 0;
        Keys.FullReverse.Set(turned ? 1 : 0);
        show(ReverseOnOff, turned);
        ViewLayout.turn();
    }

    public void muteButton()
    {
        var muted = Keys.Mute.Get() == 0;
        Keys.Mute.Set(muted ? 1 : 0);
        muteMusic(muted);
        showMuteState();
    }

    /// <summary>
    /// Both music toggles, the panel's and the top bar's, show what "Mute" holds. Whichever of
    /// them was tapped, the other must follow, or its next tap would seem to do nothing.
    /// </summary>
    public static void showMuteState()
    {
        var sprite = Sprites.Get(Keys.Mute.Get() != 0 ? SettingsOn : SettingsOff);
        if (Tree.Find("MuteOnOff")?.Get<Image>() is { } panel) panel.Sprite = sprite;
        if (Tree.Find("MuteButton")?.Get<Image>() is { } bar) bar.Sprite = sprite;
    }

    private static void muteMusic(bool muted)
    {
        if (Tree.Find("TopBar")?.Get<AudioSource>() is { } music) music.Mute = muted;
    }

    // ---- the game menu -----------------------------------------------------------------

    public static void openMenu() => PanelStack.open(GameMenu, PanelStack.Entry.Slide, pauseClock: true);

    public void closeMenu() => PanelStack.close(GameMenu, PanelStack.Entry.Slide, resumeClock: true);

    public void NewGameMenuButton()
    {
        if (coinTotal > 0)
        {
            raise(AreYouSureNew);
            return;
        }
        setShowAd();
        startNewGameFromMenu();
    }

    public void goHomeMenuButton()
    {
        // without a home page to go to, nothing is asked, counted or paid
        if (!canLoad(HomeScene.Name)) return;
        if (coinTotal > 0)
        {
            raise(AreYouSureHome);
            return;
        }
        setShowAd();
        goHome();
    }

    public void restartGameMenuButton()
    {
        Keys.RestartType.Set(RestartDeal.Restart);
        if (coinTotal <= 0)
        {
            setShowAd();
            GPF.restartGame();
            return;
        }
        blockUnder();
        raise(AreYouSureRestart);
    }

    public void replayGameMenuButton()
    {
        Keys.WatchedReplayAd.Set(0);
        Keys.RestartType.Set(RestartDeal.Replay);
        blockUnder();
        raise(WatchReplayAd);
    }

    public void setShowAd() => Keys.ShowAd.Set(1);

    public void startNewGameFromMenu()
    {
        countAndPay();
        SceneLoader.Load(SceneLoader.ActiveName);
    }

    public void goHome()
    {
        if (!canLoad(HomeScene.Name)) return;
        countAndPay();
        GameSaver.gameOver();
        Keys.OpeningGame.Set(0);
        SceneChange.Start(this, HomeScene.Name);
    }

    /// <summary>A new game after a finished one: reloads the table; records and credits nothing.</summary>
    public void startNewGame() => SceneLoader.Load(SceneLoader.ActiveName);

    /// <summary>Home after a finished game, which the win already counted and paid.</summary>
    public void goHomeEndGame()
    {
        if (!canLoad(HomeScene.Name)) return;
        Keys.OpeningGame.Set(0);
        SceneChange.Start(this, HomeScene.Name);
    }

    public void openCustomize() => SceneChange.Start(this, CustomizeScene.Name);

    /// <summary>The menu's statistics show the other draw mode.</summary>
    public void drawTypeStatsChange()
    {
        TopBar.drawtypeTemp = TopBar.drawtypeTemp == "1" ? "3" : "1";
        TopBar.fillStats();
    }

    public void closeAreYouSureNew() => PanelStack.lower(AreYouSureNew);
    public void closeAreYouSureRestart() => PanelStack.lower(AreYouSureRestart);
    public void closeAreYouSureHome() => PanelStack.lower(AreYouSureHome);
    public void closeWatchReplayAd() => PanelStack.lower(WatchReplayAd);

    /// <summary>The game being left counts as played under the type and draw mode in force, and its coins are paid.</summary>
    private void countAndPay() => GameSaver.settle(() =>
    {
        var played = Keys.Stat(Keys.PlayedDraw);
        played.Set(played.Get() + 1);
        StartRoutine(GameMovements.GM.addCoins(coinTotal));
    });

    private static void raise(string panel)
    {
        MenuPanels.ShowStake(panel, coinTotal);
        PanelStack.raise(panel);
    }

    /// <summary>
    /// Blocks the background unless it already is. Raising the block again would lay it over
    /// the open menu or results panel, and once the confirmation above it closed, that panel
    /// would lie dimmed under a block that swallows every tap, with no way out.
    /// </summary>
    private static void blockUnder()
    {
        if (!isBlocked()) TopBar.blockBackground();
    }

    /// <summary>True while the block lies above the table: a modal panel is up.</summary>
    public static bool isBlocked() => PanelStack.isBlocked();

    /// <summary>A scene this build does not have yet is logged, and the player stays where they are.</summary>
    private static bool canLoad(string scene) => SceneChange.CanStart(scene);
}
