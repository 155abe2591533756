using Turnabout.Engine.Services;
using Turnabout.Game;
using Turnabout.Model;
using Turnabout.Solver;
using Turnabout.Tests.Game;
using static Turnabout.Tests.Game.TableFixture;

namespace Turnabout.Tests.Solver;

public class SolverTests
{
    // generous in time, bounded in states: the answer never hangs on the machine's speed
    private static readonly SolverBudget Budget = new(TimeSpan.FromMinutes(5), 64L << 20, States: 2_000_000);

    /// <summary>
    /// The type and draw are stored before the deal, and an empty layout leaves the seed's own deal
    /// in place.
    /// </summary>
    private static TableFixture Table(string type, int draw, string layout = "", int seed = 1)
    {
        var t = new TableFixture(seed, p =>
        {
            p.SetString("GameType", type);
            p.SetInt("Draw", draw);
            p.SetInt("Animation", 0);
        }).Dealt();
        if (layout.Length > 0) t.Lay(layout);
        return t;
    }

    /// <summary>
    /// Only the budget is passed in, so the game type and draw count come from the preferences that
    /// Table stored.
    /// </summary>
    private static SolveResult Solve(TableFixture t) => SolverTables.forStoredGame(Budget).Solve(TableReader.read());

    /// <summary>Every card of the suit on one foundation, in the order the game type builds it.</summary>
    private static string Home(string type, char suit, int count = 13)
    {
        // ColorReverse builds its foundations from the ace up, the other types from the king down.
        // A smaller count therefore drops the cards that go home last: 12 diamonds in
        // NumberReverse run from king to two and leave out the ace, while 12 hearts in
        // ColorReverse leave out the king.
        var run = type == "ColorReverse" ? Run(suit, 1, 13) : Run(suit, 13, 1);
        return string.Join(' ', run.Split(' ').Take(count));
    }

    /// <summary>
    /// The last value is the expected length of the line. It is compared only for won tables, and
    /// -1 means that any length will do, as for the buried king, where many cards are still to be
    /// played. Cards a layout doesn't name stay on the stock, which is how the ace of diamonds gets
    /// there in the two-step row.
    /// </summary>
    public static TheoryData<string, int, string, Outcome, int> HandTables() => new()
    {
        // one move from a win: the last card goes home
        { "NumberReverse", 1, $"FinalPile1={Home("NumberReverse", 'S')}; FinalPile2={Home("NumberReverse", 'C')}; FinalPile3={Home("NumberReverse", 'H')}; FinalPile4={Home("NumberReverse", 'D', 12)}; Pile3=AD", Outcome.Won, 1 },
        { "ColorReverse", 3, $"FinalPile1={Home("ColorReverse", 'S')}; FinalPile2={Home("ColorReverse", 'C')}; FinalPile3={Home("ColorReverse", 'H', 12)}; FinalPile4={Home("ColorReverse", 'D')}; Pile7=KH", Outcome.Won, 1 },
        { "DoubleReverse", 1, $"FinalPile1={Home("DoubleReverse", 'S', 12)}; FinalPile2={Home("DoubleReverse", 'C')}; FinalPile3={Home("DoubleReverse", 'H')}; FinalPile4={Home("DoubleReverse", 'D')}; PullTop=AS", Outcome.Won, 1 },
        // the last card still in the stock: one draw, then home
        { "NumberReverse", 3, $"FinalPile1={Home("NumberReverse", 'S')}; FinalPile2={Home("NumberReverse", 'C')}; FinalPile3={Home("NumberReverse", 'H')}; FinalPile4={Home("NumberReverse", 'D', 12)}", Outcome.Won, 2 },
        // a king buried under the queen of its suit, and a red jack to take the queen
        { "NumberReverse", 1, $"Pile1=_KS QS; Pile2=JH; FinalPile2={Home("NumberReverse", 'C')}; FinalPile3=KH QH; FinalPile4={Home("NumberReverse", 'D')}", Outcome.Won, -1 },
        // the same king with nowhere for its queen to go: every red card is home, every pile taken
        { "NumberReverse", 1, $"Pile1=_KS QS; Pile2=_JS TS; Pile3=_9S 8S; Pile4=_7S 6S; Pile5=_5S 4S; Pile6=_3S 2S; Pile7=AS; FinalPile1={Home("NumberReverse", 'C')}; FinalPile2={Home("NumberReverse", 'H')}; FinalPile3={Home("NumberReverse", 'D')}", Outcome.Lost, 0 },
        // an ace buried under the two of its suit, no black three to take the two, no empty pile
        { "ColorReverse", 1, $"Pile1=_AS 2S; Pile2=_3S _4S 5S; Pile3=_6S 7S; Pile4=_8S 9S; Pile5=_TS JS; Pile6=_QS KS; Pile7=_QH KH; FinalPile1={Home("ColorReverse", 'C')}; FinalPile2={Home("ColorReverse", 'H', 11)}; FinalPile3={Home("ColorReverse", 'D')}", Outcome.Lost, 0 },
        // a blocked table: seven tops that take nothing and go nowhere, and a stock of cards that fit nowhere either
        { "NumberReverse", 3, Blocked(), Outcome.Lost, 0 },
    };

