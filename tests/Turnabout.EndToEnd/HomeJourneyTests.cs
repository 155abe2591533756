using System.Diagnostics;
using System.Numerics;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>
/// A player's round in the real window: the program opens on the home page, a game type is
/// picked there, the game is won with the mouse, the player goes home and the statistics show
/// the game counted. One class per game type, so the three run side by side.
/// </summary>
public abstract class HomeJourneyTests
{
    private static readonly Vector2 StatsButton = new(-810, 495);
    private static readonly Vector2 StatsClose = new(240, -258);
    private static readonly Vector2 StatsNext = new(330, 262);
    private static readonly Vector2 ResultsHome = new(-180, -255);
    private static readonly Vector2 CellSize = new(170, 42);

    private readonly ITestOutputHelper output;
    protected HomeJourneyTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>A figure of the statistics panel: row 0 "Games played" to 4 "Fewest moves", in the draw 1 or draw 3 column.</summary>
    private static Vector2 Cell(int row, int draw) => new(draw == 1 ? 130 : 320, 170 - 47 * row);

    /// <summary>
    /// Clicks until the click shows its effect. A loaded machine can let the game miss a click
    /// (press and release within one of its frames); each try waits long enough that a click
    /// the game did take has shown.
    /// </summary>
    private static void ClickUntil(GameSession game, Vector2 at, Func<bool> done, string what)
    {
        for (var attempt = 0; attempt < 4; attempt++)
        {
            game.ClickOnly(at);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                if (done()) return;
                Thread.Sleep(50);
            }
            game.Repeated($"no {what} after a click at {at}");
        }
        var p = game.Capture();
        var seen = string.Join(", ", new[] { "NumberReverse", "ColorReverse", "DoubleReverse" }.Select(type =>
        {
            var w = GameSession.ToWindow(GameSession.TypeButton(type) + new Vector2(0, 88), game.WindowSize);
            return $"{type} {p[(int)w.X, (int)w.Y]:x6}";
        }));
        throw new TimeoutException($"no {what} after four clicks at {at}; the window shows {seen}, title '{game.WindowName}'; the game printed:\n{game.GameOutput}");
    }

    private static Picture PanelArea(GameSession game) => game.WaitStill(Vector2.Zero, new Vector2(900, 640));

    private static Picture OpenStats(GameSession game)
    {
        // an empty corner of the panel is light; the home page there is dark
        ClickUntil(game, StatsButton, () => game.BrightnessAt(new Vector2(-430, 300)) > 200, "statistics panel");
        return PanelArea(game);
    }

    private static Picture NextType(GameSession game, Picture before)
    {
        var title = GameSession.ToWindow(new Vector2(0, 262), new Vector2(500, 70), game.WindowSize);
        ClickUntil(game, StatsNext, () => game.Capture().Differences(before, title) > 0, "next game type");
        return PanelArea(game);
    }

    private static int CellChange(GameSession game, Picture before, Picture after, int row, int draw) =>
        after.Differences(before, GameSession.ToWindow(Cell(row, draw), CellSize, game.WindowSize));

    protected void Journey(string gameType, int seed)
    {
        // a player already here today who has read the type's directions: nothing covers the home page or delays the game
        var today = DateTime.Now.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var game = GameSession.Start(output, seed, gameType,
            ints: new Dictionary<string, int> { [gameType + "Directions"] = 0 },
            strings: new Dictionary<string, string> { ["LastTimePlayed"] = today }, extra: ["--start", "home"]);
        Assert.Equal("Turnabout", game.WindowName);

        // the entrance ends with the buttons at rest; the statistics of the type start empty
        game.WaitForHomeButtons();
        var empty = OpenStats(game);
        var steps = gameType switch { "NumberReverse" => 0, "ColorReverse" => 1, _ => 2 };
        for (var i = 0; i < steps; i++)
        {
            empty = NextType(game, empty);
        }
        // gone is enough: a second click on a closed panel would land on the game-type button beneath
        ClickUntil(game, StatsClose, () => game.BrightnessAt(new Vector2(-430, 300)) < 120, "closed statistics panel");
        game.WaitForHomeButtons();

        ClickUntil(game, GameSession.TypeButton(gameType), () => game.WindowName != "Turnabout", "table");
        var table = game.WaitDealt();
        Assert.Equal($"Turnabout — {gameType}, draw 1", game.WindowName);

        var player = new MousePlayer(game);
        Assert.True(player.Play(table), $"{gameType} seed {seed}: no way on after {player.Taps} taps\n{game.Lines[^1]}");
        var wins = gameType + "GamesDraw1";
        game.WaitUntil(() => game.StoredInt(wins) == 1, $"{wins} = 1 in the preferences");
        game.WaitForRest();

        // the results panel's home button leads back to the home page, without the entrance
        ClickUntil(game, ResultsHome, () => game.WindowName == "Turnabout", "home page");
        game.WaitForHomeButtons();

        // the panel opens on the type it showed last: the one just played. Every figure of
        // draw 1 now shows the win; draw 3 is untouched.
        var counted = OpenStats(game);
        for (var row = 0; row < 5; row++)
        {
            Assert.True(CellChange(game, empty, counted, row, 1) > 20, $"row {row} of draw 1 did not change with the win");
            Assert.Equal(0, CellChange(game, empty, counted, row, 3));
        }
        game.Eventually(1, () => game.StoredInt(gameType + "PlayedDraw1"));
        output.WriteLine($"{gameType} seed {seed}: won in {player.Taps} clicks and counted");
    }
}

public class NumberReverseJourney : HomeJourneyTests
{
    public NumberReverseJourney(ITestOutputHelper output) : base(output) { }
    [SkippableFact] public void From_home_to_a_won_game_and_back_to_its_statistics() => Journey("NumberReverse", 4);
}

public class ColorReverseJourney : HomeJourneyTests
{
    public ColorReverseJourney(ITestOutputHelper output) : base(output) { }
    [SkippableFact] public void From_home_to_a_won_game_and_back_to_its_statistics() => Journey("ColorReverse", 1);
}

public class DoubleReverseJourney : HomeJourneyTests
{
    public DoubleReverseJourney(ITestOutputHelper output) : base(output) { }
    [SkippableFact] public void From_home_to_a_won_game_and_back_to_its_statistics() => Journey("DoubleReverse", 3);
}
