/*
 * Tests that redo replays undone moves faithfully and that its list is emptied when it no longer
 * applies. Tests set up a table from a layout text with UndoTests.Table, make moves with
 * UndoTests.Act, then press the undo and redo buttons by tapping them. Results are compared
 * through table snapshots, the history and Redo.count. Counters and lists are static and belong to
 * the latest table, so values must be captured before another table is built.
 */
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;
using static Turnabout.Tests.Game.TableFixture;

namespace Turnabout.Tests.Game;

public class RedoTests
{
    private static void PressUndo(TableFixture t) => t.Tap(t["UndoButton"]);
    private static void PressRedo(TableFixture t) => t.Tap(t["RedoButton"]);

    /// <summary>
    /// Sorted by key, so two stores with equal content give equal text whatever order the keys were
    /// written in.
    /// </summary>
    private static string Prefs(TableFixture t) =>
        string.Join(';', t.Prefs.Values.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}"));

    /// <summary>The table and, as one line, the history, the counters, the cards still to earn a coin and the stored keys.</summary>
    private static (List<CardPlace> Table, string Others) State(TableFixture t) =>
        (t.Snapshot(), $"{string.Join(',', History())} | {moves} {coinTotal} {score} | {string.Join(',', GPF.shuffledDeck.OrderBy(n => n))} | {Prefs(t)}");

    [Theory]
    [MemberData(nameof(UndoTests.Kinds), MemberType = typeof(UndoTests))]
    public void Redo_after_undo_comes_out_as_the_same_move_made_again_by_hand(
        string kind, string layout, int draw, string action, int records, int scoreAfterMove, int scoreAfterUndo)
    {
        // The rows are shared with the undo tests and a theory must accept every column, so the
        // three unused values are discarded.
        _ = (records, scoreAfterMove, scoreAfterUndo);
        (List<CardPlace> Table, string Others) Play(bool redo)
        {
            var t = UndoTests.Table(layout, draw);
            // high enough that no undo is clamped at zero
            score = 100;
            UndoTests.Act(t, action);
            var afterMove = t.Snapshot();
            PressUndo(t);
            Assert.Equal(1, Redo.count);
            // Both branches must rebuild the table seen after the first move and leave the redo
            // list empty.
            if (redo) PressRedo(t); else UndoTests.Act(t, action);
            AssertSame(afterMove, t.Snapshot(), kind);
            Assert.Equal(0, Redo.count);
            Assert.Empty(t.Runtime.Faults);
            // Turned into text here because the next Play builds a new table and overwrites the
            // static counters and history.
            return State(t);
        }

        var byHand = Play(redo: false);
        var redone = Play(redo: true);
        AssertSame(byHand.Table, redone.Table, kind);
        // Equal tables are not enough: a redo that scored, counted or stored something differently
        // would show up here.
        Assert.Equal(byHand.Others, redone.Others);
    }

    [Fact]
    public void Several_undos_are_redone_newest_undone_first_and_the_button_follows_the_list()
    {
        var t = UndoTests.Table("DrawPile=8D 7S; Pile1=_9D 5S; Pile2=4H; PullTop=QH; FinalPile2=KH");
        var start = t.Snapshot();
        UndoTests.Act(t, "tap 5S");
        UndoTests.Act(t, "tap QH");
        UndoTests.Act(t, "stock");
        var end = t.Snapshot();
        var history = History();
        Assert.False(t["RedoButton"].Require<Image>().Enabled);

        for (var i = 0; i < 3; i++) PressUndo(t);
        AssertSame(start, t.Snapshot());
        Assert.Equal(3, Redo.count);
        Assert.True(t["RedoButton"].Require<Image>().Enabled);
        Assert.True(t["RedoButton"].Require<Button>().Interactable);

        PressRedo(t);
        // Undo took back the stock draw, QH and then 5S, so the first redo brings back 5S, the
        // oldest move, and the history holds one entry again.
        Assert.Equal(history[..1], History());
        PressRedo(t);
        PressRedo(t);
        AssertSame(end, t.Snapshot());
        Assert.Equal(history, History());
        // Runs one more frame before the button is read, as its look follows the list.
        t.Tick();
        Assert.False(t["RedoButton"].Require<Image>().Enabled);
        Assert.False(t["RedoButton"].Require<Button>().Interactable);
    }

    [Theory]
    [InlineData("tap 6D")]
    [InlineData("stock")]
    public void A_new_move_empties_the_redo_list(string action)
    {
        // Offers two kinds of new move, a card tap and a stock draw, while 4H has nowhere to go
        // and serves as the refused tap.
        var t = UndoTests.Table("DrawPile=8D 7S; Pile1=_9D 5S; Pile2=4H; Pile3=6D");
        UndoTests.Act(t, "tap 5S");
        PressUndo(t);
        Assert.Equal(1, Redo.count);
        // a refused tap is no move and keeps the list
        UndoTests.Act(t, "tap 4H");
        Assert.Equal(1, Redo.count);
        UndoTests.Act(t, action);
        Assert.Equal(0, Redo.count);
        var before = t.Snapshot();
        PressRedo(t);
        AssertSame(before, t.Snapshot());
    }

    [Fact]
    public void A_redo_the_table_no_longer_allows_is_dropped_with_the_rest()
    {
        // undone in three-card mode, then switched to one: the draw would take other cards
        var t = UndoTests.Table("DrawPile=9S 8D 7S JH; PullTop=5H", draw: 3);
        UndoTests.Act(t, "stock");
        PressUndo(t);
        // Changed between the undo and the redo, so the recorded three-card draw no longer matches
        // what the stock would give.
        Keys.Draw.Set(1);
        var before = t.Snapshot();
        PressRedo(t);
        AssertSame(before, t.Snapshot());
        Assert.Equal(0, Redo.count);
        // The dropped redo must not leave a record behind either.
        Assert.Empty(History());
    }

    [Fact]
    public void A_new_deal_leaves_nothing_to_redo()
    {
        var t = UndoTests.Table("Pile1=_9D 5S; Pile2=4H");
        UndoTests.Act(t, "tap 5S");
        PressUndo(t);
        t.Runtime.Scenes.Load(GameplayScene.Name);
        // Checked right after the load, with no frame run in between, so the list has to be
        // emptied by the load itself.
        Assert.Equal(0, Redo.count);
    }
}
