using System.Numerics;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>The game menu, its confirmations and the settings panel, used with the mouse and the keyboard in the real window.</summary>
public class MenuAndSettingsTests
{
    // seed 4, NumberReverse: the king of hearts goes home at the first tap and earns a coin
    private const int Seed = 4;

    private static readonly Vector2 MenuButton = new(-900, 495);
    private static readonly Vector2 SettingsButton = new(-810, 495);
    private static readonly Vector2 MenuNewGame = new(-270, 85);
    private static readonly Vector2 MenuRestart = new(-270, -15);
    private static readonly Vector2 ConfirmStay = new(-170, -150);
    private static readonly Vector2 ConfirmGo = new(170, -150);
    private static readonly Vector2 SettingsDone = new(0, -356);
    /// <summary>Near the open menu panel's left edge, where no card lies either way up: light while the menu is up, felt when it is not.</summary>
    private static readonly Vector2 MenuCorner = new(-556, 0);
    private static readonly Vector2 BareFelt = new(-800, -300);

    private static Vector2 SettingsRow(int i) => new(0, 280 - 88 * i);

    private readonly ITestOutputHelper output;
    public MenuAndSettingsTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>A click on bare felt: nothing happens, and the log gets a line of the table as it stands.</summary>
    private static Table Look(GameSession game) => Click(game, BareFelt);

