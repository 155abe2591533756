/*
 * Checks what a press of undo gives back and what it leaves alone: cards, score, moves, coins, the
 * button itself and the auto-complete offer. The usual path is Table to lay out named cards, Act
 * to play one move written as text, and PressUndo to tap the button, with snapshots from before
 * and after compared. Score, moves, coinTotal and recycles are static game state, so a test that
 * needs a certain value sets it after Table has dealt. The theories run through kinds of move and
 * low scores; the facts cover recycles, coins, button timing and overlapping undos.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;
using static Turnabout.Tests.Game.TableFixture;

namespace Turnabout.Tests.Game;

/// <summary>
/// In a layout the cards of a pile run from the bottom to the top, and a leading underscore lays a
/// card face down: "Pile1=_9D 5S" is a hidden 9D under an open 5S.
/// </summary>
public class UndoTests
{
    /// <summary>
    /// Lays the table out; "DrawPile=…" then holds exactly the cards named (the rest are set
    /// aside), and "DrawPile=" leaves the stock empty.
    /// </summary>
    internal static TableFixture Table(string layout, int draw = 1)
    {
        // The draw mode goes into the preferences through setup, ahead of the deal; the layout is
        // applied to the dealt table.
        var t = new TableFixture(setup: p => p.SetInt("Draw", draw)).Dealt().Lay(layout);
        if (layout.Contains("DrawPile=", StringComparison.Ordinal))
        {
            // The index 9 skips "DrawPile=" itself: "DrawPile=8D 7S" leaves "8D 7S" and so two
            // names to keep. A bare "DrawPile=" leaves no names, so the whole stock is set aside.
            var keep = layout.Split(';').Select(s => s.Trim()).First(s => s.StartsWith("DrawPile=", StringComparison.Ordinal))[9..]
                .Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(CardName).ToHashSet();
            t.SetAside(t["DrawPile"].Children.Where(c => !keep.Contains(c.Name)));
        }
        return t;
    }

    internal static void Act(TableFixture t, string action)
    {
        var words = action.Split(' ');
        switch (words[0])
        {
            case "tap": t.Tap(t[CardName(words[1])]); break;
            case "stock": t.TapStock(); break;
            case "drag":
                // The third word is a pile name, used as it stands, while the second is a short
                // card name that goes through CardName. The drop lands on the pile's last card, or
                // on its centre when the pile is empty, as in "drag KD FinalPile1".
                var target = t[words[2]];
                t.Drag(t[CardName(words[1])], target.LastChild is { } top ? GrabPoint(top) : CentreOf(target));
                break;
            default: throw new ArgumentException(action);
        }
    }

    private static void PressUndo(TableFixture t, bool settle = true) => t.Tap(t["UndoButton"], settle);

    /// <summary>
    /// The games start at a score of 0, so the score after the move is the move's own gain. Turning
    /// up a covered card adds 5: "tap 5S" over a hidden 9D scores 3 + 5 = 8 on the tableau and 10 +
    /// 5 = 15 on a foundation. A draw writes one record for each card drawn, so three-card mode
    /// writes 3, or fewer when the stock runs short.
    /// </summary>
    public static TheoryData<string, string, int, string, int, int, int> Kinds => new()
    {
        // kind, layout, draw mode, action, records written, score after the move, score after the undo
        { "A recycle", "DrawPile=; PullPile=2C 3C 9H; PullMid=4C; PullTop=5C", 1, "stock", 1, 0, 0 },
        { "B waste top to the tableau", "PullPile=2C 3C; PullMid=6C; PullTop=5H; Pile1=4S", 1, "tap 5H", 1, 5, 0 },
        { "B waste top home", "PullPile=2C; PullMid=6C; PullTop=QH; FinalPile2=KH", 1, "tap QH", 1, 10, 0 },
        { "C one-card draw", "DrawPile=8D 7S; PullPile=2C 3C; PullMid=6C; PullTop=5H", 1, "stock", 1, 0, 0 },
        { "C three-card mode, one card left", "DrawPile=8D; PullPile=2C 3C; PullMid=6C; PullTop=5H", 3, "stock", 1, 0, 0 },
        { "D two-card draw", "DrawPile=8D 7S; PullPile=2C 3C; PullMid=6C; PullTop=5H", 3, "stock", 2, 0, 0 },
        { "E three-card draw", "DrawPile=9S 8D 7S JH; PullPile=2C 3C; PullMid=6C; PullTop=5H", 3, "stock", 3, 0, 0 },
        { "F foundation to the tableau", "FinalPile1=" + Run('S', 13, 6) + "; Pile3=5H", 1, "tap 6S", 1, -15, 0 },
        { "F foundation to foundation", "FinalPile3=KD; Pile1=QS", 1, "drag KD FinalPile1", 1, 10, 0 },
        { "G tableau to tableau, turning a card up", "Pile1=_9D _8C 5S 6H; Pile2=4H", 1, "tap 5S", 1, 8, 0 },
        { "G tableau to tableau, none turned", "Pile1=_9D 3H 5S 6H; Pile2=4H", 1, "drag 5S Pile2", 1, 3, 0 },
        { "G tableau home, turning a card up", "Pile1=_9D 5S; FinalPile1=" + Run('S', 13, 6), 1, "tap 5S", 1, 15, 0 },
        { "G run back to an emptied pile", "Pile1=AS 2H 3C", 1, "tap AS", 1, 3, 0 },
        { "G run onto an empty pile, back under a face-down card", "Pile4=_KD _QD AS 2H", 1, "tap AS", 1, 8, 0 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Undo_restores_the_table_exactly_and_lowers_the_counters(
        string kind, string layout, int draw, string action, int records, int scoreAfterMove, int scoreAfterUndo)
    {
        var t = Table(layout, draw);
        var before = t.Snapshot();
        // A copy is needed because play changes the list itself: a card that earns its coin on a
        // foundation leaves it. The one name an undo may add is appended to the copy below.
        var deck = GPF.shuffledDeck.ToList();

        Act(t, action);
        Assert.Equal(records, Undo.count);
        Assert.Equal(1, moves);
        Assert.Equal(scoreAfterMove, score);
        // Without this check, an action that did nothing would pass the comparison after the undo.
        Assert.NotEqual(before, t.Snapshot());
        // an undone arrival home gives the card back its chance of a coin
        if (Undo.history()[^1].To.NodeName.StartsWith("Final", StringComparison.Ordinal) && !deck.Contains(Undo.history()[^1].Card.ToString()))
            deck.Add(Undo.history()[^1].Card.ToString());

        PressUndo(t);
        AssertSame(before, t.Snapshot(), kind);
        Assert.Empty(History());
        Assert.Equal((0, scoreAfterUndo, 0), (moves, score, coinTotal));
        // Both sides are sorted, so it matters which names are listed and how often, but not where
        // a returned name was put.
        Assert.Equal(deck.OrderBy(n => n), GPF.shuffledDeck.OrderBy(n => n));
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void Undo_takes_points_back_from_a_higher_score_by_the_amount_of_each_kind()
    {
        // the same moves from a score of 100: each undo takes its own amount, not the move's gain
        (string Layout, string Action, int After)[] cases =
        {
            ("PullTop=5H; Pile1=4S", "tap 5H", 100),                             // +5, −5
            ("PullTop=QH; FinalPile2=KH", "tap QH", 100),                         // +10, −10
            ("FinalPile1=" + Run('S', 13, 6) + "; Pile3=5H", "tap 6S", 75),       // −15, −10
            ("Pile1=_9D _8C 5S; Pile2=4H", "tap 5S", 100),                        // +3 +5, −5 −3
            ("Pile1=_9D 5S; FinalPile1=" + Run('S', 13, 6), "tap 5S", 100),      // +10 +5, −5 −10
            ("DrawPile=8D", "stock", 100),                                        // a draw scores nothing
        };
        foreach (var (layout, action, after) in cases)
        {
            var t = Table(layout);
            // Starting from 100 keeps the clamp at zero from hiding an amount: 100 − 15 for taking
            // 6S off its foundation is 85, and the undo's own 10 leaves 75.
            score = 100;
            Act(t, action);
            PressUndo(t);
            // The cases share one fact, so the message has to say which of them failed.
            Assert.True(after == score, $"{action} on {layout}: score {score}, expected {after}");
        }
    }

    /// <summary>
    /// Undoing a move that turned a card up subtracts twice, 5 and then 3: from 9 that gives 4 and
    /// then 1. A score that is already negative, such as −15, comes up to 0.
    /// </summary>
    public static TheoryData<string, string, int, int> Clamps => new()
    {
        // layout, action, score just before the undo, score after it
        { "Pile1=_9D 5S; Pile2=4H", "tap 5S", 4, 0 },          // −5 then −3, each clamped
        { "Pile1=_9D 5S; Pile2=4H", "tap 5S", 7, 0 },          // 7 − 5 = 2, then 2 is below 3
        { "Pile1=_9D 5S; Pile2=4H", "tap 5S", 9, 1 },
        { "Pile1=5S; Pile2=4H", "tap 5S", 2, 0 },
        { "PullTop=5H; Pile1=4S", "tap 5H", 4, 0 },
        { "PullTop=QH; FinalPile2=KH", "tap QH", 9, 0 },
        { "FinalPile1=" + Run('S', 13, 6) + "; Pile3=5H", "tap 6S", -15, 0 },
        { "FinalPile1=" + Run('S', 13, 6) + "; Pile3=5H", "tap 6S", 9, 0 },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void Undo_never_takes_the_score_below_zero(string layout, string action, int scoreBefore, int scoreAfter)
    {
        var t = Table(layout);
        Act(t, action);
        // Overwriting the score after the move takes the move's own gain out of the sum, so the
        // undo starts from exactly the number in the row.
        score = scoreBefore;
        PressUndo(t);
        Assert.Equal(scoreAfter, score);
        Assert.Equal(0, moves);
    }

    [Fact]
    public void Undoing_a_recycle_gives_back_neither_its_charge_nor_its_count()
    {
        var t = Table("DrawPile=; PullPile=2C; PullMid=4C; PullTop=5C");
        recycles = 1;
        score = 250;
        t.TapStock();
        // With one recycle already counted, this one costs 100 and raises the count to 2.
        Assert.Equal((150, 2), (score, recycles));
        PressUndo(t);
        // Only the move counter and the cards go back; 150 and 2 stay as the recycle left them.
        Assert.Equal((150, 2, 0), (score, recycles, moves));
        Assert.Equal(CardName("5C"), t["PullTop"].LastChild!.Name);
        Assert.Equal(0, t["DrawPile"].ChildCount);
    }

    [Fact]
    public void Undoing_a_second_arrival_home_takes_no_coin_below_zero_and_lists_the_card_once()
    {
        var t = Table("Pile1=KS");
        var king = t[CardName("KS")];
        t.Tap(king);                       // home: its coin
        t.Tap(king);                       // to the next empty foundation: no coin
        Assert.Equal(("FinalPile2", 1), (king.Parent!.Name, coinTotal));

        // This undoes the step between the foundations. It already takes the coin, 1 to 0, and
        // lists the king again in shuffledDeck, which holds the cards that can still earn one.
        PressUndo(t);
        Assert.Equal(("FinalPile1", 0), (king.Parent!.Name, coinTotal));
        Assert.Single(GPF.shuffledDeck, king.Name);

        // The second undo also leaves a foundation, but there is no coin left to take and the king
        // is already listed; a plain subtraction and add would give −1 and 53 names.
        PressUndo(t);
        Assert.Equal(("Pile1", 0), (king.Parent!.Name, coinTotal));
        Assert.Single(GPF.shuffledDeck, king.Name);
        Assert.Equal(52, GPF.shuffledDeck.Count);

        // the coin is earned again, once
        t.Tap(king);
        Assert.Equal(1, coinTotal);
        Assert.DoesNotContain(king.Name, GPF.shuffledDeck);
    }

    [Fact]
    public void Undoing_a_draw_of_three_puts_the_cards_back_in_their_order_and_counts_one_move()
    {
        var t = Table("DrawPile=9S 8D 7S JH; PullPile=2C 3C; PullMid=6C; PullTop=5H", draw: 3);
        t.TapStock();
        // Each drawn card has its own record and ends on a different waste pile, yet a single
        // press below takes back all three.
        Assert.Equal(new[] { "PullTop", "PullMid", "PullPile" }, Undo.history().Select(m => m.To.NodeName));
        PressUndo(t);
        Assert.Equal(new[] { "9S", "8D", "7S", "JH" }.Select(CardName), t.Pile("DrawPile"));
        // Cards back in the stock must be hidden and locked again, while the old waste top 5H
        // becomes playable once more.
        Assert.All(t["DrawPile"].Children, c => Assert.True(CardState.isFaceDown(c) && !CardState.isPlayable(c)));
        Assert.Equal(CardName("5H"), t["PullTop"].LastChild!.Name);
        Assert.True(CardState.isPlayable(t[CardName("5H")]));
        Assert.Equal(CardName("6C"), t["PullMid"].LastChild!.Name);
        Assert.Equal(0, moves);
    }

    [Fact]
    public void With_an_empty_history_undo_changes_nothing()
    {
        var t = Table("Pile1=5S; PullTop=5H");
        var before = t.Snapshot();
        score = 12;
        // The method is called directly because the button does not answer while the history is
        // empty. A score of 12 would show any subtraction, and a lowered move counter would read
        // −1.
        t["UndoButton"].Require<Undo>().undoMove();
        t.Settle();
        AssertSame(before, t.Snapshot());
        Assert.Equal((12, 0), (score, moves));
    }

    [Fact]
    public void The_undo_button_shows_and_answers_exactly_while_the_history_holds_a_record()
    {
        var t = Table("Pile1=5S; Pile2=4H; Pile3=5C; Pile4=4D");
        var button = t["UndoButton"];
        // Visibility is read from the image and usability from the button, as the two are switched
        // separately.
        bool Shown() => button.Require<Image>().Enabled;
        bool Usable() => button.Require<Button>().Interactable;

        Assert.False(Shown());
        Assert.False(Usable());

        // Not settling shows that the button appears with the move itself, before the card has
        // come to rest.
        t.Tap(t[CardName("5S")], settle: false);
        Assert.True(Shown() && Usable());
        t.Settle();
        t.Tap(t[CardName("5C")]);

        PressUndo(t);
        Assert.True(Shown() && Usable());
        Assert.Single(History());

        // the last record goes: one frame later the button is gone
        t["UndoButton"].Require<Undo>().undoMove();
        // The record is gone, but the button changes only on the next frame, so it still shows
        // here.
        Assert.True(Shown());
        t.Tick();
        Assert.False(Shown());
        Assert.False(Usable());
        t.Settle();

        // a press where the hidden button sits reaches nothing that undoes
        var table = t.Snapshot();
        PressUndo(t);
        AssertSame(table, t.Snapshot());
    }

    [Fact]
    public void An_undo_that_turns_a_tableau_card_face_down_withdraws_the_auto_complete_offer()
    {
        // Moving 5S turns up 9D, the last hidden tableau card, which brings the offer; the undo
        // hides 9D again and so has to withdraw it.
        var t = Table("Pile1=_9D 5S; Pile2=4H");
        var auto = t["AutoComplete"];
        t.Tap(t[CardName("5S")]);
        Assert.True(auto.Require<Image>().Enabled && auto.Require<Button>().Enabled);

        PressUndo(t);
        Assert.False(auto.Require<Image>().Enabled);
        Assert.False(auto.Require<Button>().Enabled);
    }

    [Fact]
    public void An_undo_that_leaves_the_tableau_face_up_keeps_the_offer()
    {
        // No tableau card starts face down here, so the undo moves 5S back without hiding anything
        // and the offer still holds.
        var t = Table("Pile1=9D 5S; Pile2=4H; PullTop=3C");
        var auto = t["AutoComplete"];
        t.Tap(t[CardName("5S")]);
        Assert.True(auto.Require<Button>().Enabled);
        PressUndo(t);
        Assert.True(auto.Require<Image>().Enabled && auto.Require<Button>().Enabled);
    }

    [Fact]
    public void Undo_never_plays_a_sound_nor_starts_the_clock()
    {
        var t = Table("DrawPile=8D 7S");
        t.TapStock();
        // The draw may set these flags and play sounds, so the flags are cleared and the sounds
        // counted after it; a change from here on comes from the undo.
        timerStart = false;
        timergo = false;
        var sounds = t.Sound.Played.Count;
        PressUndo(t);
        Assert.Equal(sounds, t.Sound.Played.Count);
        Assert.False(timerStart || timergo);
        Assert.Equal(Vector3.Zero, t[CardName("7S")].LocalPosition);
    }

    [Fact]
    public void Two_quick_undos_put_the_second_card_below_where_the_first_comes_to_rest()
    {
        var t = Table("Pile1=9C 5S 6H; Pile2=5C; Pile3=_KD _QD 4D");
        var before = t.Snapshot();
        t.Tap(t[CardName("6H")]);
        t.Tap(t[CardName("5S")]);
        // The second press comes while 5S is still on its way back to pile 1. 6H has to be placed
        // from where 5S will rest, since measuring from its place in flight would leave 6H at a
        // wrong height and fail the snapshot.
        PressUndo(t, settle: false);
        PressUndo(t, settle: false);
        t.Settle();
        AssertSame(before, t.Snapshot());
    }
}
