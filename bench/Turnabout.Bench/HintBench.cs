using System.Diagnostics;
using System.Globalization;
using Turnabout.Engine.Services;
using Turnabout.Model;
using Turnabout.Solver;

namespace Turnabout.Bench;

/// <summary>
/// How long a hint takes to find, from the table as read to the step to show, on positions of
/// real play, a position taken every few actions: along the solver's winning lines of seeded
/// deals of each game type and draw mode, and in the same deals played on by a seeded player
/// who mostly makes the move a hint in sight would and now and then any legal move. Prints p50, p99 and the longest wait, and how often the hint fell
/// back to the best move in sight (no winning line found in time, or none left).
/// </summary>
public static class HintBench
{
    private const int ActionsPerGame = 200;
    private const int Every = 4;

    public static int Run(IReadOnlyList<string> args)
    {
        if (Flags.Parse("hints", args, "positions:count") is not { } flags) return 2;
        var wanted = flags.Count("positions", 600);
        var pairs = GameType.All.SelectMany(t => new[] { 1, 3 }.Select(d => (Type: t, Draw: d))).ToArray();
        var perPair = Math.Max(1, wanted / pairs.Length);
        Console.WriteLine($"hints: {perPair} positions of each game type and draw mode, one search at a time; the time from the table to the step");

        // a few hints first, so the JIT's work is not counted
        foreach (var (type, draw) in pairs) Hints.Find(new Solver.Solver(type, draw), SolverBench.DealOf(1));

        foreach (var (name, positions) in new (string, Func<GameType, int, int, IEnumerable<Table>>)[] { ("along won lines", AlongWonLines), ("seeded player", PlayedOn) })
        {
            var millis = new List<double>();
            int lost = 0, unknown = 0;
            foreach (var (type, draw) in pairs)
            {
                var solver = new Solver.Solver(type, draw);
                foreach (var table in positions(type, draw, perPair))
                {
                    var clock = Stopwatch.StartNew();
                    var answer = Hints.Find(solver, table);
                    millis.Add(clock.Elapsed.TotalMilliseconds);
                    if (answer.Search == Outcome.Lost) lost++;
                    if (answer.Search == Outcome.Unknown) unknown++;
                }
            }
            var sorted = millis.Order().Select(m => m / 1000).ToArray();
            var n = sorted.Length;
            var line = string.Create(CultureInfo.InvariantCulture,
                $"p50 {SolverBench.Millis(SolverBench.Percentile(sorted, 0.5))}, p99 {SolverBench.Millis(SolverBench.Percentile(sorted, 0.99))}, max {SolverBench.Millis(sorted[^1])} over {n} positions; best move in sight {100.0 * (lost + unknown) / n:0.0}% ({100.0 * lost / n:0.0}% no win left, {100.0 * unknown / n:0.0}% none found in time)");
            Console.WriteLine($"hints, {name}: {line}");
            Summary.Add($"hint latency, {name}", line);
        }
        return 0;
    }

    /// <summary>Positions on the solver's winning lines of seeds 1, 2, …, every few steps from the deal on.</summary>
    private static IEnumerable<Table> AlongWonLines(GameType type, int draw, int count)
    {
        var solver = new Solver.Solver(type, draw);
        var taken = 0;
        for (var seed = 1; ; seed++)
        {
            var table = SolverBench.DealOf(seed);
            var result = solver.Solve(table);
            if (result.Outcome != Outcome.Won) continue;
            for (var i = 0; i < result.Line.Count; i++)
            {
                if (i % Every == 0)
                {
                    yield return table;
                    if (++taken == count) yield break;
                }
                table = result.Line[i].IsStockTap ? Tap(table, draw) : Play(table, result.Line[i]);
            }
        }
    }

    /// <summary>Positions reached by the seeded player, the deal's own first, from seeds 1, 2, … until there are enough.</summary>
    private static IEnumerable<Table> PlayedOn(GameType type, int draw, int count)
    {
        var taken = 0;
        for (var seed = 1; ; seed++)
        {
            var random = new SeededRandom(seed * 7919 + draw);
            var table = SolverBench.DealOf(seed);
            for (var action = 0; action < ActionsPerGame && !table.IsWon; action++)
            {
                if (action % Every == 0)
                {
                    yield return table;
                    if (++taken == count) yield break;
                }
                var legal = Legal(type, table);
                var sensible = random.Range(0, 10) < 8 ? Hints.Visible(type, table) : null;
                if (sensible is { IsStockTap: false } s) table = Play(table, s);
                else if (legal.Count > 0 && (sensible == null || random.Range(0, 3) == 0)) table = Play(table, legal[random.Range(0, legal.Count)]);
                else if (table.StockAndWasteCount > 0) table = Tap(table, draw);
                else break;
            }
        }
    }

    private static List<Step> Legal(GameType type, Table table)
    {
        var steps = new List<Step>();
        foreach (var from in PileRole.All)
            for (var i = 0; i < table.Count(from); i++)
                foreach (var to in PileRole.All)
                    if ((to.IsTableau || to.IsFoundation) && type.MayMove(table, from, i, to))
                        steps.Add(Step.Move(table.Cards(from)[i].Card, from, to));
        return steps;
    }

    private static Table Play(Table table, Step step)
    {
        var (from, index) = table.Find(step.Card)!.Value;
        table = table.MoveRun(from, index, step.To);
        return from.IsTableau && table.Top(from) is { FaceUp: false } ? table.Turn(from, table.Count(from) - 1, true) : table;
    }

    /// <summary>A tap on the stock, the waste kept on its front place: the next cards drawn, or the waste turned over.</summary>
    private static Table Tap(Table table, int draw)
    {
        var stock = table.Cards(PileRole.Stock);
        var waste = table.Cards(PileRole.WasteFront);
        if (stock.Count == 0) return table.With(PileRole.Stock, waste.Reverse().Select(c => c with { FaceUp = false })).With(PileRole.WasteFront, []);
        var n = Math.Min(draw, stock.Count);
        return table.With(PileRole.Stock, stock.Take(stock.Count - n)).With(PileRole.WasteFront, waste.Concat(stock.Reverse().Take(n).Select(c => c with { FaceUp = true })));
    }
}