    private static string Blocked()
    {
        // A card here goes onto one a rank lower of the other colour, so the sevens need a six,
        // the fives a four and the nines an eight. Only fives and nines show, no king is in reach
        // to start a foundation, and all seven piles are taken.
        string[] tops = ["5S", "5C", "5H", "5D", "9S", "9C", "9H"];
        string[] stock = ["7S", "7C", "7H"];
        // Numbers 0 to 51 become names, with the rank from c % 13 and the suit from c / 13: 0 is
        // AS, 13 is AC and 51 is KD. Taking out 7 tops and 3 stock cards leaves 42, just enough
        // for six face-down cards under each of seven tops.
        var rest = new Queue<string>(Enumerable.Range(0, 52)
            .Select(c => $"{"A23456789TJQK"[c % 13]}{"SCHD"[c / 13]}")
            .Where(c => !tops.Contains(c) && !stock.Contains(c)));
        // This query is lazy and takes cards off the queue as it is walked. The join below walks
        // it once; a second walk would find the queue empty and throw.
        var piles = tops.Select((top, i) => $"Pile{i + 1}=" + string.Join(' ', Enumerable.Range(0, 6).Select(_ => "_" + rest.Dequeue())) + " " + top);
        return string.Join("; ", piles) + "; DrawPile=" + string.Join(' ', stock);
    }

    [Theory]
    [MemberData(nameof(HandTables))]
    public void A_hand_made_table_has_the_answer_worked_out_by_hand_and_a_won_line_wins_in_the_game(string type, int draw, string layout, Outcome expected, int steps)
    {
        var t = Table(type, draw, layout);
        var r = Solve(t);
        Assert.Equal(expected, r.Outcome);
        // A lost table must come with no line at all, and there is nothing to replay.
        if (expected != Outcome.Won)
        {
            Assert.Empty(r.Line);
            return;
        }
        if (steps >= 0) Assert.Equal(steps, r.Line.Count);
        // Solving only read the table, so the fixture still stands where the line begins.
        LineReplay.Play(t, r.Line);
        Assert.True(LineReplay.Won(t), t.TableText());
    }

    public static TheoryData<string, bool> FrozenTables() => new()
    {
        // the queen of spades can go home only after its king, which lies under it, and both red jacks it could go on lie under it too
        { "Pile1=_JH _JD _KS QS", true },
        // the same with one red jack free: the queen may yet move, and a glance at the table proves nothing
        { "Pile1=_JH _8C _KS QS; Pile2=JD", false },
        // a face-up card with a face-up card under it can be carried off by a run from below
        { "Pile1=_JH _JD _KS 5D 6S QS", false },
    };

