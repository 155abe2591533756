/*
 * Measures how many seeded deals the solver can win, one table row for each pairing of game type
 * and draw mode. Run checks the flags, prints the table head and calls Measure for each pairing,
 * always over the same range of seeds, so rows compare the same shuffles. Measure solves the deals
 * in parallel into arrays indexed by deal, then reduces them to shares, percentiles and peaks.
 * Each row is printed as soon as it is ready and also goes to Summary.
 */
using System.Diagnostics;
using System.Globalization;
using Turnabout.Engine.Services;
using Turnabout.Model;
using Turnabout.Solver;

namespace Turnabout.Bench;

/// <summary>
/// How often a deal of each game type and draw mode can be won: seeded deals, shuffled and
/// dealt as the game does with that seed, each solved with full knowledge within a time budget
/// on one core. Prints the shares won, lost and unknown with 95% intervals, the median and p99
/// solve time and the peak memory, as a table ready for the README.
/// </summary>
public static class SolverBench
{
    public static int Run(IReadOnlyList<string> args)
    {
        if (Flags.Parse("solver", args, "deals:count", "seconds:seconds", "jobs:count", "first:count", "type:word", "draw:count") is not { } flags) return 2;
        var deals = flags.Count("deals", 1000);
        var budget = new SolverBudget(TimeSpan.FromSeconds(flags.Seconds("seconds", 1)), SolverBudget.Default.MemoryBytes);
        var jobs = flags.Count("jobs", 1);
        var first = flags.Count("first", 1);
        var named = flags.Text("type");
        // An unknown name gives an empty list, which the next check turns into a usage error.
        var types = named == null ? GameType.All : GameType.Find(named) is { } one ? [one] : [];
        if (types.Count == 0)
        {
            Console.Error.WriteLine($"solver: --type takes one of {string.Join(", ", GameType.All)}");
            return 2;
        }
        // Parse has already accepted the text as a whole number above 0, so only values such as 2
        // are left to reject.
        int[] draws = flags.Text("draw") is { } d ? [int.Parse(d, CultureInfo.InvariantCulture)] : [1, 3];
        if (draws.Any(x => x is not (1 or 3)))
        {
            Console.Error.WriteLine("solver: --draw takes 1 or 3");
            return 2;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"solver: seeds {first}..{first + deals - 1}, {budget.Time.TotalSeconds:0.###} s and {budget.MemoryBytes >> 20} MiB per deal, {jobs} deal(s) at a time, one core each"));
        Console.WriteLine();
        Console.WriteLine("| Game type | Draw | Won | Lost | Unknown | Median solve | p99 solve | Peak memory |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var type in types)
            foreach (var draw in draws)
            {
                var row = Measure(type, draw, first, deals, budget, jobs);
                Console.WriteLine(row);
                Summary.Add($"{type}, draw {draw}", row);
            }
        return 0;
    }

    private static string Measure(GameType type, int draw, int first, int deals, SolverBudget budget, int jobs)
    {
        var solver = new Solver.Solver(type, draw, budget);
        var outcomes = new Outcome[deals];
        var seconds = new double[deals];
        var tableBytes = new long[deals];
        var options = new ParallelOptions { MaxDegreeOfParallelism = jobs };
        // Each iteration writes only its own index in the three arrays, so they need no lock and
        // the order in which deals finish does not matter. The one solver instance is shared by
        // all iterations.
        Parallel.For(0, deals, options, i =>
        {
            var table = DealOf(first + i);
            var r = solver.Solve(table);
            outcomes[i] = r.Outcome;
            seconds[i] = r.Elapsed.TotalSeconds;
            tableBytes[i] = r.TableBytes;
        });
        // Percentile needs ascending input. From here on seconds no longer lines up by index with
        // outcomes and tableBytes.
        Array.Sort(seconds);
        string Share(Outcome o)
        {
            var k = outcomes.Count(x => x == o);
            var (lo, hi) = Wilson(k, deals);
            return string.Create(CultureInfo.InvariantCulture, $"{100.0 * k / deals:0.0}% ({100 * lo:0.0}–{100 * hi:0.0})");
        }
        var peakTable = tableBytes.Max() / (1024.0 * 1024);
        // This peak covers the whole process since it started, earlier rows included, while
        // peakTable is the largest figure of any single deal in this row.
        var peakProcess = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024);
        return string.Create(CultureInfo.InvariantCulture,
            $"| {type} | {draw} | {Share(Outcome.Won)} | {Share(Outcome.Lost)} | {Share(Outcome.Unknown)} | {Millis(Percentile(seconds, 0.5))} | {Millis(Percentile(seconds, 0.99))} | {peakTable:0} MiB seen states, {peakProcess:0} MiB process |");
    }

    /// <summary>The deal the game lays out when started with this seed.</summary>
    public static Table DealOf(int seed)
    {
        // A new generator for each deal makes the cards depend on the seed alone, not on which
        // thread or in what order deals are built.
        var random = new SeededRandom(seed);
        return Deal.Out(Deal.Shuffle(n => random.Range(0, n)));
    }

    /// <summary>
    /// Times under 10 ms keep two decimals: 0.00234 s prints as "2.34 ms", 0.25 s as "250 ms".
    /// </summary>
    private static string Millis(double s) =>
        s < 0.01 ? string.Create(CultureInfo.InvariantCulture, $"{s * 1000:0.00} ms") : string.Create(CultureInfo.InvariantCulture, $"{s * 1000:0} ms");

    /// <summary>
    /// Nearest rank on an ascending array: with 5 values, q 0.5 gives rank 3 (index 2) and q 0.99
    /// gives rank 5 (index 4).
    /// </summary>
    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

    /// <summary>The Wilson score interval of k successes in n at 95%.</summary>
    private static (double Lo, double Hi) Wilson(int k, int n)
    {
        const double z = 1.959963984540054;
        // Needs n above 0, which the count kind of --deals ensures. For k = 0 and n = 1000, centre
        // and half are equal, so the interval runs from 0 to about 0.0038, shown as 0.0–0.4.
        var p = (double)k / n;
        var denom = 1 + z * z / n;
        var centre = (p + z * z / (2 * n)) / denom;
        // The 4.0 makes the product a double, so n * n cannot overflow an int for large n.
        var half = z * Math.Sqrt(p * (1 - p) / n + z * z / (4.0 * n * n)) / denom;
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }
}
