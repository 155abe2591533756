using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>
/// One player's first days with the game, leg by leg, in the real window and in one data folder
/// that starts empty: each leg goes on from where the one before left the game, and asserts on
/// the preferences file and the state log, waiting for conditions, never for the clock.
/// </summary>
[TestCaseOrderer(LegOrderer.Name, LegOrderer.Assembly)]
public class TourTests : IClassFixture<Tour>
{
    // the middle of a card, clear of its border and corner marks
    private static readonly Vector2 StockMiddle = new(80, 120);

    /// <summary>The stock of the mirrored table once turned upside down: bottom left.</summary>
    private static readonly Vector2 TurnedStock = GameSession.Turned(GameSession.OnTable(new Vector2(480, 356)));

    // the tap-only player wins the first deal of this seed and type
    private const string Type = "NumberReverse";
    private const int Seed = 4;
    private const string Played1 = Type + "PlayedDraw1", Won1 = Type + "GamesDraw1";
    private const string Played3 = Type + "PlayedDraw3", Won3 = Type + "GamesDraw3";
    private const string GreenBack = "card-back-green";
    private const int GreenBackPrice = 100, WinCoins = 100;

    // the consent dialog: its panel is light, the start-up's cloth behind it dark
    private static readonly Vector2 ConsentPanel = new(-420, 170);
    private static readonly Vector2 ConsentAccept = new(180, -220);

    // the home page: the bonus panel, the game types, their directions, the statistics
    private static readonly Vector2 BonusCorner = new(-420, 200);
    private static readonly Vector2 BonusCollect = new(-180, -220);
    private static readonly Vector2 RulesColumn = new(-680, 260);
    private static readonly Vector2 DirectionsOff = new(-640, -195);
    private static readonly Vector2 DirectionsPlay = new(-200, -330);
    private static readonly Vector2 StatisticsButton = new(-810, 495);
    private static readonly Vector2 StatisticsCorner = new(-430, 300);
    private static readonly Vector2 StatisticsClose = new(240, -258);
    private static readonly Vector2 CellSize = new(170, 42);

    // the table's top bar, menu, confirmations and settings
    private static readonly Vector2 SettingsButton = new(-810, 495);
    private static readonly Vector2 MusicButton = new(880, 495);
    private static readonly Vector2 MenuCorner = new(-556, 0);
    private static readonly Vector2 MenuNewGame = new(-270, 85);
    private static readonly Vector2 MenuRestart = new(-270, -15);
    private static readonly Vector2 MenuHome = new(-270, -215);
    private static readonly Vector2 MenuCustomize = new(-270, -315);
    private static readonly Vector2 ConfirmationCorner = new(-400, 220);
    private static readonly Vector2 ConfirmStay = new(-170, -150);
    private static readonly Vector2 ConfirmGo = new(170, -150);
    private static readonly Vector2 SettingsDone = new(0, -356);
    private static readonly Vector2 BareFelt = new(-800, -300);

    // the results panel and the video: the panel is light where the video's screen is dark
    private static readonly Vector2 ResultsNewGame = new(-180, -140);
    private static readonly Vector2 ResultsDoubleCoins = new(180, -255);
    private static readonly Vector2 VideoScreen = new(-340, 60);
    private static readonly Vector2 VideoClose = new(0, -265);

    // the store: its tray is dark where the table is felt; the purchase offer's panel is light
    private static readonly Vector2 StoreGreenBack = new(185, 25);
    private static readonly Vector2 StoreBuy = new(180, -262);
    private static readonly Vector2 StoreBack = new(-830, 392);
    private static readonly Vector2 StoreTray = new(0, -270);
    private static readonly Vector2 OfferCorner = new(-400, 250);

    // the rules over the table: a light panel wider than the piles' columns, its button below
    private static readonly Vector2[] RulesMargins = { new(-430, 200), new(430, -200), new(-430, -300) };
    private static readonly Vector2 RulesBack = new(0, -270);

    // the settings' Deals panel over the settings: its dialog is wider than theirs
    private static readonly Vector2 SettingsDeals = new(-184, 378);
    private static readonly Vector2 DealsDialog = new(-400, -150), SettingsMargin = new(-380, 330);
    private static readonly Vector2 DealsClose = new(400, 150);
    private static readonly Vector2 WinnableRow = new(0, 30), WinLeftRow = new(0, -70);

    // the strip at the table's foot that says no win is left: its New game button
    private static readonly Vector2 NoticeNewGame = new(390, -470);

    // the first three cards the shuffle of deal 4 draws, at the bottom of its stock
    private static readonly string[] FirstCardsOfDeal4 = ["four-of-hearts", "two-of-diamonds", "seven-of-spades"];

    // no line of play wins this deal of the type with one-card draws
    private const int LostDeal = 1;

    private readonly Tour tour;
    private readonly ITestOutputHelper output;

    public TourTests(Tour tour, ITestOutputHelper output)
    {
        this.tour = tour;
        this.output = output;
    }

    [SkippableFact]
    public void Leg_1_a_first_start_asks_consent_shows_home_pays_the_first_bonus_and_a_types_directions_before_its_first_deal() =>
        tour.Run(1, output, Leg);

    [SkippableFact]
    public void Leg_2_the_first_deal_won_with_the_mouse_shows_the_results_and_its_coins_doubled_through_the_video() =>
        tour.Run(2, output, Leg);

    [SkippableFact]
    public void Leg_3_the_coins_buy_a_card_back_in_the_store_and_the_next_deal_shows_it() => tour.Run(3, output, Leg);

    [SkippableFact]
    public void Leg_4_the_menu_starts_a_new_game_restarts_and_goes_home_each_through_its_confirmation() => tour.Run(4, output, Leg);

