using Turnabout.Engine.Nodes;
using Turnabout.Engine.Storage;
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;
using static Turnabout.Tests.Game.TableFixture;

namespace Turnabout.Tests.Game;

/// <summary>
/// A saved-game store that notes, at the moment the save is removed, what the preferences then
/// hold: a program killed right after the removal keeps only that.
/// </summary>
internal sealed class WatchedGameStore(Func<(int Coins, int Won, int Played)> prefs) : ISavedGameStore
{
    public string? Text { get; set; }
    public List<(int Coins, int Won, int Played)> AtClear { get; } = new();
    public string? Read() => Text;
    public void Write(string text) => Text = text;
    public void Clear()
    {
        if (Text != null) AtClear.Add(prefs());
        Text = null;
    }
    public void SetAside(string why) => Text = null;
}

/// <summary>How a game ends and its result is kept: never lost, never paid twice, whenever the program stops.</summary>
public class GameEndOrderTests : IDisposable
{
    private const string OneToGo =
        "FinalPile1=KS QS JS TS 9S 8S 7S 6S 5S 4S 3S 2S AS; FinalPile2=KC QC JC TC 9C 8C 7C 6C 5C 4C 3C 2C AC; " +
        "FinalPile3=KH QH JH TH 9H 8H 7H 6H 5H 4H 3H 2H AH; FinalPile4=KD QD JD TD 9D 8D 7D 6D 5D 4D 3D; Pile1=AD; Pile2=2D";

    private TableFixture? table;
    private readonly WatchedGameStore store;

    public GameEndOrderTests()
    {
        store = new WatchedGameStore(() => (Prefs("Coins"), Prefs("NumberReverseGamesDraw1"), Prefs("NumberReversePlayedDraw1")));
        SavedGame.Store = store;
    }

    private int Prefs(string key) => table!.Prefs.GetInt(key, 0);

    public void Dispose()
    {
        SavedGame.Store = null;
        GameSaver.pending = null;
        WinnableDeals.setOn(false);
    }

    /// <summary>Ways a game ends that count and pay it: the last card home, and the menu's three with coins at stake.</summary>
    public static TheoryData<string> Endings => new() { "win", "MenuHome", "MenuNewGame", "MenuRestart" };

