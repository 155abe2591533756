/*
 * Checks the hint feature on three levels: the search behind an answer (Hints and Solver), the
 * move and words it yields, and the pulse and text the player sees. Table builds a fixture from
 * preferences and, when given one, a layout; Ask then drives a request from button to shown step.
 * Hint.H, GameplayFunctions and TableReader.read() are reached statically, with no fixture passed,
 * so a test builds its table before it touches them. Theory data pairs small layouts with the
 * expected step, outcome or sentence.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using Turnabout.Model;
using Turnabout.Solver;
using Turnabout.Tests.Game;
using static Turnabout.Tests.Game.TableFixture;

namespace Turnabout.Tests.Solver;

public class HintTests
{
    /// <summary>
    /// An empty layout keeps the cards as the seed dealt them. A given one is laid only after the
    /// deal, and cards it does not name stay on the stock.
    /// </summary>
    private static TableFixture Table(string type = "NumberReverse", int draw = 1, int seed = 2, string layout = "")
    {
        var t = new TableFixture(seed, p =>
        {
            p.SetString("GameType", type);
            p.SetInt("Draw", draw);
        }).Dealt();
        if (layout.Length > 0) t.Lay(layout);
        return t;
    }

    /// <summary>Presses the hint button, waits for the search, and runs the frame that shows the answer.</summary>
    private static Step Ask(TableFixture t)
    {
        t.Tap(t["HintButton"], settle: false);
        // The search runs apart from the frames, so a tick without this wait could come before
        // there is an answer to show.
        Hint.H!.searching?.Wait();
        t.Tick();
        Assert.True(Hint.H.shown is { }, "no hint shown");
        return Hint.H.shown!.Value;
    }

    /// <summary>
    /// A copy, because comparing the live dictionary with itself later would pass whatever the hint
    /// had written.
    /// </summary>
    private static Dictionary<string, object> Stored(TableFixture t) => new(t.Prefs.Values);

    [Theory]
    [InlineData("NumberReverse", 1, 2)]
    [InlineData("ColorReverse", 3, 3)]
    [InlineData("DoubleReverse", 1, 3)]
    public void A_hint_shows_a_move_the_game_then_takes_and_itself_moves_and_stores_nothing(string type, int draw, int seed)
    {
        var t = Table(type, draw, seed);
        var before = t.Snapshot();
        var stored = Stored(t);
        var counters = (GameplayFunctions.moves, GameplayFunctions.score, GameplayFunctions.coinTotal, Undo.count);

        var step = Ask(t);

        // a second of pulsing, then everything as it was
        t.Run(Hint.PulseSeconds + 0.1f);
        // The run goes 0.1 s past the pulse's length, so the end of the pulse does not hang on the
        // rounding of frame times.
        Assert.False(Hint.H!.pulsing);
        AssertSame(before, t.Snapshot());
        Assert.Equal(stored, Stored(t));
        Assert.Equal(counters, (GameplayFunctions.moves, GameplayFunctions.score, GameplayFunctions.coinTotal, Undo.count));
        Assert.False(GameplayFunctions.timerStart);

        // Replayed only after the comparisons, since it changes the table. LineReplay itself fails
        // if the game refuses the step, and a move count of exactly 1 shows that the hint added
        // none of its own.
        LineReplay.Play(t, [step]);
        Assert.True(GameplayFunctions.moves == 1, t.TableText());
    }

    [Fact]
    public void The_card_and_its_target_pulse_for_a_second_and_come_back_to_their_own_tint()
    {
        // one card left: the ace goes home onto the two
        var home = Run('D', 13, 2);
        // Three full suits, twelve diamonds and the ace make 3 × 13 + 12 + 1 = 52, so the stock is
        // empty and the ace is the last card to go home.
        var t = Table(layout: $"FinalPile1={Run('S', 13, 1)}; FinalPile2={Run('C', 13, 1)}; FinalPile3={Run('H', 13, 1)}; FinalPile4={home}; Pile5=AD");
        var card = t[CardName("AD")];
        var target = t[CardName("2D")];
        // Read before asking, as the pulse changes these very values.
        var tints = (card.Require<Image>().Tint, target.Require<Image>().Tint);

        var step = Ask(t);
        Assert.Equal(Step.Move(Card.Parse(card.Name), PileRole.Tableau(5), PileRole.Foundation(4)), step);
        // The moved card comes first, then the top card of the target pile rather than the pile
        // itself.
        Assert.Equal([card, target], Hint.H!.pulsed);

        var glowed = false;
        for (var f = 0; f < 60; f++)
        {
            t.Tick();
            // Both cards must be off their own tint in the same frame; one such frame out of the
            // 60 is enough.
            glowed |= card.Require<Image>().Tint != tints.Item1 && target.Require<Image>().Tint != tints.Item2;
        }
        t.Tick(5);
        Assert.True(glowed);
        Assert.Equal(tints, (card.Require<Image>().Tint, target.Require<Image>().Tint));
        Assert.Contains("Hint: ace-of-diamonds Pile5 -> FinalPile4", t.Log.Lines);
    }

    [Fact]
    public void A_hint_found_for_a_table_that_has_moved_on_is_not_shown()
    {
        var t = Table();
        t.Tap(t["HintButton"], settle: false);
        // The search is finished but no frame has run, so the answer is ready and not yet shown
        // when the draw makes it stale.
        Hint.H!.searching?.Wait();
        // the player draws before the answer's frame
        t["DrawPile"].Require<DrawPile>().drawCard();
        t.Tick();
        Assert.Null(Hint.H.shown);
        Assert.False(Hint.H.pulsing);
    }

    [Fact]
    public void The_H_key_hands_the_same_request_to_the_table()
    {
        // the host posts the key to the main thread; the table's answer is the button's
        var t = Table();
        t.Runtime.Post(() => Hint.H?.showHintCall());
        // The first tick runs the posted call, which starts the search; the second, after the
        // wait, takes up the answer.
        t.Tick();
        Hint.H!.searching?.Wait();
        t.Tick();
        Assert.NotNull(Hint.H.shown);
    }

    /// <summary>
    /// An underscore lays a card face down. In the last two rows 5S could also go onto 4D, but the
    /// 9D beneath is already face up, so that move uncovers nothing and is passed over for the
    /// waste card or the stock.
    /// </summary>
    public static TheoryData<string, string, string?> VisibleTables() => new()
    {
        // a card home comes first
        { "Pile1=_9D 5S; Pile2=_8C KH; PullTop=4H", "NumberReverse", "king-of-hearts Pile2 -> FinalPile1" },
        // then a run that turns up a face-down card
        { "Pile1=_9D 5S; Pile2=_8C 4H; PullTop=5C", "NumberReverse", "five-of-spades Pile1 -> Pile2" },
        // then the waste's card into the tableau
        { "Pile1=9D 5S; Pile2=_8C 4D; PullTop=6H", "NumberReverse", "six-of-hearts PullTop -> Pile1" },
        // else the stock
        { "Pile1=9D 5S; Pile2=_8C 4D; PullTop=7H", "NumberReverse", "stock" },
    };

    [Theory]
    [MemberData(nameof(VisibleTables))]
    public void Without_a_winning_line_the_hint_is_the_best_move_in_sight(string layout, string type, string? expected)
    {
        var t = Table(type, layout: layout);
        var step = Hints.Visible(GameType.Named(type), TableReader.read());
        Assert.Equal(expected, step?.ToString());
    }

    /// <summary>
    /// The columns are layout, seed, limit on states and expected outcome.
    /// </summary>
    public static TheoryData<string, int, int, Outcome> AnswerTables() => new()
    {
        // the last card goes home: the first step of a winning line
        { $"FinalPile1={Run('S', 13, 1)}; FinalPile2={Run('C', 13, 1)}; FinalPile3={Run('H', 13, 1)}; FinalPile4={Run('D', 13, 2)}; Pile5=AD", 2, 2_000_000, Outcome.Won },
        // the king of spades under its queen, and no red jack left to take the queen: no win is left
        { $"Pile1=_KS QS; Pile2=_JS TS; Pile3=_9S 8S; Pile4=_7S 6S; Pile5=_5S 4S; Pile6=_3S 2S; Pile7=AS; FinalPile1={Run('C', 13, 1)}; FinalPile2={Run('H', 13, 1)}; FinalPile3={Run('D', 13, 1)}", 2, 2_000_000, Outcome.Lost },
        // a whole deal that takes thousands of states to decide, and a search let look at a handful
        { "", 1, 50, Outcome.Unknown },
    };

    [Theory]
    [MemberData(nameof(AnswerTables))]
    public void A_hint_says_whether_it_starts_a_winning_line_or_is_the_best_move_in_sight(string layout, int seed, int states, Outcome expected)
    {
        var t = Table(seed: seed, layout: layout);
        var table = TableReader.read();
        // Five minutes is generous, so the limit on states decides when the search stops and the
        // outcome does not depend on the machine's speed. The full name is needed because Solver
        // alone means this namespace.
        var solver = new Turnabout.Solver.Solver(GameType.NumberReverse, 1, new SolverBudget(TimeSpan.FromMinutes(5), 64L << 20, states));

        var answer = Hints.Find(solver, table);

        Assert.Equal(expected, answer.Search);
        Assert.Equal(expected != Outcome.Won, answer.FellBack);
        if (answer.FellBack) Assert.Equal(Hints.Visible(GameType.NumberReverse, table), answer.Step);
        Assert.Equal(answer.Step, Hints.Next(solver, table));
        // WinLeft has three answers: true for Won, false for Lost and null for Unknown, here the
        // search stopped at 50 states.
        Assert.Equal(expected switch { Outcome.Won => true, Outcome.Lost => false, _ => (bool?)null }, solver.WinLeft(table));
    }

    [Fact]
    public void A_cancelled_search_leaves_it_unknown_whether_a_win_is_left()
    {
        var t = Table();
        var solver = new Turnabout.Solver.Solver(GameType.NumberReverse, 1);
        // Null and not false: a search that was stopped must not be read as a lost game.
        Assert.Null(solver.WinLeft(TableReader.read(), new CancellationToken(canceled: true)));
    }

    /// <summary>
    /// With stock and waste both empty, not even a stock tap is left to fall back on.
    /// </summary>
    [Fact]
    public void A_table_with_nothing_to_do_gets_no_hint() =>
        Assert.Null(Hints.Visible(GameType.NumberReverse, Turnabout.Model.Table.Empty));

    /// <summary>
    /// A move is written as card, source and target, split at the spaces; "stock" is a tap and an
    /// empty string no step. Any outcome but Won puts a sentence before the move, which then starts
    /// in lower case.
    /// </summary>
    public static TheoryData<string, string, Outcome, string> Sayings() => new()
    {
        { "Pile1=9D 4S; Pile2=_8C 3D", "four-of-spades Pile1 Pile2", Outcome.Won, "Move the four of spades onto the three of diamonds" },
        { "Pile1=9D KS", "king-of-spades Pile1 FinalPile1", Outcome.Won, "Move the king of spades home" },
        { "Pile1=9D AS", "ace-of-spades Pile1 Pile3", Outcome.Won, "Move the ace of spades to the empty pile" },
        { "DrawPile=5H", "stock", Outcome.Won, "Draw from the stock" },
        { "DrawPile=5H", "stock", Outcome.Lost, "No win is left. Best move in sight: draw from the stock" },
        { "Pile1=9D KS", "king-of-spades Pile1 FinalPile1", Outcome.Unknown, "No winning line found. Best move in sight: move the king of spades home" },
        { "", "", Outcome.Lost, "No move left to suggest" },
    };

    [Theory]
    [MemberData(nameof(Sayings))]
    public void The_hint_says_its_move_in_words_and_says_when_it_is_only_the_best_in_sight(string layout, string move, Outcome search, string said)
    {
        // The words name the card on the target pile, which the answer does not carry, so the
        // table must be laid first.
        var t = Table(layout: layout);
        Step? step = move switch
        {
            "" => null,
            "stock" => Step.StockTap,
            _ => Step.Move(Card.Parse(move.Split(' ')[0]), PileRole.Parse(move.Split(' ')[1]), PileRole.Parse(move.Split(' ')[2])),
        };
        Assert.Equal(said, Hint.words(new HintAnswer(step, search)));
    }

    [Fact]
    public void A_stock_tap_on_an_empty_stock_is_said_as_turning_it_over()
    {
        var t = Table(layout: "PullTop=5H");
        // Moves the cards the layout left on the stock over to the waste. ToList is needed because
        // SetParent changes Children during the loop.
        foreach (var card in t["DrawPile"].Children.ToList()) card.SetParent(t["PullPile"]);
        Assert.Equal("Turn the stock over", Hint.words(new HintAnswer(Step.StockTap, Outcome.Won)));
    }

    [Fact]
    public void A_draw_hint_pulses_the_stock_alone_and_its_words_show_under_the_head_up_display()
    {
        var t = Table(layout: "Pile1=9D 5S; Pile2=_8C 4D; PullTop=7H");
        Assert.Equal(Step.StockTap, Ask(t));
        Assert.Equal([t["DrawPile"].LastChild!], Hint.H!.pulsed);
        Assert.Equal(Hint.H.said, t.Text(Hint.WordsName));
        // Case is ignored because the phrase opens the sentence after a won search and follows a
        // prefix otherwise.
        Assert.EndsWith("draw from the stock", t.Text(Hint.WordsName), StringComparison.OrdinalIgnoreCase);
        t.Run(Hint.WordsSeconds + 0.1f);
        Assert.Equal("", t.Text(Hint.WordsName));
    }
}
