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
/// solve time and the peak memory, as a table ready for the README. It can also write each
/// deal's verdict to a file, solve only the deals a file lists, and check the verdicts it
/// finds against a file of verdicts known to be right.
/// </summary>
public static class SolverBench
{
    public static int Run(IReadOnlyList<string> args)
    {
        if (Flags.Parse("solver", args, "deals:count", "seconds:seconds", "jobs:count", "first:count", "type:word", "draw:count",
                "verdicts:path", "seeds:path", "check:path", "states:count") is not { } flags) return 2;
        var deals = flags.Count("deals", 1000);
        // a budget in states gives the same search on any machine, to compare two builds' verdicts deal by deal
        var states = flags.Text("states") is { } st ? long.Parse(st, CultureInfo.InvariantCulture) : long.MaxValue;
        var budget = new SolverBudget(TimeSpan.FromSeconds(flags.Seconds("seconds", states == long.MaxValue ? 1 : 3600)), SolverBudget.Default.MemoryBytes, states);
        var jobs = flags.Count("jobs", 1);
        var first = flags.Count("first", 1);
        var named = flags.Text("type");
        var types = named == null ? GameType.All : GameType.Find(named) is { } one ? [one] : [];
        if (types.Count == 0)
        {
            Console.Error.WriteLine($"solver: --type takes one of {string.Join(", ", GameType.All)}");
            return 2;
        }
        int[] draws = flags.Text("draw") is { } d ? [int.Parse(d, CultureInfo.InvariantCulture)] : [1, 3];
        if (draws.Any(x => x is not (1 or 3)))
        {
            Console.Error.WriteLine("solver: --draw takes 1 or 3");
            return 2;
        }
        var known = flags.Text("check") is { } check ? Verdicts.Read(check) : null;
        var listed = flags.Text("seeds") is { } seedsFile ? Verdicts.Read(seedsFile) : null;
        var found = new List<Verdicts.Entry>();
        var searchSeconds = 0.0;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"solver: {(listed == null ? $"seeds {first}..{first + deals - 1}" : $"the deals listed in {flags.Text("seeds")}")}, {budget.Time.TotalSeconds:0.###} s{(states == long.MaxValue ? "" : $", {states} states")} and {budget.MemoryBytes >> 20} MiB per deal, {jobs} deal(s) at a time, one core each"));
        Console.WriteLine();
        Console.WriteLine("| Game type | Draw | Won | Lost | Unknown | Deals | Jobs | Median solve | p99 solve | Peak memory |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var type in types)
            foreach (var draw in draws)
            {
                var seeds = listed == null
                    ? Enumerable.Range(first, deals).ToArray()
                    : listed.Where(e => e.Type == type && e.Draw == draw).Select(e => e.Seed).ToArray();
                if (seeds.Length == 0) continue;
                var (row, outcomes, looked, spent) = Measure(type, draw, seeds, budget, jobs);
                searchSeconds += spent;
                Console.WriteLine(row);
                Summary.Add($"{type}, draw {draw}", row);
                for (var i = 0; i < seeds.Length; i++) found.Add(new(type, draw, seeds[i], outcomes[i], looked[i]));
            }
        var searched = found.Sum(e => e.States);
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{searched / 1e6:0.0} M states in {searchSeconds:0.0} s of search: {searched / 1e6 / Math.Max(searchSeconds, 1e-9):0.00} M states a second on one core"));
        if (flags.Text("verdicts") is { } path) Verdicts.Write(path, found, budget.Time);
        if (known == null) return 0;
        var flips = Verdicts.Flips(known, found);
        Console.WriteLine();
        Console.WriteLine($"checked against {flags.Text("check")}: {found.Count(e => e.Outcome != Outcome.Unknown && known.Any(k => k.Same(e)))} decided verdicts of deals it lists, {flips.Count} of them flipped");
        foreach (var (was, now) in flips) Console.WriteLine($"  FLIPPED {now.Type} draw {now.Draw} seed {now.Seed}: {was.Outcome} before, {now.Outcome} now");
        return flips.Count == 0 ? 0 : 1;
    }

    private static (string Row, Outcome[] Outcomes, long[] States, double Seconds) Measure(GameType type, int draw, int[] seeds, SolverBudget budget, int jobs)
    {
        var solver = new Solver.Solver(type, draw, budget);
        var deals = seeds.Length;
        var outcomes = new Outcome[deals];
        var seconds = new double[deals];
        var tableBytes = new long[deals];
        var looked = new long[deals];
        var options = new ParallelOptions { MaxDegreeOfParallelism = jobs };
        Parallel.For(0, deals, options, i =>
        {
            var table = DealOf(seeds[i]);
            var r = solver.Solve(table);
            outcomes[i] = r.Outcome;
            seconds[i] = r.Elapsed.TotalSeconds;
            tableBytes[i] = r.TableBytes;
            looked[i] = r.States;
        });
        var spent = seconds.Sum();
        Array.Sort(seconds);
        string Share(Outcome o)
        {
            var k = outcomes.Count(x => x == o);
            var (lo, hi) = Wilson(k, deals);
            return string.Create(CultureInfo.InvariantCulture, $"{100.0 * k / deals:0.0}% ({100 * lo:0.0}–{100 * hi:0.0})");
        }
        var peakTable = tableBytes.Max() / (1024.0 * 1024);
        var peakProcess = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024);
        var row = string.Create(CultureInfo.InvariantCulture,
            $"| {type} | {draw} | {Share(Outcome.Won)} | {Share(Outcome.Lost)} | {Share(Outcome.Unknown)} | {deals:N0} | {jobs} | {Millis(Percentile(seconds, 0.5))} | {Millis(Percentile(seconds, 0.99))} | {peakTable:0} MiB seen states, {peakProcess:0} MiB process |");
        return (row, outcomes, looked, spent);
    }

    /// <summary>The deal the game lays out when started with this seed.</summary>
    public static Table DealOf(int seed)
    {
        // A new generator for each deal makes the cards depend on the seed alone, not on which
        // thread or in what order deals are built.
        var random = new SeededRandom(seed);
        return Deal.Out(Deal.Shuffle(n => random.Range(0, n)));
    }

    public static string Millis(double s) =>
        s < 0.01 ? string.Create(CultureInfo.InvariantCulture, $"{s * 1000:0.00} ms") : string.Create(CultureInfo.InvariantCulture, $"{s * 1000:0} ms");

    public static double Percentile(double[] sorted, double q) =>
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

