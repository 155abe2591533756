/*
 * Lays out chosen tables and checks when auto-complete is offered, how it sends cards home, and
 * how it ends: by a win, by giving up, or by a new deal. Table prepares the piles, then a test
 * taps nodes and advances the runtime with Tick or Run. A tap with settle: false returns while the
 * routine is still under way, so its middle states can be read. Laying cards is not a move, so a
 * test that makes no move first calls PileCompare.autocompletecheck itself. The moves, score and
 * coin counters are static, shared with the game code rather than held by the fixture.
 */
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;
using static Turnabout.Tests.Game.TableFixture;

namespace Turnabout.Tests.Game;

public class AutoCompleteTests
{
    /// <summary>Each suit ace to king on its own pile, the king on top: every card goes home from the tableau.</summary>
    private const string Kings =
        "Pile1=AS 2S 3S 4S 5S 6S 7S 8S 9S TS JS QS KS; Pile2=AC 2C 3C 4C 5C 6C 7C 8C 9C TC JC QC KC; " +
        "Pile3=AH 2H 3H 4H 5H 6H 7H 8H 9H TH JH QH KH; Pile4=AD 2D 3D 4D 5D 6D 7D 8D 9D TD JD QD KD";

    /// <summary>Sets aside the stock's cards that the layout does not name there, so it holds exactly those.</summary>
    private static TableFixture Table(string layout, int draw = 1)
    {
        // The draw mode is stored during setup, before the deal, and the named cards are laid over
        // the dealt table afterwards.
        var t = new TableFixture(setup: p => p.SetInt("Draw", draw)).Dealt().Lay(layout);
        var named = layout.Split(';').Select(s => s.Trim()).FirstOrDefault(s => s.StartsWith("DrawPile=", StringComparison.Ordinal));
        // Dropping the nine characters of "DrawPile=" leaves the card names. A layout without that
        // entry gives an empty set, so the whole stock is set aside.
        var keep = (named?[9..] ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(CardName).ToHashSet();
        t.SetAside(t["DrawPile"].Children.Where(c => !keep.Contains(c.Name)));
        return t;
    }

    /// <summary>
    /// Both parts must be enabled: a press disables the Button but leaves the Image showing, and
    /// that state does not count as offered.
    /// </summary>
    private static bool Offered(TableFixture t) =>
        t["AutoComplete"].Require<Image>().Enabled && t["AutoComplete"].Require<Button>().Enabled;

    /// <summary>
    /// Counts cards on the foundations only. After a win the cards are gathered into the stock, so
    /// 52 here can be seen only before that happens.
    /// </summary>
    private static int Home(TableFixture t) => Enumerable.Range(1, 4).Sum(n => t["FinalPile" + n].ChildCount);

    private static int RoutinesOf(TableFixture t, object owner) => t.Runtime.Routines.Running.Count(r => r.Owner == owner);

    /// <summary>
    /// A win is read from sibling order: the end panel has become the canvas's last child.
    /// </summary>
    private static bool Won(TableFixture t) => t["Canvas"].LastChild == t["GameEndPanel"];

    /// <summary>
    /// An underscore lays a card face down. The second row keeps the king of clubs covered in
    /// Pile5, and the next three leave one ace in the stock or waste in three-card mode. The last
    /// row is face up from the start, so it shows that the offer waits for a move.
    /// </summary>
    public static TheoryData<string, int, bool> Offers => new()
    {
        // the layout before the five of spades goes onto the heart, turning up what lies under it; draw mode; offered after
        { "Pile1=_9D 5S; Pile2=4H; DrawPile=AC 2C 3C; PullTop=7C", 1, true },
        { "Pile1=_9D 5S; Pile2=4H; Pile5=_KC 8C", 1, false },
        { "Pile1=_9D 5S; Pile2=4H; DrawPile=AC", 3, false },
        { "Pile1=_9D 5S; Pile2=4H; PullPile=AC", 3, false },
        { "Pile1=_9D 5S; Pile2=4H; PullTop=AC", 3, false },
        { "Pile1=_9D 5S; Pile2=4H", 3, true },
        { "Pile1=5S; Pile2=4H", 1, true },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_button_is_offered_once_the_tableau_is_face_up_and_in_three_card_mode_the_stock_and_waste_are_empty(
        string layout, int draw, bool offered)
    {
        var t = Table(layout, draw);
        Assert.False(Offered(t));
        t.Tap(t[CardName("5S")]);
        Assert.Equal("Pile2", t[CardName("5S")].Parent!.Name);
        Assert.Equal(offered, Offered(t));
    }

    [Fact]
    public void Pressing_the_button_disables_it_at_once_so_a_second_press_starts_nothing()
    {
        var t = Table(Kings);
        PileCompare.autocompletecheck();
        Assert.True(Offered(t));

        // The tap itself sends the first card home, so one card is counted before any time has
        // passed.
        t.Tap(t["AutoComplete"], settle: false);
        var button = t["AutoComplete"];
        Assert.False(button.Require<Button>().Enabled);
        Assert.True(button.Require<Image>().Enabled);
        Assert.Equal(1, RoutinesOf(t, PileCompare.PC));
        Assert.Equal(1, Home(t));

        // The second press is tried through the disabled button and by calling the method
        // directly, which goes round the button; neither may add a routine.
        t.Tap(button, settle: false);
        PileCompare.PC.autocompleteCall();
        Assert.Equal(1, RoutinesOf(t, PileCompare.PC));

        // The 51 waits of 0.2 s after the first card take about 10.2 s, so 15 s leaves room for
        // the win.
        t.Run(15);
        Assert.True(Won(t));
        // one routine moved each card once
        Assert.Equal((52, 520), (moves, score));
        Assert.Equal(150, coinTotal);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void Cards_go_home_one_every_fifth_of_a_second_each_pile_giving_one_per_pass_in_foundation_order()
    {
        var t = Table(Kings);
        PileCompare.autocompletecheck();
        // Both timer flags are raised by hand, so that timergo being false after the tap can only
        // come from the press.
        timerStart = true;
        timergo = true;
        t.Tap(t["AutoComplete"], settle: false);
        Assert.False(timergo);

        // The first card has already gone home in the tap, so the present time is its arrival and
        // the list ends with 52 entries, not 51.
        var arrivals = new List<double> { t.Runtime.Time };
        var home = Home(t);
        // The limit of 30 s stops the loop if the routine stalls; the count after it then fails.
        while (home < 52 && t.Runtime.Time < 30)
        {
            t.Tick();
            var now = Home(t);
            Assert.True(now - home <= 1, "two cards went home in one frame");
            if (now > home) arrivals.Add(t.Runtime.Time);
            home = now;
            // Four arrivals are one from each pile, leaving 13 - 1 = 12 cards in each.
            if (arrivals.Count == 4)
            {
                // the first pass: the king of pile n on foundation n, one card from each pile
                Assert.Equal(new[] { "KS", "KC", "KH", "KD" }.Select(CardName),
                    Enumerable.Range(1, 4).Select(n => t["FinalPile" + n].LastChild!.Name));
                Assert.All(Enumerable.Range(1, 4), n => Assert.Equal(12, t["Pile" + n].ChildCount));
            }
        }
        Assert.Equal(52, arrivals.Count);
        for (var i = 1; i < arrivals.Count; i++)
        {
            var gap = arrivals[i] - arrivals[i - 1];
            // A wait can end only on a tick, so a gap may exceed 0.2 s by up to one frame; the
            // 1e-6 absorbs rounding.
            Assert.True(gap >= 0.2 - 1e-6 && gap <= 0.2 + TableFixture.Frame + 1e-6, $"arrival {i}: {gap:0.000} s after the one before");
        }
        t.Run(1);
        Assert.True(Won(t));
    }

    [Fact]
    public void A_one_card_game_is_finished_through_the_stock_and_the_waste()
    {
        // Foundations run from the king down, so these hold king to four of each suit, 40 cards.
        // The other twelve are spread over one pile, the waste and the stock.
        var layout =
            string.Join("; ", "SCHD".Select((s, i) => $"FinalPile{i + 1}={Run(s, 13, 4)}")) +
            "; Pile1=AS 2H 3S; PullPile=AH; PullMid=2S; PullTop=3H; DrawPile=AD 2C 3D AC 2D 3C";
        var t = Table(layout);
        // This move triggers the offer. With one-card draws, cards left in the stock and waste do
        // not prevent it.
        t.Tap(t[CardName("3S")]);
        Assert.Equal("FinalPile1", t[CardName("3S")].Parent!.Name);
        Assert.True(Offered(t));

        t.Tap(t["AutoComplete"], settle: false);
        Assert.True(PileCompare.PC.autocompleteRunning);
        t.Run(30);

        Assert.False(PileCompare.PC.autocompleteRunning);
        Assert.True(Won(t));
        // A win returns the whole deck to the stock, so the foundations are not the place to look
        // for it.
        Assert.Equal(52, t["DrawPile"].ChildCount);
        Assert.Equal("150", t.Text("FinalCoins"));
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void Undo_does_nothing_while_auto_complete_runs()
    {
        // The ace of diamonds is taken from under its suit and laid alone on Pile5. Tapping it
        // moves it to Pile6, which offers the button and gives undo a real move it could take
        // back.
        var t = Table(Kings.Replace("Pile4=AD ", "Pile4=") + "; Pile5=AD");
        t.Tap(t[CardName("AD")]);
        Assert.Equal("Pile6", t[CardName("AD")].Parent!.Name);
        Assert.True(Offered(t));
        var history = string.Join("|", History());

        t.Tap(t["AutoComplete"], settle: false);
        t.Run(1);
        // Undo is tried by the button and by a direct call, so the refusal has to hold in the
        // method too.
        t.Tap(t["UndoButton"], settle: false);
        t["UndoButton"].Require<Undo>().undoMove();
        Assert.Equal(history, string.Join("|", History()));
        Assert.Equal("Pile6", t[CardName("AD")].Parent!.Name);
        Assert.Equal(0, t["Pile5"].ChildCount);
        t.Run(15);
        Assert.True(Won(t));
    }

    [Fact]
    public void A_new_deal_loaded_while_auto_complete_runs_is_left_alone()
    {
        var t = Table(Kings);
        PileCompare.autocompletecheck();
        t.Tap(t["AutoComplete"], settle: false);
        t.Run(1);
        Assert.True(Home(t) > 1);

        t.Runtime.Scenes.Load(GameplayScene.Name);
        t.Dealt();
        var dealt = t.Snapshot();
        Assert.Equal(24, t["DrawPile"].ChildCount);
        // Twelve seconds would be enough for a surviving routine to send 52 cards home at 0.2 s
        // each.
        t.Run(12);

        AssertSame(dealt, t.Snapshot());
        Assert.Equal(0, Home(t));
        Assert.False(PileCompare.PC.autocompleteRunning);
        Assert.Equal((0, 0, 0), (moves, score, coinTotal));
        Assert.NotEqual(t["GameEndPanel"], t["Canvas"].LastChild);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void On_a_table_it_cannot_finish_auto_complete_gives_up()
    {
        // the queen of hearts lies on its king: no heart can ever go home
        var layout = string.Join("; ", "SCD".Select((s, i) => $"FinalPile{i + 1}={Run(s, 13, 1)}")) +
                     "; Pile1=KH QH; DrawPile=" + Run('H', 1, 11);
        // The foundations hold 39 cards, Pile1 two and the stock the hearts from ace to jack, 52
        // in all.
        var t = Table(layout);
        PileCompare.autocompletecheck();
        Assert.True(Offered(t));

        t.Tap(t["AutoComplete"], settle: false);
        t.Run(30);
        Assert.False(PileCompare.PC.autocompleteRunning);
        Assert.False(Won(t));
        Assert.Equal(new[] { "KH", "QH" }.Select(CardName), t.Pile("Pile1"));
        Assert.Equal(39, Home(t));
        // The routine may stop at any point of drawing, so the eleven hearts are counted over the
        // stock and the three waste piles together.
        Assert.Equal(11, t["DrawPile"].ChildCount + t["PullTop"].ChildCount + t["PullMid"].ChildCount + t["PullPile"].ChildCount);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void After_auto_complete_gives_up_the_history_is_gone_so_an_undo_takes_nothing_back()
    {
        // as above: no heart can go home, so the routine draws and turns the waste until it stops
        var layout = string.Join("; ", "SCD".Select((s, i) => $"FinalPile{i + 1}={Run(s, 13, 1)}")) +
                     "; Pile1=KH QH; DrawPile=" + Run('H', 1, 11);
        var t = Table(layout);
        // One draw by hand puts a real record in the history before the routine starts, so the
        // empty history later is not empty by default.
        t.TapStock();
        Assert.Single(Undo.history());
        PileCompare.autocompletecheck();
        t.Tap(t["AutoComplete"], settle: false);
        t.Run(30);
        t.Settle();
        Assert.False(PileCompare.PC.autocompleteRunning);

        // the routine's draws left no records: a history that outlived it would undo moves that never happened
        Assert.Empty(Undo.history());
        t.Tick();
        Assert.False(t["UndoButton"].Require<Image>().Enabled);
        Assert.False(Offered(t));

        var table = t.Snapshot();
        // The counters are kept beside the snapshot, so an undo that changed only the score would
        // be caught as well.
        var counters = (moves, score, coinTotal);
        t["UndoButton"].Require<Undo>().undoMove();
        t.Settle();
        AssertSame(table, t.Snapshot());
        Assert.Equal(counters, (moves, score, coinTotal));

        // play goes on by hand, and a new move is undone as ever
        t.TapStock();
        Assert.Single(Undo.history());
        var drawn = t["PullTop"].LastChild!;
        t.Tap(t["UndoButton"]);
        Assert.Empty(Undo.history());
        Assert.Equal("DrawPile", drawn.Parent!.Name);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void A_win_made_by_hand_while_auto_complete_runs_ends_it_and_is_paid_once()
    {
        var layout = string.Join("; ", "SCHD".Select((s, i) => $"FinalPile{i + 1}={Run(s, 13, 3)}")) +
                     "; Pile1=AS 2S; Pile2=AH 2H; Pile3=AC 2C; Pile7=AD 2D";
        // The layout names all 52 cards, so no stock has to be set aside, and the 40 stored coins
        // make the payment visible in the total.
        var t = new TableFixture(setup: p => p.SetInt("Coins", 40)).Dealt().Lay(layout);
        PileCompare.autocompletecheck();
        t.Tap(t["AutoComplete"], settle: false);
        // the four twos go home, then the aces one by one: the player takes the last ace first
        t.Run(1.3f);
        // Seven cards are home about 1.2 s after the press and the eighth is due near 1.4 s, so at
        // 1.3 s only the ace of diamonds remains.
        Assert.Equal(1, t["Pile7"].ChildCount);
        t.Tap(t[CardName("AD")], settle: false);
        Assert.True(Won(t));
        Assert.Equal(150, coinTotal);

        t.Run(40);
        Assert.False(PileCompare.PC.autocompleteRunning);
        Assert.Equal(150, coinTotal);
        // 40 + 150 = 190; a second payment by the routine would give 340.
        Assert.Equal(190, t.Prefs.GetInt("Coins"));
        Assert.Equal(1, t.Prefs.GetInt("NumberReverseGamesDraw1"));
        Assert.Equal(52, t["DrawPile"].ChildCount);
        Assert.All(t["DrawPile"].Children, c => Assert.True(CardState.isFaceDown(c)));
        Assert.Empty(t.Runtime.Faults);
    }
}
