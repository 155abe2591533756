using System.Numerics;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>
/// A whole game won with the mouse alone, for each game type, on seeds the tap-only player
/// wins in headless play. One class per game type, so the three games run side by side.
/// </summary>
public abstract class WinTests
{
    private readonly ITestOutputHelper output;
    protected WinTests(ITestOutputHelper output) { this.output = output; }

    protected void Win(string gameType, int seed)
    {
        using var game = GameSession.Start(output, seed, gameType);
        var player = new MousePlayer(game);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var table = game.WaitDealt();
        var playing = game.Capture();
        Assert.True(player.Play(table), $"{gameType} seed {seed}: no way on after {player.Taps} taps\n{game.Lines[^1]}");

        // the finish button plays the rest by itself; the win is recorded and paid at once
        var wins = gameType + "GamesDraw1";
        game.WaitUntil(() => game.StoredInt(wins) == 1, $"{wins} = 1 in the preferences");
        game.WaitForRest();

        // the results panel covers the middle of the table
        var panel = GameSession.ToWindow(Vector2.Zero, new Vector2(900, 600), game.WindowSize);
        var covered = game.Capture().Differences(playing, panel);
        Assert.True(covered > panel.Width * panel.Height * 8 / 10, $"only {covered} of {panel.Width * panel.Height} pixels in the middle changed with the win");

        // the results panel lies over the table: a click on it reaches no card, and its button deals anew
        var won = game.Click(new Vector2(0, 40));
        Assert.Equal(52, won["DrawPile"].Count);
        Assert.All(won["DrawPile"], c => Assert.False(c.FaceUp));
        Assert.True(won.Wallet > 0, $"wallet {won.Wallet} after the win");
        game.Eventually(won.Wallet, () => game.StoredInt("Coins"));
        var lines = game.Lines.Count;
        game.Click(new Vector2(-180, -140));
        var next = game.WaitForLine(lines, "dealt");
        Assert.Equal(0, next.Moves);
        output.WriteLine($"{gameType} seed {seed}: won in {player.Taps} clicks, {clock.Elapsed.TotalSeconds:0} s, wallet {won.Wallet}, score {won.Score}");
    }
}

public class NumberReverseWin : WinTests
{
    public NumberReverseWin(ITestOutputHelper output) : base(output) { }
    [SkippableFact] public void Won_with_the_mouse_alone() => Win("NumberReverse", 4);
}

public class ColorReverseWin : WinTests
{
    public ColorReverseWin(ITestOutputHelper output) : base(output) { }
    [SkippableFact] public void Won_with_the_mouse_alone() => Win("ColorReverse", 1);
}

public class DoubleReverseWin : WinTests
{
    public DoubleReverseWin(ITestOutputHelper output) : base(output) { }
    [SkippableFact] public void Won_with_the_mouse_alone() => Win("DoubleReverse", 3);
}
