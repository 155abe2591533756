using System.Globalization;
using System.Numerics;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>The deal of the day in the real window: the same on every data folder on one date, another the next day.</summary>
public class DailyDealTests
{
    private static readonly Vector2 DailyButton = new(-580, -370);
    private static readonly Vector2 PlayNumberReverse = new(470, 90);

    private readonly ITestOutputHelper output;
    public DailyDealTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>The number of the day's Number Reverse deal, played from the home page of a data folder of its own.</summary>
    private int DayDeal(int daysAhead, int seed)
    {
        // a player already here that day: no bonus panel over the home page
        var seen = DateTime.Now.AddDays(daysAhead).ToBinary().ToString(CultureInfo.InvariantCulture);
        using var game = GameSession.Start(output, seed, strings: new Dictionary<string, string> { ["LastTimePlayed"] = seen },
            ints: new Dictionary<string, int> { ["OpeningGame"] = 0 },
            extra: ["--start", "home", "--days-ahead", daysAhead.ToString(CultureInfo.InvariantCulture)]);
        game.WaitForHomeButtons();
        // the panel is light where the home page is dark
        game.ClickUntil(DailyButton, () => game.BrightnessAt(new Vector2(-500, 250)) > 200, "the deal of the day's panel");
        game.WaitForRest();
        game.ClickUntil(PlayNumberReverse, () => game.HasLine("dealt"), "the day's deal");
        var dealt = game.WaitDealt();
        Assert.NotNull(dealt.Deal);
        return dealt.Deal!.Value;
    }

    [SkippableFact]
    public void The_days_deal_is_the_same_on_two_data_folders_and_another_the_next_day()
    {
        // different seeds: the day's number owes nothing to the run's random source
        var first = DayDeal(0, seed: 3);
        var second = DayDeal(0, seed: 8);
        var tomorrow = DayDeal(1, seed: 3);
        output.WriteLine($"today {first}, tomorrow {tomorrow}");
        Assert.Equal(first, second);
        Assert.NotEqual(first, tomorrow);
    }
}
