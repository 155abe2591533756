using Turnabout.Game;
using Xunit.Abstractions;

namespace Turnabout.Tests.Game;

/// <summary>Whole games won by taps alone, through the real pointer routing, under each game type.</summary>
public class PlayThroughTests
{
    private readonly ITestOutputHelper output;
    public PlayThroughTests(ITestOutputHelper output) { this.output = output; }

    // Seeds the tap-only player is known to win with (found by running it over seeds 1, 2, 3, …).
    [Theory]
    [InlineData("NumberReverse", 1)]
    [InlineData("ColorReverse", 1)]
    [InlineData("DoubleReverse", 1)]
    [InlineData("NumberReverse", 3)]
    [InlineData("ColorReverse", 3)]
    [InlineData("DoubleReverse", 3)]
    public void A_game_can_be_won_by_taps_alone(string gameType, int draw)
    {
        int? winner = null;
        for (var seed = 1; seed <= 400 && winner == null; seed++)
        {
            var t = new TableFixture(seed, p => { p.SetString("GameType", gameType); p.SetInt("Draw", draw); }).Dealt();
            var player = new GreedyPlayer(t);
            if (player.Play())
            {
                winner = seed;
                Assert.Equal(1, Keys.Stat(Keys.GamesDraw).Get());
                Assert.Empty(t.Runtime.Faults);
                output.WriteLine($"{gameType} draw {draw}: seed {seed} won in {player.Taps} taps, score {GameplayFunctions.score}");
            }
        }
        Assert.NotNull(winner);
    }
}
