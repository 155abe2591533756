/*
 * Checks that an unfinished game is saved as it is played, comes back whole, and is dropped or set
 * aside when it cannot or should not continue. MemoryGameStore stands in for the disk, and both
 * test classes plug it into the static SavedGame.Store. A resume runs in a fixed order: the store
 * holds a text, GameSaver.resumable turns it into a game or null, the result goes into
 * GameSaver.pending, and loading the gameplay scene takes it up. The second class goes through the
 * home page's offer and the menu instead of setting pending itself.
 */
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;
using static Turnabout.Tests.Game.TableFixture;

namespace Turnabout.Tests.Game;

/// <summary>A saved-game store in memory that remembers what was set aside.</summary>
public sealed class MemoryGameStore : ISavedGameStore
{
    /// <summary>
    /// Tests read this to see the latest save and assign it to plant one. Null means that there is
    /// nothing to continue.
    /// </summary>
    public string? Text { get; set; }
    /// <summary>
    /// Reasons are kept in the order they came, so a test can tell a save that was refused from one
    /// that was merely cleared.
    /// </summary>
    public List<string> SetAsideWhy { get; } = new();
    public int Writes { get; private set; }
    public string? Read() => Text;
    public void Write(string text) { Text = text; Writes++; }
    public void Clear() => Text = null;
    /// <summary>
    /// Empties the store as Clear does, but leaves the reason behind.
    /// </summary>
    public void SetAside(string why) { SetAsideWhy.Add(why); Text = null; }
}

public class ResumeTests : IDisposable
{
    private readonly MemoryGameStore store = new();

    public ResumeTests() => SavedGame.Store = store;

    /// <summary>
    /// Store and pending are static; a game left pending here would be resumed by the next test
    /// that loads the table.
    /// </summary>
    public void Dispose()
    {
        SavedGame.Store = null;
        GameSaver.pending = null;
    }

    /// <summary>A game some moves in: a draw, a move that turns a card up, one undone.</summary>
    private TableFixture Played()
    {
        // The layout gives the five a four to go on and then the six that five. Each leaves a
        // face-down card behind, which is turned up.
        var t = new TableFixture(seed: 7).Dealt().Lay("DrawPile=_8D _7S _KH; Pile1=_9D 5S; Pile2=4H; Pile3=_JC 6D");
        t.TapStock();
        t.Tap(t[CardName("5S")]);
        t.Tap(t[CardName("6D")]);
        t.Tap(t["UndoButton"]);
        // Lets the clock run on, so that a later save carries a time clearly different from zero.
        t.Run(7);
        return t;
    }

    /// <summary>
    /// Four parts divided by bars: the numbers, the history, the redo count and the deck. The
    /// second part is picked out by splitting at the bar.
    /// </summary>
    private static string Counters() =>
        $"{moves} {score} {coinTotal} {recycles} | {string.Join(',', History())} | {Redo.count} | {string.Join(',', GPF.shuffledDeck)}";

    [Fact]
    public void Each_move_is_saved_and_a_resumed_game_stands_as_it_was_with_its_history()
    {
        var t = Played();
        Assert.NotNull(store.Text);
        var table = t.Snapshot();
        var counters = Counters();
        // A second undo, so the save holds moves on both sides: one still in the history and two
        // to redo.
        t.Tap(t["UndoButton"]);
        var afterUndo = t.Snapshot();
        var countersAfterUndo = Counters();
        // the undo was saved too; the next run starts from it
        var saved = store.Text!;

        // Another seed, so a fresh deal could not pass for the saved game, and no scene loaded
        // yet, so pending can be set first.
        var again = new TableFixture(seed: 99, load: false);
        // Put back after the new fixture is built, so the resume starts from exactly this text.
        store.Text = saved;
        // Has to happen before the scene is loaded, as that is when the table either resumes the
        // pending game or deals a new one.
        GameSaver.pending = GameSaver.resumable();
        Assert.NotNull(GameSaver.pending);
        again.Runtime.Scenes.Load(GameplayScene.Name);
        again.Run(3);
        again.Settle();
        AssertSame(afterUndo, again.Snapshot(), "resumed");
        Assert.Equal(countersAfterUndo, Counters());
        // the clock comes back as last saved, and waits for the player
        Assert.InRange(timer, 5, 8);
        Assert.False(timergo);

        // undo and redo go on from where they were
        again.Tap(again["RedoButton"]);
        AssertSame(table, again.Snapshot(), "redone");
        // Only the history is compared here, the second part of the text.
        Assert.Equal(counters.Split('|')[1], Counters().Split('|')[1]);
        again.Tap(again["UndoButton"]);
        again.Tap(again["UndoButton"]);
        // Two undos take back the five's move and then the draw, which leaves the history empty
        // and the king on top of the stock again.
        Assert.Empty(History());
        Assert.Equal(CardName("KH"), again["DrawPile"].LastChild!.Name);
        Assert.Empty(again.Runtime.Faults);
    }