    private void End(string how)
    {
        var t = table!;
        if (how == "win")
        {
            t.Tap(t[CardName("AD")]);
            return;
        }
        t.OpenMenu();
        t.Click(how);
        t.Click(how switch { "MenuHome" => "AreYouSureHomeGo", "MenuNewGame" => "AreYouSureNewGo", _ => "AreYouSureRestartGo" });
        t.Run(3);
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_result_is_stored_before_the_save_goes_and_a_save_left_behind_is_not_offered_again(string how)
    {
        table = new TableFixture().Dealt().Lay(OneToGo);
        var t = table;
        t.Tap(t[CardName("2D")]);
        coinTotal = 7;
        t.Tick(2);
        var save = store.Text;
        Assert.NotNull(save);
        var before = (Prefs("Coins"), Prefs("NumberReverseGamesDraw1"), Prefs("NumberReversePlayedDraw1"));

        End(how);

        // when the save went, the coins and the count were already there
        var atClear = Assert.Single(store.AtClear);
        Assert.True(atClear.Coins > before.Item1, $"coins {before.Item1} -> {atClear.Coins} when the save went");
        Assert.Equal(before.Item3 + 1, atClear.Played);
        if (how == "win") Assert.Equal(before.Item2 + 1, atClear.Won);

        // killed just before the save was removed: the next start finds it, marked paid, and drops it
        store.Text = save;
        Assert.Null(GameSaver.resumable());
        Assert.Null(store.Text);
        Assert.Empty(t.Runtime.Faults);
    }

    /// <summary>
    /// Killed after the records took the game's end and before the preferences did (the records
    /// are written first): the next start shows no more in the records than the statistics
    /// hold, offers the game again, and once it ends again it is in the list once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void Killed_between_the_records_and_the_statistics_the_game_is_counted_once(string how)
    {
        var dir = Directory.CreateTempSubdirectory("turnabout-end-order-").FullName;
        WinnableDeals.folder = dir;
        try
        {
            table = new TableFixture().Dealt().Lay(OneToGo);
            var t = table;
            t.Tap(t[CardName("2D")]);
            coinTotal = 7;
            t.Tick(2);
            var save = store.Text!;
            // what the preferences file holds until the game's end is written to it
            var before = t.Prefs.Values.ToDictionary();
            End(how);
            Assert.Single(Records.Current.of(Keys.NumberReverse, 1).Games);

            table = new TableFixture(load: false, setup: p =>
            {
                foreach (var (key, value) in before)
                    if (value is int i) p.SetInt(key, i);
                    else p.SetString(key, (string)value);
            });
            store.Text = save;
            var m = Records.Current.of(Keys.NumberReverse, 1);
            Assert.Equal((0, 0, 0), (m.Games.Count, m.Streak, Prefs("NumberReversePlayedDraw1")));
            GameSaver.pending = GameSaver.resumable();
            Assert.NotNull(GameSaver.pending);
            table.Runtime.Scenes.Load(GameplayScene.Name);
            table.Run(1);
            table.Settle();

            End(how);
            m = Records.Current.of(Keys.NumberReverse, 1);
            Assert.Equal(1, Prefs("NumberReversePlayedDraw1"));
            var counted = Assert.Single(m.Games);
            Assert.Equal(how == "win", counted.Won);
            Assert.Equal(how == "win" ? 1 : 0, m.Streak);
            // the file says the same at the start after
            var back = Records.read(dir, new Turnabout.Engine.Services.MemoryLog()).of(Keys.NumberReverse, 1);
            Assert.Equal((1, m.Streak), (back.Games.Count, back.Streak));
            Assert.Empty(table.Runtime.Faults);
        }
        finally
        {
            WinnableDeals.folder = null;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_save_of_an_unpaid_game_is_still_offered_and_a_game_continued_keeps_its_name()
    {
        table = new TableFixture().Dealt().Lay(OneToGo);
        var t = table;
        t.Tap(t[CardName("2D")]);
        var save = store.Text!;
        var id = GameSaver.gameId;
        Assert.Contains(id, save);

        var again = new TableFixture(seed: 3, load: false);
        store.Text = save;
        GameSaver.pending = GameSaver.resumable();
        Assert.NotNull(GameSaver.pending);
        again.Runtime.Scenes.Load(GameplayScene.Name);
        again.Run(1);
        Assert.Equal(id, GameSaver.gameId);

        // a new deal is another game
        again.Runtime.Scenes.Load(GameplayScene.Name);
        Assert.NotEqual(id, GameSaver.gameId);
    }

    [Fact]
    public void With_winnable_deals_on_a_continued_game_is_the_saved_one_not_a_new_deal()
    {
        table = new TableFixture(seed: 7).Dealt().Lay("DrawPile=_8D _7S _KH; Pile1=_9D 5S; Pile2=4H; Pile3=_JC 6D");
        var t = table;
        t.TapStock();
        t.Tap(t[CardName("5S")]);
        var snapshot = t.Snapshot();
        var counters = (moves, score);
        var save = store.Text!;

        WinnableDeals.setOn(true);
        var again = new TableFixture(seed: 99, load: false);
        store.Text = save;
        GameSaver.pending = GameSaver.resumable();
        again.Runtime.Scenes.Load(GameplayScene.Name);
        // long enough for any search to have ended and dealt over the table
        for (var i = 0; i < 600 && (WinnableDeals.W?.searching != null || WinnableDeals.W?.holding == true); i++)
        {
            WinnableDeals.W?.searching?.Wait(TimeSpan.FromSeconds(5));
            again.Tick();
        }
        again.Run(2);
        again.Settle();
        Assert.False(WinnableDeals.W!.holding);
        AssertSame(snapshot, again.Snapshot(), "continued");
        Assert.Equal(counters, (moves, score));
        Assert.Empty(again.Runtime.Faults);
    }

    public static TheoryData<string, int> StagedKinds => new()
    {
        { Keys.NumberReverse, 1 }, { Keys.NumberReverse, 3 },
        { Keys.ColorReverse, 1 }, { Keys.ColorReverse, 3 },
        { Keys.DoubleReverse, 1 }, { Keys.DoubleReverse, 3 },
    };

    [Theory]
    [MemberData(nameof(StagedKinds))]
    public void The_staged_end_offers_the_finish_in_both_draw_modes_and_the_finish_wins(string type, int draw)
    {
        table = new TableFixture(setup: p =>
        {
            p.SetString("GameType", type);
            p.SetInt("Draw", draw);
        }).Dealt();
        var t = table;
        StagedDeal.Arrange(StagedDeal.Finish);
        t.Tick();
        var auto = t["AutoComplete"];
        Assert.True(auto.Require<Image>().Enabled && auto.Require<Button>().Enabled, "the finish is offered");
        t.Tap(auto, settle: false);
        t.Run(30);
        Assert.True(t["GameEndPanel"].Parent!.LastChild == t["GameEndPanel"], "the results are up");
        Assert.Equal(1, t.Prefs.GetInt(type + "GamesDraw" + draw, 0));
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void The_staged_end_with_winnable_deals_on_is_not_dealt_over()
    {
        WinnableDeals.setOn(true);
        table = new TableFixture(seed: 5);
        var t = table;
        t.Tick();
        Assert.True(WinnableDeals.W!.holding);
        StagedDeal.Arrange(StagedDeal.Finish);
        var staged = t.Snapshot();
        t.Run(3);
        Assert.False(WinnableDeals.W.holding);
        AssertSame(staged, t.Snapshot(), "staged");
        Assert.Equal(8, t["DrawPile"].ChildCount);
        Assert.Empty(t.Runtime.Faults);
    }
}