    [Theory]
    [MemberData(nameof(FrozenTables))]
    public void A_card_that_can_never_move_again_proves_the_deal_lost_before_any_search(string layout, bool frozen)
    {
        Table("NumberReverse", 1, layout);
        var r = new Turnabout.Solver.Solver(GameType.NumberReverse, 1, Budget with { States = 50 }).Solve(TableReader.read());
        if (frozen)
        {
            Assert.Equal(Outcome.Lost, r.Outcome);
            Assert.Equal(0, r.States);
        }
        else
        {
            // the search had to look
            Assert.NotEqual(0, r.States);
        }
    }

    [Theory]
    // lost by the record, which an exhaustive search confirmed; no card there is frozen, and the search took 10^3–10^5 positions to prove it
    [InlineData("NumberReverse", 1, 111)]
    [InlineData("NumberReverse", 3, 221)]
    [InlineData("ColorReverse", 3, 172)]
    [InlineData("DoubleReverse", 1, 111)]
    public void A_deal_whose_cards_an_easier_game_cannot_all_bring_home_is_lost_before_any_search(string type, int draw, int seed)
    {
        var random = new SeededRandom(seed);
        var deal = Deal.Out(Deal.Shuffle(n => random.Range(0, n)));
        var rules = GameType.Named(type);
        Assert.False(Frozen.Any(RuleTables.For(rules), SolverTable.From(deal)));
        var r = new Turnabout.Solver.Solver(rules, draw, Budget).Solve(deal);
        Assert.Equal((Outcome.Lost, 0L), (r.Outcome, r.States));
    }