    [SkippableFact]
    public void Leg_5_every_setting_changed_mid_game_shows_at_once() => tour.Run(5, output, Leg);

    [SkippableFact]
    public void Leg_6_the_statistics_show_the_games_played_and_won() => tour.Run(6, output, Leg);

    [SkippableFact]
    public void Leg_7_a_start_the_next_day_pays_the_grown_bonus_and_keeps_the_settings_and_the_back() => tour.Run(7, output, Leg);

    [SkippableFact]
    public void Leg_8_the_window_closed_by_its_close_request_mid_game_and_the_game_continued_on_the_next_start() => tour.Run(8, output, Leg);

    [SkippableFact]
    public void Leg_9_F1_on_the_table_shows_the_rules_of_the_type_played_and_the_table_plays_on() => tour.Run(9, output, Leg);

    [SkippableFact]
    public void Leg_10_a_deal_typed_by_its_number_lays_its_pinned_first_cards() => tour.Run(10, output, Leg);

    [SkippableFact]
    public void Leg_11_a_win_raises_the_streak_and_heads_the_last_games_which_agree_with_the_statistics() => tour.Run(11, output, Leg);

    [SkippableFact]
    public void Leg_12_the_won_game_watched_to_its_end_ends_on_the_won_table_and_changes_nothing_kept() => tour.Run(12, output, Leg);

    [SkippableFact]
    public void Leg_13_with_the_deals_panels_switch_on_a_lost_position_says_the_game_can_no_longer_be_won() => tour.Run(13, output, Leg);

    [SkippableFact]
    public void Leg_14_the_window_resized_to_800x600_and_1920x1080_mid_game_is_filled_and_played() => tour.Run(14, output, Leg);

    [SkippableFact]
    public void Leg_15_winnable_deals_switched_on_in_the_settings_deal_a_game_the_solver_wins() => tour.Run(15, output, Leg);

    private void Leg(int n)
    {
        switch (n)
        {
            case 1: FirstStart(); break;
            case 2: FirstWin(); break;
            case 3: Store(); break;
            case 4: Menu(); break;
            case 5: SettingsMidGame(); break;
            case 6: Statistics(); break;
            case 7: NextDay(); break;
            case 8: CloseAndContinue(); break;
            case 9: RulesOnTheTable(); break;
            case 10: DealByNumber(); break;
            case 11: WinRaisesTheStreak(); break;
            case 12: WatchTheWin(); break;
            case 13: NoWinLeft(); break;
            case 14: Resized(); break;
            case 15: WinnableOnly(); break;
            default: throw new ArgumentOutOfRangeException(nameof(n));
        }
    }

    // ---- the legs ----------------------------------------------------------------------

    private void FirstStart()
    {
        var s = tour.First = tour.Game = GameSession.Start(tour.Output, Seed, Type, extra: ["--start", "home"], fresh: true);

        // nothing is kept before the player answers
        s.WaitUntil(() => s.BrightnessAt(ConsentPanel) > 200, "the consent dialog shown");
        Assert.Null(Consent(s));
        s.ClickUntil(ConsentAccept, () => Consent(s)?.Contains("\"Personalized\"") == true, "the choice kept in consent.json");
        s.WaitUntil(() => s.StoredInt("PlayerGetsAds") == 1, "ads allowed in the preferences");

        // the home page, and a first start's bonus: one day of the streak, five coins
        s.WaitUntil(() => s.StoredInt("ConsecutiveDays") == 1, "the streak begun");
        s.WaitUntil(() => s.StoredInt("Coins") == 5, "the first bonus paid");
        Assert.NotNull(s.StoredString("LastTimePlayed"));
        s.WaitUntil(() => s.BrightnessAt(BonusCorner) > 200, "the bonus panel shown");
        Assert.Equal("Turnabout", s.WindowName);
        s.ClickUntil(BonusCollect, () => s.BrightnessAt(BonusCorner) < 120, "the bonus panel closed");
        s.Eventually(5, () => s.StoredInt("Coins"));

        // the entrance ends with the game-type buttons up in their colours; the statistics start empty
        s.WaitForHomeButtons();
        tour.EmptyStatistics = OpenStatistics(s);
        s.ClickUntil(StatisticsClose, () => s.HomeButtonsShown(), "the statistics closed");
        s.WaitForHomeButtons();

        // the first game of a type comes through its directions; nothing is dealt meanwhile
        s.ClickUntil(GameSession.TypeButton(Type), () => s.BrightnessAt(RulesColumn) > 200, "the directions shown");
        Assert.False(s.HasLine("dealt"));
        Assert.Null(s.StoredIntIfAny(Type + "Directions"));
        s.ClickUntil(DirectionsOff, () => s.StoredIntIfAny(Type + "Directions") == 0, "the directions turned off");
        s.ClickUntil(DirectionsPlay, () => s.HasLine("dealt"), "the first deal");
        var dealt = tour.Deal = tour.FirstDeal = s.WaitDealt();

        Assert.Equal((52, 24, 7, 0, 5), (dealt.CardCount, dealt["DrawPile"].Count, dealt["Pile7"].Count, dealt.Moves, dealt.Wallet));
        Assert.All(Table.Tableau, p => Assert.True(dealt[p][^1].FaceUp, $"{p}'s top card lies face down"));
        s.Eventually(Type, () => s.StoredString("GameType"));
        Assert.Equal($"Turnabout — {Type}, draw 1", s.WindowName);
    }