/// <summary>
/// A file of deals' verdicts, one a line: game type, draw, seed, verdict (won, lost or unknown),
/// the budget in seconds it was found at and the states searched; '#' starts a comment.
/// </summary>
public static class Verdicts
{
    public sealed record Entry(GameType Type, int Draw, int Seed, Outcome Outcome, long States = 0)
    {
        public bool Same(Entry other) => Type == other.Type && Draw == other.Draw && Seed == other.Seed;
    }

    public static List<Entry> Read(string path) =>
        File.ReadLines(path)
            .Select(l => l.Split('#')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(w => w.Length >= 3)
            .Select(w => new Entry(GameType.Named(w[0]), int.Parse(w[1], CultureInfo.InvariantCulture), int.Parse(w[2], CultureInfo.InvariantCulture),
                w.Length > 3 ? Enum.Parse<Outcome>(w[3], ignoreCase: true) : Outcome.Unknown))
            .ToList();

    public static void Write(string path, IEnumerable<Entry> entries, TimeSpan budget) =>
        File.WriteAllLines(path, entries.Select(e => string.Create(CultureInfo.InvariantCulture,
            $"{e.Type} {e.Draw} {e.Seed} {e.Outcome.ToString().ToLowerInvariant()} {budget.TotalSeconds:0.###} {e.States}")));

    /// <summary>The deals decided both times, one way before and the other way now.</summary>
    public static List<(Entry Was, Entry Now)> Flips(IEnumerable<Entry> known, IEnumerable<Entry> found)
    {
        var before = known.Where(e => e.Outcome != Outcome.Unknown).ToDictionary(e => (e.Type.Name, e.Draw, e.Seed));
        return found.Where(e => e.Outcome != Outcome.Unknown && before.TryGetValue((e.Type.Name, e.Draw, e.Seed), out var w) && w.Outcome != e.Outcome)
            .Select(e => (before[(e.Type.Name, e.Draw, e.Seed)], e)).ToList();
    }
}