    public static TheoryData<string, int, int> DealtGames()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var type in Keys.GameTypes)
            foreach (var draw in new[] { 1, 3 })
                foreach (var seed in new[] { 2, 3 })
                    data.Add(type, draw, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(DealtGames))]
    public void The_line_found_for_a_dealt_game_wins_it_in_the_game(string type, int draw, int seed)
    {
        var t = Table(type, draw, seed: seed);
        var r = Solve(t);
        // Running out of budget fails here as well as a loss, and the message gives the outcome
        // and the states searched to tell them apart.
        Assert.True(r.Outcome == Outcome.Won, $"seed {seed}: {r.Outcome} after {r.States} states");
        LineReplay.Play(t, r.Line);
        Assert.True(LineReplay.Won(t), t.TableText());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    [InlineData(4096)]
    public void The_solver_deals_a_seed_exactly_as_the_game_does(int seed)
    {
        var random = new SeededRandom(seed);
        var expected = Deal.Out(Deal.Shuffle(n => random.Range(0, n)));
        // The fixture is built only for the deal it leaves on the live table. The expected deal
        // comes from a separate generator with the same seed, so both must ask for their random
        // numbers in the same order.
        Table("NumberReverse", 1, seed: seed);
        Assert.Equal(expected, TableReader.read());
    }

    [Theory]
    [InlineData("NumberReverse", 1, 4)]
    [InlineData("DoubleReverse", 3, 9)]
    public void The_same_deal_gives_the_same_answer_and_line_twice(string type, int draw, int seed)
    {
        var random = new SeededRandom(seed);
        var deal = Deal.Out(Deal.Shuffle(n => random.Range(0, n)));
        // The full name is needed because Solver alone means the enclosing namespace here. One
        // solver runs both searches, so anything left over from the first would show in the
        // second, and equal state counts catch a different search that ends in the same answer.
        var solver = new Turnabout.Solver.Solver(GameType.Named(type), draw, Budget);
        var a = solver.Solve(deal);
        var b = solver.Solve(deal);
        Assert.Equal(a.Outcome, b.Outcome);
        Assert.Equal(a.States, b.States);
        Assert.Equal(a.Line, b.Line);
    }

    [Theory]
    // deals the three-card search alone leaves undecided at this budget
    [InlineData("ColorReverse", 930)]
    [InlineData("DoubleReverse", 327)]
    public void A_three_card_deal_lost_with_one_card_draw_is_proved_lost(string type, int seed)
    {
        var random = new SeededRandom(seed);
        var deal = Deal.Out(Deal.Shuffle(n => random.Range(0, n)));
        Assert.Equal(Outcome.Lost, new Turnabout.Solver.Solver(GameType.Named(type), 1, Budget).Solve(deal).Outcome);
        var r = new Turnabout.Solver.Solver(GameType.Named(type), 3, Budget).Solve(deal);
        Assert.Equal(Outcome.Lost, r.Outcome);
        Assert.Empty(r.Line);
    }

    [Theory]
    // its win takes the six of hearts back from its foundation with nothing to lay on it, only
    // so that the seven under it can come out too: a search that lets such a card only take a card loses it
    [InlineData("NumberReverse", 1, 525)]
    public void A_deal_won_by_freeing_a_card_inside_a_foundation_is_won(string type, int draw, int seed)
    {
        var random = new SeededRandom(seed);
        var deal = Deal.Out(Deal.Shuffle(n => random.Range(0, n)));
        var rules = GameType.Named(type);
        var r = new Turnabout.Solver.Solver(rules, draw, Budget).Solve(deal);
        Assert.True(r.Outcome == Outcome.Won, $"{r.Outcome} after {r.States} states");
        Assert.True(ModelReferee.Play(rules, draw, deal, r.Line).IsWon);
    }

    [Fact]
    public void A_search_gives_up_as_unknown_when_cancelled_or_out_of_room()
    {
        // a deal whose space is far larger than either limit
        var random = new SeededRandom(22);
        var deal = Deal.Out(Deal.Shuffle(n => random.Range(0, n)));
        var rules = GameType.NumberReverse;

        var cancelled = new Turnabout.Solver.Solver(rules, 1, Budget).Solve(deal, new CancellationToken(canceled: true));
        Assert.Equal((Outcome.Unknown, "cancelled"), (cancelled.Outcome, cancelled.GaveUp));
        Assert.True(cancelled.States <= 1024 * 2);

        var cramped = new Turnabout.Solver.Solver(rules, 1, new SolverBudget(TimeSpan.FromMinutes(5), 1)).Solve(deal);
        Assert.Equal((Outcome.Unknown, "memory"), (cramped.Outcome, cramped.GaveUp));
        Assert.True(cramped.TableBytes <= 1 << 20);

        var counted = new Turnabout.Solver.Solver(rules, 1, Budget with { States = 5000 }).Solve(deal);
        Assert.Equal((Outcome.Unknown, "time"), (counted.Outcome, counted.GaveUp));
    }

    [Theory]
    [InlineData("NumberReverse")]
    [InlineData("ColorReverse")]
    [InlineData("DoubleReverse")]
    public void The_solvers_tables_answer_every_placement_as_the_games_rules_do(string type)
    {
        // PileCompare is given card names but no game type, so the fixture is built first to set
        // the type; the solver's tables get it directly.
        Table(type, 1);
        var rules = RuleTables.For(GameType.Named(type));
        foreach (var card in Card.All)
        {
            // An empty pile is the name "Canvas" to the game and the index -1 to the solver's
            // tables.
            Assert.Equal(PileCompare.regularpilecompare(card.Name, "Canvas"), rules.CanStack(card.Index, -1));
            foreach (var top in Card.All)
                Assert.True(PileCompare.regularpilecompare(card.Name, top.Name) == rules.CanStack(card.Index, top.Index), $"{card} on {top}");
        }
        // Builds each suit from an empty foundation, every card going onto the one before it. Here
        // k is the place in the building order, not the rank, so in NumberReverse k = 0 is the
        // king.
        for (var suit = 0; suit < 4; suit++)
        {
            var top = "Canvas";
            for (var k = 0; k < 13; k++)
            {
                var next = Card.FromIndex(rules.HomeCard(suit, k)).Name;
                Assert.True(PileCompare.finalpilecompare(1, next, top), $"{next} onto {top}");
                top = next;
            }
        }
    }
}