    private void FirstWin()
    {
        var s = tour.Running;
        var player = new MousePlayer(s);
        Assert.True(player.Play(tour.Deal!), $"no way on after {player.Taps} taps\n{s.Lines[^1]}");

        // the finish button plays the rest by itself; the win is counted and paid at once
        s.WaitUntil(() => s.StoredInt(Won1) == 1, $"{Won1} = 1 in the preferences");
        s.WaitUntil(() => s.StoredInt("Coins") == 5 + WinCoins, "the win paid");
        s.WaitForRest();
        s.Eventually(1, () => s.StoredInt(Played1));

        // the results panel lies over the gathered cards: a click on it reaches none
        var results = s.Click(new Vector2(0, 40));
        Assert.Equal(52, results["DrawPile"].Count);
        Assert.All(results["DrawPile"], c => Assert.False(c.FaceUp));
        Assert.Equal((WinCoins, 5 + WinCoins), (results.Coins, results.Wallet));
        Assert.True(s.BrightnessAt(VideoScreen) > 200, "the results panel is not up");

        // the video pays nothing while it plays, and the win's coins a second time once it has run to its end
        s.ClickUntil(ResultsDoubleCoins, () => s.BrightnessAt(VideoScreen) < 60, "the video shown");
        s.Eventually(5 + WinCoins, () => s.StoredInt("Coins"));
        s.WaitUntil(() => Green(Colour(s, VideoClose + new Vector2(-120, 0))), "the video run to its end");
        s.ClickUntil(VideoClose, () => s.StoredInt("Coins") == 5 + 2 * WinCoins, "the coins doubled");
        s.WaitUntil(() => s.BrightnessAt(VideoScreen) > 200, "the results panel back");
        output.WriteLine($"won in {player.Taps} clicks, wallet {s.StoredInt("Coins")}");
    }

    private void Store()
    {
        var s = tour.Running;
        var wallet = s.StoredInt("Coins");
        Assert.True(wallet >= GreenBackPrice, $"{wallet} coins do not buy the back");

        // a new game after a win: nothing more is counted or paid
        var lines = s.LineCount;
        s.ClickUntil(ResultsNewGame, () => s.HasLine("dealt", lines), "a new deal");
        s.WaitForRest();
        s.Eventually((1, 1, wallet), () => (s.StoredInt(Played1), s.StoredInt(Won1), s.StoredInt("Coins")));
        var red = s.MeanColour(GameSession.Stock, StockMiddle);
        Assert.True(red.X > red.Y + 40, $"the first back is red, not {red}");

        OpenMenu(s);
        s.ClickUntil(MenuCustomize, () => s.BrightnessAt(StoreTray) < 45, "the store open");
        s.WaitForRest();
        s.ClickUntil(StoreGreenBack, () => s.BrightnessAt(OfferCorner) > 200, "the purchase offered");
        s.ClickUntil(StoreBuy, () => s.StoredString("CardType") == GreenBack, "the back bought and chosen");
        s.WaitUntil(() => s.StoredInt("Coins") == wallet - GreenBackPrice, "the price paid");
        s.Eventually(1, () => s.StoredInt(GreenBack + "-unlocked"));
        s.WaitUntil(() => s.BrightnessAt(OfferCorner) < 120, "the offer closed");

        // back at the table, a new deal in the new back
        lines = s.LineCount;
        s.ClickUntil(StoreBack, () => s.HasLine("dealt", lines), "the table dealt again");
        var dealt = tour.Deal = s.WaitForLine(lines, "dealt");
        Assert.Equal((24, 0, wallet - GreenBackPrice), (dealt["DrawPile"].Count, dealt.Moves, dealt.Wallet));
        s.WaitForRest();
        var green = s.MeanColour(GameSession.Stock, StockMiddle);
        Assert.True(green.Y > green.X + 20, $"the stock shows the green back, not {green}");
        output.WriteLine($"stock {red} before the purchase, {green} after");
    }

    private void Menu()
    {
        var s = tour.Running;

        // a game that has earned a coin asks before a new game; staying keeps it as it is
        var table = PlayToACoin(s, tour.Deal!);
        var (played, wallet) = (s.StoredInt(Played1), s.StoredInt("Coins"));
        OpenMenu(s);
        Confirm(s, MenuNewGame, ConfirmStay);
        s.WaitUntil(s.MenuShown, "the menu back without the confirmation");
        s.Eventually((played, wallet), () => (s.StoredInt(Played1), s.StoredInt("Coins")));
        var lines = s.LineCount;
        Confirm(s, MenuNewGame, ConfirmGo);
        var fresh = s.WaitForLine(lines, "dealt");
        s.WaitForRest();
        Assert.NotEqual(table.Cards, fresh.Cards);
        AssertCountedAndPaid(s, table, played, wallet);

        // a restart deals the same cards again, without a new scene: the table is looked at until it lies as dealt
        table = PlayToACoin(s, fresh);
        (played, wallet) = (s.StoredInt(Played1), s.StoredInt("Coins"));
        OpenMenu(s);
        Confirm(s, MenuRestart, ConfirmGo);
        AssertCountedAndPaid(s, table, played, wallet);
        Table? again = null;
        s.WaitUntil(() => (again = Look(s)).Cards == fresh.Cards, "the deal dealt again");
        s.WaitForRest();
        Assert.Equal((0, 0, 0, "0:00"), (again!.Moves, again.Coins, again.History, again.Time));

        // the same first coin again, and home
        table = PlayToACoin(s, again);
        (played, wallet) = (s.StoredInt(Played1), s.StoredInt("Coins"));
        OpenMenu(s);
        Confirm(s, MenuHome, ConfirmGo);
        s.WaitUntil(() => s.WindowName == "Turnabout", "the home page");
        // counted and paid, the game is over: nothing is offered to continue, now or on the next start
        s.WaitForHomeButtons();
        AssertCountedAndPaid(s, table, played, wallet);
        Assert.False(File.Exists(Path.Combine(s.DataDir, "game.json")), "the game left is kept to continue");
        s.Eventually(1, () => s.StoredInt("ShowAd"));
    }

