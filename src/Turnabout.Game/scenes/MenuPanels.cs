/*
 * Creates six panels as children of one canvas: the sliding game menu and settings panel, and four
 * dialogs that share one layout. Build makes them all, then puts them ahead of the canvas's other
 * children so that they are drawn behind. Buttons call the Settings and GameMenu objects passed
 * in, or static classes such as VideoOffer and Confirmations. Texts that depend on the game start
 * empty or with a placeholder, and nodes carry fixed names by which they can be found.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// The card table's game menu, settings panel, the three confirmations before leaving a game
/// that has earned coins, and the replay offer. All rest lowered behind the table.
/// </summary>
public static class MenuPanels
{
    /// <summary>
    /// Where the sliding panels rest, just below the screen. One place for both: the slides
    /// share one remembered rest position, so a menu closing while the settings open lands right.
    /// </summary>
    public static readonly Vector3 Rest = new(0, -Layout.CanvasHeight, 0);

    /// <summary>
    /// Ink for titles, setting captions and record values; KeysPanel draws with it too. The divider
    /// and row bands in the game menu repeat its red, green and blue as literals with a low alpha,
    /// so they do not follow a change made here.
    /// </summary>
    public static readonly Vector4 Dark = new(0.16f, 0.2f, 0.24f, 1);
    public static readonly Vector4 Soft = new(0.35f, 0.4f, 0.45f, 1);
    private static readonly Vector2 Wide = new(480, 88);
    /// <summary>
    /// Two of these stand side by side in a dialog: 320 wide and centred at -170 and 170, they
    /// cover -330 to -10 and 10 to 330, which leaves a gap of 20.
    /// </summary>
    private static readonly Vector2 Half = new(320, 96);

    /// <summary>
    /// The handlers are bound to the very objects passed in, and settings also receives its seven
    /// switch nodes here, so it has none of them before this has run. In the three leaving dialogs
    /// the plain button calls setShowAd before it acts; the replay offer's plain button only
    /// restarts.
    /// </summary>
    public static void Build(Node canvas, Settings settings, GameMenu menu)
    {
        // Each helper attaches its node to the canvas at once; the list only keeps them for the
        // reordering at the end. Since every node in turn becomes the first child, the order comes
        // out reversed: the replay offer is first and the game menu last of the six.
        var built = new List<Node>
        {
            BuildGameMenu(canvas, menu),
            BuildSettingsPanel(canvas, settings),
            Confirmation(canvas, Confirmations.AreYouSureNew, "Start a new game?",
                "Watch a short video to get this game's coins twice,\nor leave with them as they are.",
                "Double coins, new game", () => VideoOffer.watch(VideoOffer.NewGame),
                "New game", () => { menu.setShowAd(); menu.startNewGameFromMenu(); },
                "Keep playing", Confirmations.closeAreYouSureNew),
            Confirmation(canvas, Confirmations.AreYouSureRestart, "Restart this deal?",
                "Watch a short video to get this game's coins twice,\nor restart with them as they are.",
                "Double coins, restart", () => VideoOffer.watch(VideoOffer.Restart),
                "Restart", () => { menu.setShowAd(); GameplayFunctions.GPF.restartGame(); },
                "Keep playing", Confirmations.closeAreYouSureRestart),
            Confirmation(canvas, Confirmations.AreYouSureHome, "Leave for the home page?",
                "Watch a short video to get this game's coins twice,\nor leave with them as they are.",
                "Double coins, go home", () => VideoOffer.watch(VideoOffer.Home),
                "Home", () => { menu.setShowAd(); menu.goHome(); },
                "Keep playing", Confirmations.closeAreYouSureHome),
            Confirmation(canvas, Confirmations.WatchReplayAd, "Replay this deal?",
                "Watch a short video and the replay earns coins.\nWithout it, the replay is for practice only.",
                "Watch video, replay", () => VideoOffer.watch(VideoOffer.Replay),
                "Just replay", () => GameplayFunctions.GPF.restartGame(),
                "Cancel", Confirmations.closeWatchReplayAd, yesName: "WatchReplayAdYes"),
        };
        // lowered: behind the table until raised
        foreach (var n in built) n.SetAsFirstSibling();
    }

    // ---- the game menu -------------------------------------------------------------------

    private static Node BuildGameMenu(Node canvas, GameMenu s)
    {
        var menu = Make.Image(canvas, GameMenu.Panel, "menu-panel", new(1160, 820), Vector2.Zero);
        // The children are placed relative to the panel, so moving this one node carries the whole
        // menu.
        menu.LocalPosition = Rest;
        Title(menu, "GameMenuTitle", "Game menu", 338);
        // The type is read once, while the menu is built; nothing in this class refreshes the
        // line.
        Make.Label(menu, "GameMenuType", GameTypeName(Keys.GameType.Get()), new(560, 40), new(0, 290), 30, color: Soft);
        Make.Button(menu, "GameMenuClose", "close-button", new(64, 64), new(522, 350), s.closeMenu);
        Make.Label(menu, "GameMenuDeal", "", new(400, 30), new(0, 256), 24, color: Soft).Add(new DealLabel());

        (string name, string sprite, string caption, Action tap)[] buttons =
        {
            ("MenuResume", "wide-button-green", "Back to the game", s.closeMenu),
            ("MenuNewGame", "wide-button-blue", "New game", s.NewGameMenuButton),
            ("MenuRestart", "wide-button-blue", "Restart this deal", s.restartGameMenuButton),
            ("MenuReplay", "wide-button-blue", "Replay this deal", s.replayGameMenuButton),
            ("MenuHome", "wide-button-grey", "Home", s.goHomeMenuButton),
            ("MenuCustomize", "wide-button-grey", "Card backs and tables", s.openCustomize),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, sprite, caption, tap) = buttons[i];
            // Six buttons run from y 185 down to -315. At 88 high and 100 apart they leave gaps of
            // 12, and the last ends at -359, inside the panel's lower edge at -410.
            Caption(Make.TextButton(menu, name, sprite, caption, Wide, new(-270, 185 - 100 * i), tap, 34));
        }

        var rule = Make.Image(menu, "GameMenuRule", "white", new(2, 560), new(0, -65), raycast: false);
        rule.Require<Image>().Tint = new Vector4(0.16f, 0.2f, 0.24f, 0.12f);
        BuildStatsBlock(menu, s);
        return menu;
    }

    /// <summary>The records of the game type being played, one draw mode at a time; the switch flips the mode shown.</summary>
    private static void BuildStatsBlock(Node menu, GameMenu s)
    {
        // Edges of the right-hand column, 460 wide with its centre at 290. Nodes are placed by
        // their centre, so one that touches an edge is shifted by half its width: the heading, 260
        // wide, sits at left + 130 and the switch, 190 wide, at right - 95.
        const float left = 60, right = 520, centre = (left + right) / 2;
        Make.Label(menu, "StatsHeading", "Your records", new(260, 50), new(left + 130, 185), 34, TextAlign.Left, Dark)
            .Require<Label>().Bold = true;
        var toggle = Make.Button(menu, "StatsDrawSwitch", "draw-switch", new(190, 64), new(right - 95, 185), s.drawTypeStatsChange);
        Make.Label(toggle, "StatsLabel", "Draw 1", new(190, 64), Vector2.Zero, 30).Require<Label>().Bold = true;

        (string value, string caption)[] rows =
        {
            ("Played", "Games played"),
            ("Games", "Games won"),
            ("Score", "Best score"),
            ("Time", "Fastest win"),
            ("MovesStat", "Fewest moves"),
            // the records' own, from their file
            (RecordsView.WinRate, "Win rate"),
            (RecordsView.Streak, "Winning streak"),
            (RecordsView.Longest, "Longest streak"),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            // Eight rows go from 122 down to -207, the last reaching -229. The buttons below start
            // at -256, so a ninth row, centred at -254, would run into them.
            var y = 122 - 47 * i;
            if (i % 2 == 0)
            {
                var band = Make.Image(menu, "StatsRow" + i, "white", new(right - left, 44), new(centre, y), raycast: false);
                band.Require<Image>().Tint = new Vector4(0.16f, 0.2f, 0.24f, 0.06f);
            }
            Make.Label(menu, rows[i].value + "Caption", rows[i].caption, new(300, 44), new(left + 165, y), 27, TextAlign.Left, Soft);
            // The value's node is named by the bare key, such as Score, and its caption by
            // ScoreCaption. Changing a key renames both nodes, so any lookup by name must change
            // with it.
            Make.Label(menu, rows[i].value, "0", new(160, 44), new(right - 95, y), 30, TextAlign.Right, Dark).Require<Label>().Bold = true;
        }
        Caption(Make.TextButton(menu, "MenuDealNumber", "button-blue", "Deal by number", new(222, 72), new(left + 112, -292),
            DealNumberPanel.open, 26));
        // The lambda reads the game type at each tap, not when the menu is built.
        // LastGamesPanel.open then takes the stored draw mode itself, and does nothing if its
        // panel is not found under StatsHolder.
        Caption(Make.TextButton(menu, "MenuLastGames", "button-blue", "Last games", new(222, 72), new(right - 112, -292),
            () => LastGamesPanel.open(Keys.GameType.Get()), 26));
        Make.Label(menu, "StatsNote", "Games played counts every game won or left.", new(460, 40), new(centre, -360), 22, color: Soft);
    }

    /// <summary>
    /// The last arm serves Number Reverse itself and also any string that matches neither constant,
    /// so an unknown type gets that name instead of an exception.
    /// </summary>
    public static string GameTypeName(string gameType) => gameType switch
    {
        Keys.ColorReverse => "Color Reverse",
        Keys.DoubleReverse => "Double Reverse",
        _ => "Number Reverse",
    };

    // ---- the settings panel --------------------------------------------------------------

    private static Node BuildSettingsPanel(Node canvas, Settings s)
    {
        var panel = Make.Image(canvas, Settings.SettingsPanel, "settings-panel", new(820, 860), Vector2.Zero);
        panel.LocalPosition = Rest;
        Title(panel, "SettingsTitle", "Settings", 366);
        Make.Button(panel, "SettingsClose", "close-button", new(64, 64), new(352, 378), s.closeSettings);
        // Keys and Deals stand left of the title and Faces right of it, leaving -124 to 162 free
        // for its centred text.
        Caption(Make.TextButton(panel, "SettingsKeys", "button-blue", "Keys", new(120, 60), new(-314, 378), KeysPanel.open, 26));
        Caption(Make.TextButton(panel, "SettingsFaces", "button-blue", "Faces", new(120, 60), new(222, 378), FacesPanel.open, 26));
        Caption(Make.TextButton(panel, "SettingsDeals", "button-blue", "Deals", new(120, 60), new(-184, 378), DealsPanel.open, 26));

        (string row, string toggle, string caption, Action tap, Action<Node> keep)[] rows =
        {
            ("DrawRow", "DrawOnOff", "Draw three cards", s.changeDraw, n => s.DrawOnOff = n),
            ("LeftRow", "LeftOnOff", "Left-handed layout", s.changeView, n => s.LeftOnOff = n),
            ("ReverseRow", "ReverseOnOff", "Turn the table upside down", s.changeFullReverse, n => s.ReverseOnOff = n),
            ("AnimationRow", "AnimationOnOff", "Animations", s.changeAnimation, n => s.AnimationOnOff = n),
            ("SoundsRow", "SoundsOnOff", "Mute sound effects", s.changeSounds, n => s.SoundsOnOff = n),
            ("MuteRow", "MuteOnOff", "Mute music", s.muteButton, n => s.MuteOnOff = n),
            ("VibrateRow", "VibrateOnOff", "Vibration", s.changeVibrate, n => s.VibrateOnOff = n),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            // The tap handler and the setter must belong to the same switch: tap changes the
            // setting, while keep hands Settings the node that shows it.
            var (rowName, toggleName, caption, tap, keep) = rows[i];
            // the whole row answers the pointer, its words as well as its switch
            var row = Make.Button(panel, rowName, "settings-row", new(700, 80), new(0, 280 - 88 * i), tap);
            Make.Label(row, rowName + "Text", caption, new(500, 50), new(-80, 0), 32, TextAlign.Left, Dark);
            // Each switch starts with the off picture, whatever is stored. It takes no pointer
            // hits itself, which leaves the tap to the row button beneath it.
            keep(Make.Image(row, toggleName, Settings.SettingsOff, new(120, 64), new(270, 0), raycast: false));
        }
        Caption(Make.TextButton(panel, "SettingsDone", "wide-button-green", "Done", Wide, new(0, -356), s.closeSettings, 34));
        return panel;
    }

    // ---- confirmations -----------------------------------------------------------------------

    /// <summary>
    /// A dialog over a dimmed screen: the dimming swallows taps, so the menu or results panel
    /// below waits until a choice is made. The first button goes through the video.
    /// </summary>
    private static Node Confirmation(Node canvas, string name, string title, string body,
        string yesCaption, Action yes, string goCaption, Action go, string stayCaption, Action stay, string? yesName = null)
    {
        // Unlike the sliding panels, this one is centred on the screen from the start, so only its
        // place behind the other children hides it. The dialog is its child, so raising this node
        // brings up both.
        var root = Make.Image(canvas, name, "white", new(Layout.CanvasWidth, Layout.CanvasHeight), Vector2.Zero);
        root.Require<Image>().Tint = new Vector4(0, 0, 0, 0.45f);
        var dialog = Make.Image(root, name + "Dialog", "dialog-panel", new(900, 500), new(0, 20));
        Title(dialog, name + "Title", title, 170);
        // Stays empty until the coins are known; ShowStake is the way in for that, given the same
        // panel name.
        Make.Label(dialog, name + "Coins", "", new(800, 40), new(0, 105), 30, color: Soft).Require<Label>().Bold = true;
        Make.Label(dialog, name + "Body", body, new(800, 80), new(0, 38), 28, color: Soft);
        // Without yesName the button is called after the dialog, with Yes added. The replay offer
        // passes a fixed name, so that one does not follow its dialog's name.
        Caption(Make.TextButton(dialog, yesName ?? name + "Yes", "wide-button-gold", yesCaption, Wide, new(0, -62), yes, 32));
        Caption(Make.TextButton(dialog, name + "Go", "button-blue", goCaption, Half, new(170, -170), go, 32));
        Caption(Make.TextButton(dialog, name + "No", "button-grey", stayCaption, Half, new(-170, -170), stay, 32));
        return root;
    }

    /// <summary>The line above a confirmation's explanation: the coins at stake.</summary>
    public static void ShowStake(string panel, int coins) => Confirmations.showStake(panel, coins);

    private static void Title(Node parent, string name, string text, float y) =>
        Make.Label(parent, name, text, new(700, 70), new(0, y), 52, color: Dark).Require<Label>().Bold = true;

    /// <summary>
    /// Relies on Make.TextButton naming its label after the button with Text added. A button
    /// without such a child makes this throw while the panels are being built.
    /// </summary>
    private static void Caption(Node button) => button.FindChild(button.Name + "Text")!.Require<Label>().Bold = true;
}
