using System.Globalization;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// The top bar that lives on across scenes: coin balance, the scene's two buttons, the store
/// button and the music; the statistics panel and block; the background block behind modal panels.
/// </summary>
public sealed class TopBar : Behaviour
{
    public static TopBar? instance { get => GameContext.Current.Get<TopBar>(); set => GameContext.Current.Set(value); }

    /// <summary>The game type the statistics panel shows; kept across scenes, not stored.</summary>
    public static string gameModeTemp { get => GameContext.Current.StatsGameType; set => GameContext.Current.StatsGameType = value; }

    /// <summary>The draw mode the table's statistics block shows, "1" or "3"; kept across scenes, not stored.</summary>
    public static string drawtypeTemp { get => GameContext.Current.StatsDraw; set => GameContext.Current.StatsDraw = value; }

    private bool listening, started;

    /// <summary>The surviving top bar of the running game, if one has taken the place.</summary>
    public static TopBar? Live =>
        instance != null && !instance.Node.IsDestroyed ? instance : null;

    protected override void Start()
    {
        started = true;
        Listen(true);
        if (Keys.Mute.Get() == 1) Tree.Get("MuteButton").Require<Image>().Sprite = Sprites.Get("settings-on");
        fillStats();
    }

    protected override void OnEnable() { if (started) Listen(true); }
    protected override void OnDisable() => Listen(false);
    protected override void OnDestroy() => Listen(false);