    private void SettingsMidGame()
    {
        var s = tour.Running;

        // the directions were turned off: the type's button deals at once
        var lines = s.LineCount;
        s.ClickUntil(GameSession.TypeButton(Type), () => s.HasLine("dealt", lines), "a deal from the home page");
        var dealt = s.WaitForLine(lines, "dealt");
        s.WaitForRest();
        var stockTop = dealt["DrawPile"][^1];
        Assert.True(Vector2.Distance(GameSession.Stock, stockTop.At) <= 1, $"the stock's top card rests at {stockTop.At}");
        Assert.Equal($"Turnabout — {Type}, draw 1", s.WindowName);

        // as the game starts: a card held grows, and a tap where it cannot go shakes it and jolts the table
        var stuck = StuckCard(s, dealt);
        // how much of its place changes depends on the face (a three shows far less ink than a
        // court card); still far above the 2 % allowed with animations off
        Assert.True(Growth(s, stuck) > 0.15, "a held card did not grow with animations on");
        TapWithNowhereToGo(s, stuck, jolt: true);

        s.Click(SettingsButton);
        s.WaitForRest();
        Assert.All(Enumerable.Range(0, 7), i => Assert.Equal(i is 3 or 6, SwitchOn(s, Row(i))));
        Assert.False(SwitchOn(s, MusicButton));

        // each row's switch turns at once and its key is stored; where the table shows it, it shows now
        Toggle(s, 0, () => s.StoredInt("Draw") == 3);
        s.WaitUntil(() => s.WindowName == $"Turnabout — {Type}, draw 3", "the title's draw three");

        var left = Toggle(s, 1, () => s.StoredString("View") == "Left");
        Assert.True(Vector2.Distance(GameSession.OnTable(new Vector2(480, 356)), left.Find(stockTop.Name).At) <= 1, $"rests at {left.Find(stockTop.Name).At}");
        Assert.Equal(dealt["Pile7"][^1].At, left["Pile7"][^1].At);

        var turned = Toggle(s, 2, () => s.StoredInt("FullReverse") == 1);
        var turnedStock = GameSession.Turned(GameSession.OnTable(new Vector2(480, 356)));
        Assert.True(Vector2.Distance(turnedStock, turned.Find(stockTop.Name).At) <= 1, $"the turned stock rests at {turned.Find(stockTop.Name).At}, not {turnedStock}");
        Assert.True(Vector2.Distance(GameSession.Turned(dealt["Pile7"][^1].At), turned["Pile7"][^1].At) <= 1, $"the turned seventh pile ends at {turned["Pile7"][^1].At}");

        // no sound card here to hear them by: the switch and the key
        Toggle(s, 4, () => s.StoredInt("MuteSounds") == 1);
        Toggle(s, 5, () => s.StoredInt("Mute") == 1);
        // the top bar's music switch follows the panel's
        s.WaitUntil(() => SwitchOn(s, MusicButton), "the top bar's music switch on");
        Toggle(s, 6, () => s.StoredIntIfAny("Vibrate") == 0);
        s.Click(SettingsDone);
        s.WaitForRest();

        // without vibration the card still shakes, and the table stays put
        stuck = turned.Find(stuck.Name);
        TapWithNowhereToGo(s, stuck, jolt: false);

        s.Click(SettingsButton);
        s.WaitForRest();
        Toggle(s, 3, () => s.StoredIntIfAny("Animation") == 0);
        s.Click(SettingsDone);
        s.WaitForRest();
        // without animations a held card keeps its size
        Assert.True(Growth(s, stuck) < 0.02, "a held card grew with animations off");

        // the turned, mirrored stock is at the bottom left now: a tap there draws three cards
        var drawn = s.Tap(TurnedStock);
        Assert.Equal((1, 1, 1, 21), (drawn["PullTop"].Count, drawn["PullMid"].Count, drawn["PullPile"].Count, drawn["DrawPile"].Count));
        var turnedWaste = GameSession.Turned(GameSession.OnTable(new Vector2(248, 356)));
        Assert.True(Vector2.Distance(turnedWaste, drawn["PullTop"][0].At) <= 1, $"the waste's front card rests at {drawn["PullTop"][0].At}, not {turnedWaste}");
    }

    private void Statistics()
    {
        var s = tour.Running;
        var (played1, won1) = (s.StoredInt(Played1), s.StoredInt(Won1));

        // nothing earned: home at once, and the game left counts under draw three, now in force
        OpenMenu(s);
        var left = s.Click(MenuHome);
        Assert.Equal((1, 0), (left.Moves, left.Coins));
        s.WaitUntil(() => s.WindowName == "Turnabout", "the home page");
        s.WaitForHomeButtons();
        // the win, and each game the menu left; the one left for the store counts nothing
        s.Eventually((4 + tour.DealsGivenUp, 1, 1, 0), () => (played1, won1, s.StoredInt(Played3), s.StoredInt(Won3)));

        // every figure of draw one shows the win; of draw three only the games played changed
        var empty = tour.EmptyStatistics!;
        var counted = OpenStatistics(s);
        for (var row = 0; row < 5; row++)
        {
            Assert.True(CellChange(s, empty, counted, row, 1) > 20, $"row {row} of draw 1 did not change");
            if (row == 0) Assert.True(CellChange(s, empty, counted, row, 3) > 20, "the games played of draw 3 did not change");
            else Assert.Equal(0, CellChange(s, empty, counted, row, 3));
        }
        s.ClickUntil(StatisticsClose, () => s.HomeButtonsShown(), "the statistics closed");
    }

