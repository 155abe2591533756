using System.Globalization;
using System.Numerics;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>A player who was here yesterday opens the game and is paid the next day of the streak.</summary>
public class DailyBonusTests
{
    private readonly ITestOutputHelper output;
    public DailyBonusTests(ITestOutputHelper output) { this.output = output; }

    // an empty corner of the bonus panel, which is light; the dimmed home page behind is dark
    private static readonly Vector2 PanelCorner = new(-420, 200);
    private static readonly Vector2 Collect = new(-180, -220);

    [SkippableFact]
    public void A_visit_the_day_after_shows_the_bonus_pays_after_two_seconds_and_closes()
    {
        var yesterday = DateTime.Now.AddDays(-1).ToBinary().ToString(CultureInfo.InvariantCulture);
        using var s = GameSession.Start(output, seed: 1,
            ints: new Dictionary<string, int> { ["Coins"] = 100, ["ConsecutiveDays"] = 1 },
            strings: new Dictionary<string, string> { ["LastTimePlayed"] = yesterday },
            extra: ["--start", "home"]);

        // the streak and the visit are stored at the start; the coins only once the panel comes up
        s.WaitUntil(() => s.StoredInt("ConsecutiveDays") == 2, "the streak stored");
        s.Eventually(100, () => s.StoredInt("Coins"));
        s.WaitUntil(() => s.StoredInt("Coins") == 110, "the bonus paid");
        s.WaitUntil(() => s.BrightnessAt(PanelCorner) > 200, "the bonus panel shown");

        s.ClickUntil(Collect, () => s.BrightnessAt(PanelCorner) < 120, "the bonus panel closed");
        s.Eventually(110, () => s.StoredInt("Coins"));
    }
}