    private void Listen(bool on)
    {
        if (on == listening) return;
        listening = on;
        if (on) Runtime.Current.Scenes.SceneLoaded += OnSceneLoaded;
        else Runtime.Current.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    /// <summary>After every scene load: one top bar lives on, and its buttons are bound for the new scene.</summary>
    public void OnSceneLoaded(string scene)
    {
        if (Live == null)
        {
            instance = this;
            SceneLoader.KeepAlive(Node);
            var source = Node.Require<AudioSource>();
            applyMute(source);
            source.Play();
        }
        else if (Live != this)
        {
            // hidden at once, so nothing finds or draws the copy before it is gone
            Node.SetActive(false);
            Node.Destroy();
            return;
        }

        Tree.Get("TotalCoins").Require<Label>().Text = Keys.Coins.Get().ToString(CultureInfo.InvariantCulture);
        // A scene entered during the home page's entrance may have left the music held silent;
        // "Mute" alone decides once the new scene is in.
        applyMute(Node.Require<AudioSource>());

        var menu = Tree.Get("MenuButton");
        var second = Tree.Get("SettingsButton");
        var store = Tree.Get("TopStoreButton");
        var menuButton = menu.Require<Button>();
        var secondButton = second.Require<Button>();
        menuButton.ClearOnTap();
        secondButton.ClearOnTap();
        menuButton.Enabled = true;
        secondButton.Enabled = true;
        store.Require<Image>().Enabled = true;
        store.Require<Button>().Enabled = true;

        if (SceneLoader.ActiveName == SceneNames.Gameplay)
        {
            menu.Require<Image>().Sprite = Sprites.Get("menu-button");
            menuButton.SetOnTap(GameMenu.openMenu);
            second.Require<Image>().Sprite = Sprites.Get("settings-button");
            secondButton.SetOnTap(Settings.openSettings);
            store.Require<Image>().Enabled = false;
            store.Require<Button>().Enabled = false;
        }
        else
        {
            menu.Require<Image>().Sprite = Sprites.Get("home-button");
            menuButton.SetOnTap(goHome);
            second.Require<Image>().Sprite = Sprites.Get("stats-button");
            secondButton.SetOnTap(openStats);
        }
        fillStats();
    }

    private static void applyMute(AudioSource source) =>
        source.Mute = Keys.Mute.Get() == 1 || HomePage.HoldsMusic;

    // ---- scene changes and music ----------------------------------------------------------

    public void openStore() => SceneChange.Start(this, "Store");

    public void goHome()
    {
        // only a change that really starts may skip the next entrance
        if (!SceneChange.CanStart(SceneNames.Home)) return;
        Keys.OpeningGame.Set(0);
        SceneChange.Start(this, SceneNames.Home);
    }

    public void muteButton()
    {
        var source = Node.Require<AudioSource>();
        var image = Tree.Get("MuteButton").Require<Image>();
        if (Keys.Mute.Get() == 0)
        {
            Keys.Mute.Set(1);
            source.Mute = true;
            image.Sprite = Sprites.Get("settings-on");
        }
        else
        {
            Keys.Mute.Set(0);
            source.Mute = false;
            image.Sprite = Sprites.Get("settings-off");
        }
        // the settings panel's music toggle follows, or its next tap would seem to do nothing
        Settings.showMuteState();
    }

    // ---- background block -----------------------------------------------------------------

    /// <summary>Raises the block and switches off the top bar's buttons (not their images), where there is a top bar.</summary>
    public static void blockBackground()
    {
        Tree.Get("BlockBackground").SetAsLastSibling();
        enable("MenuButton", false);
        enable("SettingsButton", false);
        enable("TopStoreButton", false);
    }

    /// <summary>Lowers the block; the store button stays off on the card table.</summary>
    public static void unblockBackground()
    {
        Tree.Get("BlockBackground").SetAsFirstSibling();
        enable("MenuButton", true);
        enable("SettingsButton", true);
        enable("TopStoreButton", SceneLoader.ActiveName != SceneNames.Gameplay);
    }

    private static void enable(string button, bool on)
    {
        if (Tree.Find(button)?.Get<Button>() is { } b) b.Enabled = on;
    }

    // ---- statistics -----------------------------------------------------------------------

    /// <summary>Fills the table's statistics block in "Gameplay", the statistics panel elsewhere.</summary>
    public static void fillStats()
    {
        if (SceneLoader.ActiveName == SceneNames.Gameplay) fillBlock();
        else fillPanel();
    }

    private static void fillPanel()
    {
        setText("StatsTitle", titleOf(gameModeTemp));
        foreach (var draw in new[] { 1, 3 })
            foreach (var stem in Keys.StatStems)
            {
                var value = Keys.Stat(gameModeTemp, stem, draw).Get();
                setText(stem + draw.ToString(CultureInfo.InvariantCulture),
                    stem == Keys.TimeDraw ? fastestText(value) : stem == Keys.MovesDraw ? fewestText(value) : number(value));
            }
        RecordsView.fill(gameModeTemp, draw => draw.ToString(CultureInfo.InvariantCulture));
    }

    private static void fillBlock()
    {
        var type = Keys.GameType.Get();
        var draw = drawtypeTemp == "1" ? 1 : 3;
        setText("StatsLabel", drawtypeTemp == "1" ? "Draw 1" : "Draw 3");
        setText("Time", fastestText(Keys.Stat(type, Keys.TimeDraw, draw).Get()));
        setText("MovesStat", fewestText(Keys.Stat(type, Keys.MovesDraw, draw).Get()));
        setText("Games", number(Keys.Stat(type, Keys.GamesDraw, draw).Get()));
        setText("Score", number(Keys.Stat(type, Keys.ScoreDraw, draw).Get()));
        setText("Played", number(Keys.Stat(type, Keys.PlayedDraw, draw).Get()));
        RecordsView.fill(type, draw == 1 ? [1] : [3], _ => "");
    }

    // A scene without the panel or the block (a bare test scene) simply has nothing to fill.
    private static void setText(string name, string text)
    {
        if (Tree.Find(name)?.Get<Label>() is { } label) label.Text = text;
    }

    public static string titleOf(string gameType) => gameType switch
    {
        Keys.NumberReverse => "Number Reverse",
        Keys.ColorReverse => "Color Reverse",
        _ => "Double Reverse",
    };

    /// <summary>Whole minutes, ":", then the seconds as two digits: 75 is "1:15", 3600 is "60:00".</summary>
    public static string timeText(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The fastest win, or a dash while there is none: "0:00" would read as a win in no time.</summary>
    public static string fastestText(int seconds) => seconds == 0 ? NoWinYet : timeText(seconds);

    /// <summary>The fewest moves of a win, or a dash while there is none.</summary>
    public static string fewestText(int moves) => moves == 0 ? NoWinYet : number(moves);

    public const string NoWinYet = "–";

    private static string number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void openStats() => PanelStack.open(StatsPanel, PanelStack.Entry.Slide);

    public void closeStats()
    {
        // lowered at once; the slide only takes it back to its rest place for the next time
        PanelStack.close(StatsPanel);
        GameMovements.GM.movePanelDownCall(Tree.Get(StatsPanel));
    }

    private const string StatsPanel = "StatsBackgroundPanel";

    public void gameModeTempNext()
    {
        gameModeTemp = gameModeTemp switch
        {
            Keys.NumberReverse => Keys.ColorReverse,
            Keys.ColorReverse => Keys.DoubleReverse,
            _ => Keys.NumberReverse,
        };
        fillStats();
    }

    public void gameModeTempPrev()
    {
        gameModeTemp = gameModeTemp switch
        {
            Keys.NumberReverse => Keys.DoubleReverse,
            Keys.ColorReverse => Keys.NumberReverse,
            _ => Keys.ColorReverse,
        };
        fillStats();
    }

    /// <summary>Reset asks first, saying what goes.</summary>
    public void askReset() => RecordsView.askReset(gameModeTemp);

    public void resetStats()
    {
        Records.Current.reset(gameModeTemp);
        // the ten figures in one write: a stop part way through never leaves some of them reset
        Prefs.Batch(() =>
        {
            foreach (var stem in new[] { Keys.TimeDraw, Keys.MovesDraw, Keys.GamesDraw, Keys.ScoreDraw, Keys.PlayedDraw })
                foreach (var draw in new[] { 1, 3 })
                    Keys.Stat(gameModeTemp, stem, draw).Set(0);
        });
        fillStats();
    }
}
