using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>
/// The game as a player meets it, leg by leg, in the real window: each leg asserts on the
/// preferences file and the state log, and waits for conditions, never for the clock.
/// </summary>
public class TourTests
{
    private readonly ITestOutputHelper output;
    public TourTests(ITestOutputHelper output) { this.output = output; }

    // the consent dialog's panel is light; the start-up's cloth behind it is dark green
    private static readonly Vector2 DialogPanel = new(-420, 170);
    private static readonly Vector2 Accept = new(180, -220);
    // an empty corner of the bonus panel, light; the dimmed home page behind it is dark
    private static readonly Vector2 BonusCorner = new(-420, 200);
    private static readonly Vector2 BonusCollect = new(-180, -220);
    private static readonly Vector2 ColorReverseButton = new(0, -180);
    // a plain part of that button's face, blue once it has grown in and nothing dims it
    private static readonly Vector2 ButtonFace = new(-180, -250);
    // the directions panel's rules column is light; the dimmed home page behind it is dark
    private static readonly Vector2 RulesColumn = new(-680, 260);
    private static readonly Vector2 Play = new(-200, -330);

    /// <summary>Clicks until the condition holds: on a loaded machine a click now and then leaves no mark.</summary>
    private static void ClickUntil(GameSession s, Vector2 at, Func<bool> done, string what)
    {
        for (var attempt = 1; ; attempt++)
        {
            s.ClickOnly(at);
            try
            {
                s.WaitUntil(done, what);
                return;
            }
            catch (TimeoutException) when (attempt < 3)
            {
                s.Log($"{what}: not after click {attempt}; clicking again");
            }
        }
    }

    private static string? Consent(GameSession s)
    {
        var path = Path.Combine(s.DataDir, "consent.json");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    [SkippableFact]
    public void Leg_1_a_first_start_asks_consent_pays_the_first_bonus_and_shows_a_types_directions_before_its_first_deal()
    {
        using var s = GameSession.Start(output, seed: 5, gameType: "NumberReverse", extra: ["--start", "home"], firstRun: true);

        s.WaitUntil(() => s.BrightnessAt(DialogPanel) > 200, "the consent dialog shown");
        Assert.Null(Consent(s));
        ClickUntil(s, Accept, () => Consent(s)?.Contains("\"Personalized\"") == true, "the choice kept in consent.json");

        // Home, and a first start's bonus: one day of the streak, five coins
        s.WaitUntil(() => s.StoredInt("ConsecutiveDays") == 1, "the streak begun");
        s.WaitUntil(() => s.StoredInt("Coins") == 5, "the first bonus paid");
        Assert.NotNull(s.StoredString("LastTimePlayed"));
        s.WaitUntil(() => s.BrightnessAt(BonusCorner) > 200, "the bonus panel shown");
        ClickUntil(s, BonusCollect, () => s.BrightnessAt(BonusCorner) < 120, "the bonus panel closed");
        s.WaitUntil(() => s.BrightnessAt(ButtonFace) > 90, "the home page's buttons grown in");

        // the first game of a type comes through its directions; nothing is dealt meanwhile
        ClickUntil(s, ColorReverseButton, () => s.BrightnessAt(RulesColumn) > 200, "the directions shown");
        ClickUntil(s, Play, () => s.BrightnessAt(RulesColumn) < 120, "the directions closed");
        s.WaitForLine(0, "dealt");
        Assert.Equal("ColorReverse", s.StoredString("GameType"));
        Assert.Equal(5, s.StoredInt("Coins"));
    }

    [SkippableFact]
    public void Leg_7_a_start_the_next_day_pays_the_second_day_of_the_streak()
    {
        // as the first start left the folder yesterday: one day of the streak, its five coins
        var yesterday = DateTime.Now.ToBinary().ToString(CultureInfo.InvariantCulture);
        using var s = GameSession.Start(output, seed: 5,
            ints: new Dictionary<string, int> { ["Coins"] = 5, ["ConsecutiveDays"] = 1, ["OpeningGame"] = 0 },
            strings: new Dictionary<string, string> { ["LastTimePlayed"] = yesterday },
            extra: ["--start", "home", "--days-ahead", "1"]);

        s.WaitUntil(() => s.StoredInt("ConsecutiveDays") == 2, "the streak gone on");
        // the bonus grows with the streak: ten coins on the second day
        s.WaitUntil(() => s.StoredInt("Coins") == 15, "the second day's bonus paid");
        s.WaitUntil(() => s.BrightnessAt(BonusCorner) > 200, "the bonus panel shown");

        // the visit is stored at the game's day, a day on from the system's
        var stored = DateTime.FromBinary(long.Parse(s.StoredString("LastTimePlayed")!, CultureInfo.InvariantCulture));
        Assert.True(stored.ToUniversalTime() > DateTime.UtcNow.AddHours(20), $"the visit stored at {stored:u}");
    }
}