    /// <summary>
    /// Each row gives a name for the case, the text to store and a part of the expected reason. The
    /// words in capitals are markers that the test replaces with a spoiled copy of a real save.
    /// </summary>
    public static TheoryData<string, string, string> Unusable => new()
    {
        { "broken", "{\"version\": 1, \"piles\": ", "cannot be read" },
        { "not json", "\u0000\u0001garbage", "cannot be read" },
        { "future version", "{\"version\": 2, \"gameType\": \"NumberReverse\"}", "another version" },
        { "a card twice", "TWICE", "cannot be read" },
        { "finished", "FINISHED", "finished" },
        { "a clock no game reaches", "CLOCK", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_save_that_cannot_be_continued_is_set_aside_and_a_new_game_dealt(string kind, string text, string why)
    {
        // Serves to name the row in the test results.
        _ = kind;
        if (text is "TWICE" or "FINISHED" or "CLOCK")
        {
            // Played for its save alone, which the lines below then spoil in one way.
            Played();
            var good = System.Text.Json.Nodes.JsonNode.Parse(store.Text!)!;
            var piles = good["piles"]!.AsObject();
            if (text == "CLOCK") good["timer"] = 1e30;
            else if (text == "TWICE") piles["Pile1"]!.AsArray().Add(piles["Pile2"]![0]!.DeepClone());
            else
            {
                // The cards are copied into a list before the piles are emptied, because the query
                // would otherwise run late and find nothing.
                var all = piles.SelectMany(p => p.Value!.AsArray()).Select(c => c!.DeepClone()).ToList();
                // The keys are copied first, since a JSON object must not be changed while it is
                // being enumerated.
                foreach (var p in piles.Select(p => p.Key).ToList()) piles[p] = new System.Text.Json.Nodes.JsonArray();
                // With all cards on a final pile and none elsewhere, the save describes a game
                // that is over.
                piles["FinalPile1"] = new System.Text.Json.Nodes.JsonArray(all.ToArray());
            }
            text = good.ToJsonString();
        }
        store.Text = text;
        var t = new TableFixture(load: false);
        // This call also does the setting aside, so the reasons are checked after it.
        Assert.Null(GameSaver.resumable());
        Assert.Contains(store.SetAsideWhy, w => w.Contains(why, StringComparison.Ordinal));
        t.Runtime.Scenes.Load(GameplayScene.Name);
        t.Dealt();
        // 52 cards less the 28 dealt to the piles leave 24, so this is a fresh deal and not a
        // remnant of the bad save.
        Assert.Equal(24, t["DrawPile"].ChildCount);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void A_new_deal_and_a_won_game_leave_nothing_to_continue()
    {
        var t = Played();
        Assert.NotNull(store.Text);
        // Loaded without a pending game, so the table deals anew and the old save has to go.
        t.Runtime.Scenes.Load(GameplayScene.Name);
        t.Dealt();
        Assert.Null(store.Text);

        // an untouched deal is never saved
        t.Run(11);
        Assert.Null(store.Text);

        // The ace of diamonds is the one card missing, so tapping it wins the game.
        t.Lay("FinalPile1=" + Run('S', 13, 1) + "; FinalPile2=" + Run('H', 13, 1) + "; FinalPile3=" + Run('C', 13, 1) + "; FinalPile4=" + Run('D', 13, 2) + "; Pile1=AD");
        t.Tap(t[CardName("AD")]);
        t.Run(2);
        Assert.Null(store.Text);
    }

    [Fact]
    public void A_save_of_another_game_type_is_kept_for_the_next_deal_to_replace()
    {
        Played();
        var saved = store.Text;
        var t = new TableFixture(load: false);
        // Set after the fixture is built, so the type asked for differs from that of the save.
        Keys.GameType.Set(Keys.ColorReverse);
        // Refused for now but not spoiled: unlike a broken save, the text stays and no reason is
        // recorded.
        Assert.Null(GameSaver.resumable());
        Assert.Equal(saved, store.Text);
        Assert.Empty(store.SetAsideWhy);
        _ = t;
    }
}

public class ResumeOfferTests : IDisposable
{
    private readonly MemoryGameStore store = new();

    public ResumeOfferTests() => SavedGame.Store = store;

    public void Dispose()
    {
        SavedGame.Store = null;
        GameSaver.pending = null;
    }

    /// <summary>
    /// A panel counts as raised when it is the last child of its parent, in front of its siblings.
    /// One without a parent is not raised.
    /// </summary>
    private static bool Raised(TableFixture t) => t[ResumeOffer.PanelName] is { Parent: { } p } panel && p.LastChild == panel;

    [Fact]
    public void The_home_page_offers_a_game_left_unfinished_and_continue_brings_it_back()
    {
        var t = new TableFixture().Dealt().Lay("DrawPile=_8D _7S; Pile1=_9D 5S; Pile2=4H");
        t.Tap(t[CardName("5S")]);
        var table = t.Snapshot();
        // Goes home by loading the scene directly, not through the menu, so the game is neither
        // counted nor given up.
        t.Runtime.Scenes.Load(HomeScene.Name);
        t.Tick();
        Assert.True(Raised(t));
        Assert.Contains("1 moves", t.Text("ResumeText"));

        // The tap leads into another scene, so time is run first and the table is settled once it
        // stands.
        t.Tap(t["ResumeContinue"], settle: false);
        t.Run(3);
        Assert.Equal(GameplayScene.Name, t.Runtime.Scenes.ActiveName);
        t.Settle();
        AssertSame(table, t.Snapshot());
        Assert.Equal(1, moves);
    }

    [Fact]
    public void Not_now_keeps_the_game_for_a_later_start_and_a_fresh_folder_offers_nothing()
    {
        // The store is still empty here, so the home page has nothing to offer. The second half of
        // the test then plays a move to fill it.
        var t = new TableFixture(load: false);
        t.Runtime.Scenes.Load(HomeScene.Name);
        t.Tick();
        Assert.False(Raised(t));

        var played = new TableFixture().Dealt().Lay("Pile1=_9D 5S; Pile2=4H");
        played.Tap(played[CardName("5S")]);
        var saved = store.Text;
        played.Runtime.Scenes.Load(HomeScene.Name);
        played.Tick();
        played.Tap(played["ResumeNotNow"]);
        Assert.False(Raised(played));
        // Declining lowers the panel but must leave the save untouched for the next start.
        Assert.Equal(saved, store.Text);
        Assert.Empty(played.Runtime.Faults);
    }

    /// <summary>The menu's ways out of an unfinished game, with coins at stake or without, and the button that confirms.</summary>
    public static TheoryData<string, string?, int> LeftThroughTheMenu => new()
    {
        { "MenuHome", null, 0 },
        { "MenuHome", "AreYouSureHomeGo", 1 },
        { "MenuRestart", null, 0 },
        { "MenuRestart", "AreYouSureRestartGo", 1 },
        { "MenuNewGame", "AreYouSureNewGo", 1 },
    };

    /// <summary>
    /// Leaving by the menu counts the game as played, so offering it again would let the same game
    /// be counted twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(LeftThroughTheMenu))]
    public void A_game_the_menu_left_and_counted_is_not_offered_again(string button, string? go, int coins)
    {
        var t = new TableFixture().Dealt().Lay("DrawPile=_8D _7S; Pile1=_9D 5S; Pile2=4H");
        t.Tap(t[CardName("5S")]);
        // Set directly to decide whether coins are at stake; the tap that follows makes another
        // move, so a save exists when the menu opens.
        coinTotal = coins;
        t.Tap(t["DrawPile"]);
        Assert.NotNull(store.Text);

        t.OpenMenu();
        t.Click(button);
        // Without coins at stake the menu leaves at once, so those rows have no confirming button
        // to click.
        if (go != null) t.Click(go);
        t.Run(3);
        Assert.Equal(1, t.Played());
        // a start now, with the game killed, finds nothing to continue
        Assert.Null(GameSaver.resumable());
        if (button == "MenuHome")
        {
            Assert.Equal(HomeScene.Name, t.Runtime.Scenes.ActiveName);
            Assert.False(Raised(t));
        }
        else
        {
            // the next game is saved from its first move
            t.Settle();
            t.Tap(t["DrawPile"]);
            // Dropping the old game must not switch saving off for the one that follows.
            Assert.NotNull(store.Text);
        }
        Assert.Empty(t.Runtime.Faults);
    }
}