    private static void Open(GameSession game, Vector2 button)
    {
        Click(game, button);
        game.WaitForRest();
    }

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    /// <summary>
    /// A click, and the table's line that its release writes. On a heavily loaded machine a click
    /// can come to nothing at all; one that leaves no line for a while is made again, which is
    /// safe because a click that did arrive always leaves one.
    /// </summary>
    private static Table Click(GameSession game, Vector2 at)
    {
        var log = new StateLogReader(Path.Combine(game.Folder, "state.log"));
        var before = log.Read().Count;
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            game.ClickOnly(at);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed < Patience)
            {
                if (log.Read().Skip(before).FirstOrDefault(l => l.Kind == "action") is { } line) return line;
                Thread.Sleep(20);
            }
            game.Repeated($"a click at {at} left no line within {Patience.TotalSeconds} s");
        }
        throw new TimeoutException($"three clicks at {at} left no line in the state log");
    }

    [SkippableFact]
    public void The_menu_restarts_the_deal_through_its_confirmation_and_starts_a_new_game()
    {
        using var game = GameSession.Start(output, Seed);
        var dealt = game.WaitDealt();
        var king = dealt.Find("king-of-hearts");
        var played = Click(game, GameSession.GrabPoint(king));
        game.WaitForRest();
        Assert.Equal(1, played.Coins);

        // the game has earned a coin: restarting asks first, and staying changes nothing
        Open(game, MenuButton);
        Assert.True(game.BrightnessAt(MenuCorner) > 200, "the menu did not come up");
        Open(game, MenuRestart);
        Open(game, ConfirmStay);
        game.Eventually(0, () => game.StoredInt("NumberReversePlayedDraw1"));
        Open(game, MenuRestart);
        Open(game, ConfirmGo);
        // the deal starts after a short pause, in which the table lies still
        Thread.Sleep(800);
        game.WaitForRest();

        // the same deal, dealt afresh; the coin paid and the game counted
        var restarted = Look(game);
        Assert.Equal(dealt.Cards, restarted.Cards);
        Assert.Equal((0, 0, "0:00", 0, 1), (restarted.Moves, restarted.Coins, restarted.Time, restarted.History, restarted.Wallet));
        game.Eventually(1, () => game.StoredInt("NumberReversePlayedDraw1"));
        Assert.True(game.BrightnessAt(MenuCorner) < 150, "the menu is still up after the restart");

        // nothing at stake now: a new game starts at once, with a new shuffle
        Open(game, MenuButton);
        var log = new StateLogReader(Path.Combine(game.Folder, "state.log"));
        var before = log.Read().Count;
        Click(game, MenuNewGame);
        game.WaitUntil(() => log.Read().Skip(before).Any(l => l.Kind == "dealt"), "a new deal");
        var fresh = log.Read().Skip(before).First(l => l.Kind == "dealt");
        game.WaitForRest();
        Assert.NotEqual(dealt.Cards, fresh.Cards);
        game.Eventually(2, () => game.StoredInt("NumberReversePlayedDraw1"));
        game.Eventually(1, () => game.StoredInt("ShowAd"));
    }

    [SkippableFact]
    public void F1_on_the_table_shows_the_rules_over_it_and_Escape_takes_them_away()
    {
        using var game = GameSession.Start(output, Seed);
        game.WaitDealt();
        // inside the panel, near its lower left corner: bare felt while it is down
        var corner = new Vector2(-350, -180);
        Assert.True(game.BrightnessAt(corner) < 150, "the corner is not on the felt");
        game.PressKey("F1");
        game.WaitUntil(() => game.BrightnessAt(corner) > 200, "the directions over the table");
        game.PressKey("Escape");
        game.WaitUntil(() => game.BrightnessAt(corner) < 150, "the directions closed by Escape");
    }

    [SkippableFact]
    public void The_settings_deals_panel_switches_winnable_deals_and_the_word_when_no_win_is_left()
    {
        using var game = GameSession.Start(output, Seed);
        game.WaitDealt();
        Open(game, SettingsButton);
        Open(game, new Vector2(-184, 378));
        // the dialog's two rows, one under the other
        Click(game, new Vector2(0, 30));
        Click(game, new Vector2(0, -70));
        var setting = Path.Combine(game.DataDir, "winnable-deals.json");
        game.WaitUntil(() => File.Exists(setting) && File.ReadAllText(setting).Contains("true"), "the winnable-deals setting stored");
        game.Eventually(1, () => game.StoredInt("WinLeftNotice"));

        // Escape closes the deals panel alone: the same place is the settings panel's sound row now
        game.PressKey("Escape");
        game.WaitForRest();
        Click(game, new Vector2(0, -70));
        game.Eventually((1, 1), () => (game.StoredInt("WinLeftNotice"), game.StoredInt("MuteSounds")));
    }

    [SkippableFact]
    public void Every_setting_changed_mid_game_shows_on_the_table_at_once_and_Escape_opens_and_closes_the_menu()
    {
        using var game = GameSession.Start(output, Seed);
        var dealt = game.WaitDealt();
        var stockTop = dealt["DrawPile"][^1];
        Assert.True(Vector2.Distance(GameSession.OnTable(new Vector2(-480, 356)), stockTop.At) <= 1, $"rests at {stockTop.At}");

        Open(game, SettingsButton);
        var left = Click(game, SettingsRow(1));
        Assert.True(Vector2.Distance(GameSession.OnTable(new Vector2(480, 356)), left.Find(stockTop.Name).At) <= 1, $"rests at {left.Find(stockTop.Name).At}");
        // the tableau stays where it was
        Assert.Equal(dealt["Pile7"][^1].At, left["Pile7"][^1].At);

        var turned = Click(game, SettingsRow(2));
        var turnedStock = GameSession.Turned(GameSession.OnTable(new Vector2(480, 356)));
        Assert.True(Vector2.Distance(turnedStock, turned.Find(stockTop.Name).At) <= 1, $"the turned stock rests at {turned.Find(stockTop.Name).At}, not {turnedStock}");
        Assert.True(Vector2.Distance(GameSession.Turned(dealt["Pile7"][^1].At), turned["Pile7"][^1].At) <= 1, $"the turned seventh pile ends at {turned["Pile7"][^1].At}");

        // draw three, animations off, sound effects off, music off, vibration off
        foreach (var row in new[] { 0, 3, 4, 5, 6 }) Click(game, SettingsRow(row));
        game.Eventually((3, 0, 1, 1, 0), () => (game.StoredInt("Draw"), game.StoredInt("Animation"), game.StoredInt("MuteSounds"), game.StoredInt("Mute"), game.StoredInt("Vibrate")));
        Open(game, SettingsDone);

        // the turned, mirrored stock is at the bottom left now: a tap draws three cards at once
        var drawn = Click(game, GameSession.Turned(GameSession.OnTable(new Vector2(480, 356))));
        Assert.Equal((1, 1, 1), (drawn["PullTop"].Count, drawn["PullMid"].Count, drawn["PullPile"].Count));
        var turnedWaste = GameSession.Turned(GameSession.OnTable(new Vector2(248, 356)));
        Assert.True(Vector2.Distance(turnedWaste, drawn["PullTop"][0].At) <= 1, $"the waste's front card rests at {drawn["PullTop"][0].At}, not {turnedWaste}");

        // the panel's corner may lie over a card: closed, the place looks as it did before
        var under = game.BrightnessAt(MenuCorner);
        game.PressKey("Escape");
        game.WaitUntil(() => game.BrightnessAt(MenuCorner) > 200 && game.BrightnessAt(MenuCorner) != under, "the menu opened by Escape");
        game.PressKey("Escape");
        game.WaitUntil(() => Math.Abs(game.BrightnessAt(MenuCorner) - under) <= 2, "the menu closed by Escape");
    }

    [SkippableFact]
    public void A_button_under_the_pointer_lights_up_and_goes_back_when_the_pointer_leaves()
    {
        using var game = GameSession.Start(output, Seed);
        game.WaitDealt();
        Open(game, MenuButton);
        // on the new-game button's face, clear of its caption
        var face = MenuNewGame + new Vector2(-200, 0);
        var plain = game.BrightnessAt(face);
        game.Hover(MenuNewGame);
        game.WaitUntil(() => game.BrightnessAt(face) > plain + 10, "the button lit under the pointer");
        game.Hover(BareFelt);
        game.WaitUntil(() => game.BrightnessAt(face) == plain, "the button back to its plain look");
    }
}