    private void NextDay()
    {
        var first = tour.Running;
        var wallet = first.StoredInt("Coins");
        Assert.Equal(0, first.Signal(15).ExitCode);

        var s = tour.Game = GameSession.Start(tour.Output, Seed, Type, again: first.Folder, stateLog: "state-next-day.log",
            extra: ["--start", "home", "--days-ahead", "1"]);
        // asked once: straight to the home page, and the second day of the streak pays ten coins
        s.WaitUntil(() => s.StoredInt("ConsecutiveDays") == 2, "the streak gone on");
        s.WaitUntil(() => s.StoredInt("Coins") == wallet + 10, "the second day's bonus paid");
        s.WaitUntil(() => s.BrightnessAt(BonusCorner) > 200, "the bonus panel shown");
        // the visit is stored at the game's day, a day on from the system's
        var stored = DateTime.FromBinary(long.Parse(s.StoredString("LastTimePlayed")!, CultureInfo.InvariantCulture));
        Assert.True(stored.ToUniversalTime() > DateTime.UtcNow.AddHours(20), $"the visit stored at {stored:u}");
        s.ClickUntil(BonusCollect, () => s.BrightnessAt(BonusCorner) < 120, "the bonus panel closed");
        s.WaitForHomeButtons();

        // the settings and the back outlast the restart: three drawn, the turned mirrored table, green
        s.ClickUntil(GameSession.TypeButton(Type), () => s.HasLine("dealt"), "a deal from the home page");
        var dealt = s.WaitDealt();
        Assert.True(Vector2.Distance(TurnedStock, dealt["DrawPile"][^1].At) <= 1, $"the stock rests at {dealt["DrawPile"][^1].At}");
        Assert.Equal($"Turnabout — {Type}, draw 3", s.WindowName);
        var green = s.MeanColour(TurnedStock, StockMiddle);
        Assert.True(green.Y > green.X + 20, $"the stock shows the green back, not {green}");
    }

