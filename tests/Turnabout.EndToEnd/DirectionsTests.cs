using System.Numerics;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>A new player picks a game type on the home page and meets its directions before the first game.</summary>
public class DirectionsTests
{
    private readonly ITestOutputHelper output;
    public DirectionsTests(ITestOutputHelper output) { this.output = output; }

    private static readonly Vector2 BonusCollect = new(-180, -220);
    private static readonly Vector2 BonusCorner = new(-420, 200);
    private static readonly Vector2 ColorReverseButton = new(0, -180);
    // a plain part of that button's face, blue once it has grown in and nothing dims it
    private static readonly Vector2 ButtonFace = new(-180, -250);
    private static readonly Vector2 Toggle = new(-640, -195);
    private static readonly Vector2 Play = new(-200, -330);
    // the directions panel's rules column is light; the dimmed home page behind it is dark
    private static readonly Vector2 RulesColumn = new(-680, 260);

    [SkippableFact]
    public void The_first_game_of_a_type_comes_through_its_directions_until_they_are_turned_off()
    {
        using (var s = GameSession.Start(output, seed: 2, extra: ["--start", "home"]))
        {
            // a first start pays the first daily bonus; collect it out of the way
            s.WaitUntil(() => s.StoredInt("Coins") == 5, "the first bonus paid");
            s.WaitUntil(() => s.BrightnessAt(BonusCorner) > 200, "the bonus panel shown");
            s.ClickUntil(BonusCollect, () => s.BrightnessAt(ButtonFace) > 90, "the home page's buttons shown");

            s.ClickUntil(ColorReverseButton, () => s.BrightnessAt(RulesColumn) > 200, "the directions shown");
            Assert.Empty(s.Lines);

            s.ClickUntil(Toggle, () => s.StoredInt("ColorReverseDirections") == 0, "the directions turned off");
            s.ClickUntil(Play, () => s.HasLine("dealt"), "the game dealt");
            s.Eventually("ColorReverse", () => s.StoredString("GameType"));
        }

        // the next time the type starts at once
        using var again = GameSession.Start(output, seed: 2,
            ints: new Dictionary<string, int> { ["ColorReverseDirections"] = 0, ["OpeningGame"] = 0, ["ConsecutiveDays"] = 1 },
            strings: new Dictionary<string, string> { ["LastTimePlayed"] = DateTime.Now.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture) },
            extra: ["--start", "home"]);
        again.WaitUntil(() => again.BrightnessAt(ButtonFace) > 90, "the home page's buttons shown");
        again.ClickUntil(ColorReverseButton, () => again.HasLine("dealt"), "the game dealt at once");
        again.Eventually("ColorReverse", () => again.StoredString("GameType"));
    }
}
