using Turnabout.Engine.Services;
using Turnabout.Model;
using Turnabout.Solver;

namespace Turnabout.Tests.Solver;

/// <summary>
/// The verdicts of seeds 1–300 of every game type and draw mode, as recorded before the search
/// was reworked and checked then by other means: a change of the search may decide more deals,
/// but never turn a won deal lost or a lost one won, and every line it finds must win by the
/// model's own rules. The quick run covers the first seeds; TURNABOUT_SOLVER=full covers all.
/// </summary>
public class RecordedVerdictTests
{
    private const int QuickSeeds = 25;
    private static bool Full => Environment.GetEnvironmentVariable("TURNABOUT_SOLVER") == "full";
    // bounded in states, so the answer is the same on any machine
    private static readonly SolverBudget Budget = new(TimeSpan.FromHours(1), 64L << 20, States: 3_000_000);

    public sealed record Recorded(GameType Type, int Draw, int Seed, Outcome Outcome);

    public static IReadOnlyList<Recorded> All { get; } = File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Solver", "recorded-verdicts.txt"))
        .Select(l => l.Split('#')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        .Where(w => w.Length >= 4)
        .Select(w => new Recorded(GameType.Named(w[0]), int.Parse(w[1]), int.Parse(w[2]), Enum.Parse<Outcome>(w[3], ignoreCase: true)))
        .ToList();

    public static TheoryData<string, int> Pairs()
    {
        var data = new TheoryData<string, int>();
        foreach (var type in GameType.All)
            foreach (var draw in new[] { 1, 3 })
                data.Add(type.Name, draw);
        return data;
    }

    [Fact]
    public void The_record_holds_every_seed_of_every_pair_once()
    {
        Assert.Equal(6 * 300, All.Count);
        Assert.Equal(All.Count, All.Select(r => (r.Type, r.Draw, r.Seed)).Distinct().Count());
        // the record is only worth keeping for the deals it decided
        Assert.True(All.Count(r => r.Outcome != Outcome.Unknown) > 0.95 * All.Count);
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void No_recorded_verdict_flips_and_every_won_line_wins_by_the_models_rules(string typeName, int draw)
    {
        var type = GameType.Named(typeName);
        var solver = new Turnabout.Solver.Solver(type, draw, Budget);
        var flips = new List<string>();
        foreach (var r in All.Where(r => r.Type == type && r.Draw == draw && (Full || r.Seed <= QuickSeeds && r.Outcome != Outcome.Lost)))
        {
            var deal = DealOf(r.Seed);
            var result = solver.Solve(deal);
            if (result.Outcome != Outcome.Unknown && r.Outcome != Outcome.Unknown && result.Outcome != r.Outcome)
                flips.Add($"seed {r.Seed}: recorded {r.Outcome}, now {result.Outcome}");
            if (result.Outcome != Outcome.Won) continue;
            var end = ModelReferee.Play(type, draw, deal, result.Line);
            Assert.True(end.IsWon, $"seed {r.Seed}: the line ends short of a win\n{end}");
        }
        Assert.Empty(flips);
    }

    private static Table DealOf(int seed)
    {
        var random = new SeededRandom(seed);
        return Deal.Out(Deal.Shuffle(n => random.Range(0, n)));
    }
}