    private void CloseAndContinue()
    {
        var s = tour.Running;

        // a draw of three on the turned table, then the title bar's close button
        var drawn = s.Tap(TurnedStock);
        Assert.Equal((1, 3), (drawn.Moves, drawn["PullTop"].Count + drawn["PullMid"].Count + drawn["PullPile"].Count));
        var closed = s.RequestClose(TimeSpan.FromSeconds(5));
        Assert.True(closed != null, "still running 5 s after the close request");
        s.Log($"closed with {closed.Value.ExitCode} in {closed.Value.Took.TotalMilliseconds:0} ms");
        Assert.Equal(0, closed.Value.ExitCode);
        using (var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(s.DataDir, "game.json"))))
            Assert.Equal(1, saved.RootElement.GetProperty("moves").GetInt32());

        // later the same game day: no bonus, and the home page offers the game to continue, as it was
        // the log on the terminal too, so that a leg failing from here on shows it
        var again = StartAgain("state-continued.log", "--start", "home", "--days-ahead", "1", "--verbose");
        var resumed = again.ContinueSavedGame();
        Assert.Equal(drawn.Cards, resumed.Cards);
        Assert.Equal((drawn.Moves, drawn.History), (resumed.Moves, resumed.History));
        Assert.Equal($"Turnabout — {Type}, draw 3", again.WindowName);
    }

    private void RulesOnTheTable()
    {
        var s = tour.Running;
        bool shown() => RulesMargins.All(p => s.BrightnessAt(p) > 200);
        Assert.False(shown(), "the rules' place is light before F1");
        var before = s.WaitForRest();

        s.PressKey("F1");
        s.WaitUntil(shown, "the rules over the table");
        s.ClickUntil(RulesBack, () => !shown(), "the rules closed");
        // the table as it was, and it plays on
        Assert.True(s.WaitForRest().SameAs(before), "the table changed under the rules");
        var moves = s.Lines[^1].Moves;
        Assert.Equal(moves + 1, s.Tap(TurnedStock).Moves);
    }

    private void DealByNumber()
    {
        var s = tour.Running;

        // one-card draw on the upright, right-handed table again: the table the first deal was laid on
        s.Click(SettingsButton);
        s.WaitForRest();
        Toggle(s, 0, () => s.StoredInt("Draw") == 1);
        Toggle(s, 1, () => s.StoredString("View") == "Right");
        Toggle(s, 2, () => s.StoredInt("FullReverse") == 0);
        s.Click(SettingsDone);
        s.WaitForRest();

        // the first deal's number, typed: its cards lie as they were dealt then
        var dealt = tour.Deal = s.PlayDealByNumber(Seed.ToString(CultureInfo.InvariantCulture), "Return");
        Assert.Equal(Seed, dealt.Deal);
        Assert.Equal(FirstCardsOfDeal4, dealt["DrawPile"].Take(3).Select(c => c.Name));
        Assert.Equal(tour.FirstDeal!.Cards, dealt.Cards);
        Assert.Equal($"Turnabout — {Type}, draw 1", s.WindowName);
    }

    private void WinRaisesTheStreak()
    {
        var s = tour.Running;
        var won = s.StoredInt(Won1);
        // games left since the first win ended its streak
        Assert.Equal((0, 1), Streaks(s, 1));

        // the first win asked for an interstitial at the next one
        s.Eventually(1, () => s.StoredInt("ShowAd"));
        var ads = s.Interstitials();
        var player = new MousePlayer(s);
        Assert.True(player.Play(tour.Deal!), $"no way on after {player.Taps} taps\n{s.Lines[^1]}");
        s.WaitUntil(() => s.StoredInt(Won1) == won + 1, "the win counted");
        // it comes over the results, and is closed once its countdown has run out
        s.CloseInterstitial(ads);
        s.Eventually(0, () => s.StoredInt("ShowAd"));
        // a click on the results panel reaches nothing, and logs the game as it ended
        var results = s.Click(new Vector2(0, 40));

        Assert.Equal((1, 1), Streaks(s, 1));
        var last = Games(s, 1)[0]!;
        Assert.True(last["won"]!.GetValue<bool>());
        Assert.Equal((Seed, results.Moves, results.Score), (last["deal"]!.GetValue<int>(), last["moves"]!.GetValue<int>(), last["score"]!.GetValue<int>()));
        // what the statistics count, the list holds: a player comparing the two finds no game missing or extra
        foreach (var draw in new[] { 1, 3 })
        {
            var games = Games(s, draw);
            var (played, wins) = (s.StoredInt($"{Type}PlayedDraw{draw}"), s.StoredInt($"{Type}GamesDraw{draw}"));
            Assert.True(played <= 20, $"{played} games of draw {draw}: more than the list keeps");
            Assert.Equal((played, wins), (games.Count, games.Count(g => g!["won"]!.GetValue<bool>())));
        }
    }

    private void WatchTheWin()
    {
        var s = tour.Running;
        var kept = Kept(s);

        var (dealt, end) = s.WatchToTheEnd();
        Assert.Equal(Seed, dealt.Deal);
        Assert.Equal(tour.Deal!.Cards, dealt.Cards);
        Assert.Equal(52, Table.Foundations.Sum(f => end[f].Count));
        Assert.Equal("0:00", end.Time);
        s.LeaveReplay();

        // nothing kept changed, and nothing was saved to continue
        Assert.Equal(kept, Kept(s));
        Assert.False(File.Exists(Path.Combine(s.DataDir, "game.json")), "the replay left a game to continue");
    }

    private void NoWinLeft()
    {
        var s = tour.Running;
        var lines = s.LineCount;
        s.ClickUntil(GameSession.TypeButton(Type), () => s.HasLine("dealt", lines), "a deal from the home page");
        s.WaitForLine(lines, "dealt");
        s.WaitForRest();

        s.Eventually(0, () => s.StoredInt("WinLeftNotice"));
        Deals(s, WinLeftRow, () => s.StoredInt("WinLeftNotice") == 1);

        // lost from its deal: said as soon as it is dealt, in a strip at the table's foot
        var said = s.GameLogLines("No win left");
        var dealt = s.PlayDealByNumber(LostDeal.ToString(CultureInfo.InvariantCulture), "Return");
        Assert.Equal(LostDeal, dealt.Deal);
        s.WaitUntil(() => s.GameLogLines("No win left") > said, "the table saying no win is left");
        s.WaitUntil(() => StripShown(s), "the strip with its New game button");
        // a move takes it away, and the table plays on
        var drawn = s.Tap(GameSession.Stock);
        Assert.Equal(dealt["DrawPile"][^1].Name, drawn.Top("PullTop")?.Name);
        s.WaitUntil(() => !StripShown(s), "the strip gone with the move");
    }

    /// <summary>The no-win strip's New game button, far brighter than the felt beside the strip.</summary>
    private static bool StripShown(GameSession s) =>
        s.MeanColour(NoticeNewGame, new Vector2(160, 40)).Length() > s.MeanColour(new Vector2(-800, NoticeNewGame.Y), new Vector2(160, 40)).Length() + 60;

    private void Resized()
    {
        var s = tour.Running;
        var size = s.WindowSize;
        foreach (var (width, height) in new[] { (800, 600), (1920, 1080) })
        {
            var before = s.Lines[^1];
            s.Resize(width, height);
            s.WaitForLetterbox();
            s.WaitForRest();

            // a tap where the stock is drawn now draws its top card onto the waste
            var drawn = s.Tap(s.Placed(GameSession.Stock));
            s.Log($"{width}x{height}: moves {drawn.Moves}, time {drawn.Time}");
            Assert.Equal(before.Moves + 1, drawn.Moves);
            Assert.Equal(before.Top("DrawPile")?.Name, drawn.Top("PullTop")?.Name);
            Assert.True(Vector2.Distance(s.Placed(Waste), drawn.Top("PullTop")!.At) <= 2,
                $"{width}x{height}: the drawn card rests at {drawn.Top("PullTop")!.At}, not {s.Placed(Waste)}");
            // every card lies on the window, below its top bar
            var bar = GameSession.ToWindow(new Vector2(0, GameSession.TopBarBottom), (width, height)).Y;
            foreach (var pile in Table.Tableau.Concat(Table.Foundations).Append("DrawPile").Append("PullTop"))
                foreach (var card in drawn[pile])
                {
                    var at = GameSession.ToWindow(card.At, (width, height));
                    Assert.True(at.X > 0 && at.X < width && at.Y > bar && at.Y < height, $"{width}x{height}: {card.Name} at {at}");
                }
        }
        s.Resize(size.Width, size.Height);
        s.WaitForLetterbox();
        s.WaitForRest();
        var back = s.Lines[^1];
        Assert.Equal(back.Moves + 1, s.Tap(GameSession.Stock).Moves);
    }

    private void WinnableOnly()
    {
        var s = tour.Running;
        var file = Path.Combine(s.DataDir, "winnable-deals.json");
        Deals(s, WinnableRow, () => File.Exists(file) && File.ReadAllBytes(file).SequenceEqual(Turnabout.Game.WinnableDeals.settingBytes(true)));

        // no coin at stake: the menu's new game deals at once, from a shuffle the solver has won
        OpenMenu(s);
        var lines = s.LineCount;
        s.Click(MenuNewGame);
        var dealt = s.WaitForLine(lines, "dealt");
        s.WaitForRest();
        var number = dealt.Deal!.Value;
        var draws = Turnabout.Game.DealNumbers.Draws(number);
        var next = 0;
        var shuffle = Turnabout.Solver.Deal.Shuffle(_ => draws[next++]);
        var outcome = new Turnabout.Solver.Solver(Turnabout.Model.GameType.NumberReverse, 1).Solve(Turnabout.Solver.Deal.Out(shuffle)).Outcome;
        s.Log($"deal {number}: {outcome}");
        Assert.Equal(Turnabout.Solver.Outcome.Won, outcome);
        // and the table is that deal: its stock begins with the shuffle's first cards
        Assert.Equal(shuffle.Take(3).Select(c => c.ToString()), dealt["DrawPile"].Take(3).Select(c => c.Name));
    }

    // ---- helpers ---------------------------------------------------------------------------

    /// <summary>The waste's front card on the upright, right-handed table.</summary>
    private static readonly Vector2 Waste = GameSession.OnTable(new Vector2(-248, 356));

    /// <summary>Starts the game again on the tour's folder, the last session's files as it left them.</summary>
    private GameSession StartAgain(string stateLog, params string[] extra)
    {
        if (tour.Game != tour.First) tour.Game?.Dispose();
        return tour.Game = GameSession.Start(tour.Output, Seed, Type, again: tour.First!.Folder, stateLog: stateLog, extra: extra);
    }

    private static JsonNode Mode(GameSession s, int draw) => s.RecordsFile()!["modes"]![Type + draw.ToString(CultureInfo.InvariantCulture)]!;

    /// <summary>The current and the longest winning streak of the records, of the type and the draw mode.</summary>
    private static (int Streak, int Longest) Streaks(GameSession s, int draw) =>
        (Mode(s, draw)["streak"]!.GetValue<int>(), Mode(s, draw)["longest"]!.GetValue<int>());

    /// <summary>The last games of the records, newest first.</summary>
    private static JsonArray Games(GameSession s, int draw) => Mode(s, draw)["games"]!.AsArray();

    /// <summary>What a game must not change unless it is played: the records, the wallet and the statistics.</summary>
    private static (string, int, int, int) Kept(GameSession s) =>
        (s.RecordsFile()!.ToJsonString(), s.StoredInt("Coins"), s.StoredInt(Won1), s.StoredInt(Played1));

    /// <summary>Turns a switch of the settings' Deals panel, from the table, and closes the panels again.</summary>
    private static void Deals(GameSession s, Vector2 row, Func<bool> stored)
    {
        s.Click(SettingsButton);
        s.WaitForRest();
        // the dialog is light where the settings panel, dimmed under it, is no longer
        s.ClickUntil(SettingsDeals, () => s.BrightnessAt(DealsDialog) > 200 && s.BrightnessAt(SettingsMargin) < 170, "the Deals panel");
        s.WaitForRest();
        var toggle = row + new Vector2(320, 0);
        var on = Green(Colour(s, toggle));
        s.Click(row);
        s.WaitUntil(stored, "the Deals switch stored");
        s.WaitUntil(() => Green(Colour(s, toggle)) != on, "the Deals switch turned");
        s.ClickUntil(DealsClose, () => s.BrightnessAt(SettingsMargin) > 200, "the Deals panel closed");
        s.Click(SettingsDone);
        s.WaitForRest();
    }

    private static string? Consent(GameSession s)
    {
        var path = Path.Combine(s.DataDir, "consent.json");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    private static Picture OpenStatistics(GameSession s)
    {
        // an empty corner of the panel is light; the home page there is dark
        s.ClickUntil(StatisticsButton, () => s.BrightnessAt(StatisticsCorner) > 200, "the statistics panel");
        return s.WaitStill(Vector2.Zero, new Vector2(900, 640));
    }

    /// <summary>A figure of the statistics: row 0 "Games played" to 4 "Fewest moves", in the draw 1 or draw 3 column.</summary>
    private static int CellChange(GameSession s, Picture before, Picture after, int row, int draw) =>
        after.Differences(before, GameSession.ToWindow(new Vector2(draw == 1 ? 130 : 320, 170 - 47 * row), CellSize, s.WindowSize));

    private static void OpenMenu(GameSession s) => s.OpenMenu();

    /// <summary>A menu button whose confirmation comes up over the menu, dimming it, and the confirmation's answer.</summary>
    private static void Confirm(GameSession s, Vector2 button, Vector2 answer)
    {
        s.Click(button);
        s.WaitUntil(() => s.BrightnessAt(ConfirmationCorner) > 200 && s.BrightnessAt(MenuCorner) < 170, "the confirmation over the menu");
        s.Click(answer);
    }

    /// <summary>The game left is counted as played and its coins are paid.</summary>
    private static void AssertCountedAndPaid(GameSession s, Table left, int played, int wallet)
    {
        s.WaitUntil(() => s.StoredInt(Played1) == played + 1, "the game left counted");
        s.WaitUntil(() => s.StoredInt("Coins") == wallet + left.Coins, $"its {left.Coins} coins paid");
    }

    /// <summary>
    /// Plays on until a card goes home and earns a coin. A deal can hide every card that goes
    /// home first out of reach; then a new game, which has nothing at stake yet, starts at once.
    /// </summary>
    private Table PlayToACoin(GameSession s, Table table)
    {
        var player = new MousePlayer(s);
        for (var deals = 1; ; deals++)
        {
            var idle = 0;
            while (table.Coins == 0 && idle <= table["DrawPile"].Count + table["PullTop"].Count + 2)
            {
                idle = player.NextCard(table) == null ? idle + 1 : 0;
                table = player.Step(table);
            }
            if (table.Coins > 0) return table;
            Assert.True(deals < 3, $"no card home in {deals} deals");
            s.Log($"no card goes home on this deal after {player.Taps} taps; a new one");
            tour.DealsGivenUp++;
            OpenMenu(s);
            var lines = s.LineCount;
            s.Click(MenuNewGame);
            table = s.WaitForLine(lines, "dealt");
            s.WaitForRest();
        }
    }

    /// <summary>A click on bare felt: nothing happens, and the log gets a line of the table as it stands.</summary>
    private static Table Look(GameSession s) => s.Click(BareFelt);

    private static Vector2 Row(int i) => new(0, 280 - 88 * i);

    private static readonly Vector2 CardSize = new(126 * GameSession.Table.Scale, GameSession.CardHeight);

    /// <summary>A face-up top card of the tableau that a tap sends nowhere.</summary>
    private static Card StuckCard(GameSession s, Table t) =>
        Table.Tableau.Select(t.Top).FirstOrDefault(c => c is { FaceUp: true } && s.Rules.TapDestination(t, c) == null)
        ?? throw new InvalidOperationException($"every top card of this deal can go somewhere: {t}");

    /// <summary>
    /// Holds a drag of the card begun where it lies, and tells what share of the card's place
    /// changed meanwhile: a card picked up grows, unless animations are off. Then lets it go.
    /// </summary>
    private static double Growth(GameSession s, Card card)
    {
        var before = s.WaitForRest();
        s.PressAndHold(GameSession.GrabPoint(card), new Vector2(40, 0));
        var held = s.WaitForRest();
        var area = Below(s, GameSession.ToWindow(card.At, CardSize, s.WindowSize));
        var share = held.Differences(before, area) / (double)(area.Width * area.Height);
        var dropped = s.Release();
        s.WaitForRest();
        Assert.Equal(card.At, dropped.Find(card.Name).At);
        s.Log($"{card.Name} held: {share:P0} of its place changed");
        return share;
    }

    /// <summary>
    /// Taps a card that can go nowhere and watches the window until it looks as before: the card
    /// must be seen shaking, and the rest of the table jolting with vibration on, never with it off.
    /// A loaded machine can draw so few frames that the watch misses the effect; the tap is then made again.
    /// </summary>
    private static void TapWithNowhereToGo(GameSession s, Card card, bool jolt)
    {
        for (var attempt = 1; ; attempt++)
        {
            var before = s.WaitForRest();
            var size = s.WindowSize;
            var near = Below(s, GameSession.ToWindow(card.At, new Vector2(240, 270) * GameSession.Table.Scale, size));
            var whole = (0, 0, before.Width, before.Height);
            var (shook, jolted) = (false, false);
            var lines = s.LineCount;
            s.ClickOnly(GameSession.GrabPoint(card));
            var clock = Stopwatch.StartNew();
            var still = Stopwatch.StartNew();
            var last = before;
            while (true)
            {
                var now = s.Capture(TopRow(s));
                var inside = now.Differences(before, near);
                shook |= inside > 30;
                jolted |= now.Differences(before, whole) - inside > 200;
                if (!now.SameAs(last)) still.Restart();
                last = now;
                if (s.HasLine("action", lines) && still.Elapsed > GameSession.Quiet && now.SameAs(before)) break;
                if (clock.Elapsed > GameSession.Deadline) throw new TimeoutException($"the window did not come back to rest after a tap on {card.Name}");
                Thread.Sleep(5);
            }
            var moved = s.Lines[^1];
            Assert.Equal(card.At, moved.Find(card.Name).At);
            if (!jolt) Assert.False(jolted, "the table jolted with vibration off");
            if (shook && jolted == jolt) return;
            Assert.True(attempt < 4, $"after {attempt} taps on {card.Name}: shaken {shook}, jolted {jolted}");
            s.Repeated($"tap {attempt} on {card.Name}: shaken {shook}, jolted {jolted}");
        }
    }

    /// <summary>A window rectangle as a rectangle of a capture taken below the top bar.</summary>
    private static (int X, int Y, int Width, int Height) Below(GameSession s, (int X, int Y, int Width, int Height) area) =>
        (area.X, area.Y - TopRow(s), area.Width, area.Height);

    /// <summary>The first window row below the top bar, where <see cref="GameSession.WaitForRest"/> captures from.</summary>
    private static int TopRow(GameSession s) => (int)GameSession.ToWindow(new Vector2(0, GameSession.TopBarBottom), s.WindowSize).Y;

    /// <summary>Clicks a row of the settings panel: its key stored and its switch turned at once; the table's line after the click.</summary>
    private static Table Toggle(GameSession s, int row, Func<bool> stored)
    {
        var on = SwitchOn(s, Row(row));
        var line = s.Click(Row(row));
        s.WaitUntil(stored, $"row {row}'s key stored");
        s.WaitUntil(() => SwitchOn(s, Row(row)) != on, $"row {row}'s switch turned");
        return line;
    }

    /// <summary>A switch's middle is its track, green when on; when off, grey.</summary>
    private static bool SwitchOn(GameSession s, Vector2 settingsRow) =>
        Green(Colour(s, settingsRow == MusicButton ? MusicButton : settingsRow + new Vector2(270, 0)));

    private static (int R, int G, int B) Colour(GameSession s, Vector2 canvas)
    {
        var p = GameSession.ToWindow(canvas, s.WindowSize);
        var rgb = s.Capture()[(int)p.X, (int)p.Y];
        return ((rgb >> 16) & 0xFF, (rgb >> 8) & 0xFF, rgb & 0xFF);
    }

    private static bool Green((int R, int G, int B) c) => c.G > c.R + 40 && c.G > c.B + 20;

}
