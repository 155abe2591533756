using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>A game won with the mouse in the real window raises the streak and heads the last games; watched again, it ends on the won table.</summary>
public class RecordsAndReplayTests
{
    private readonly ITestOutputHelper output;
    public RecordsAndReplayTests(ITestOutputHelper output) { this.output = output; }

    [SkippableFact]
    public void A_won_game_raises_the_streak_shows_in_the_list_and_watched_again_ends_on_the_won_table()
    {
        // the tap-only player wins the first deal of this seed and type
        using var game = GameSession.Start(output, seed: 4);
        var table = game.WaitDealt();
        var player = new MousePlayer(game);
        Assert.True(player.Play(table), $"no way on after {player.Taps} taps\n{game.Lines[^1]}");
        game.WaitUntil(() => game.StoredInt("NumberReverseGamesDraw1") == 1, "the win stored");
        game.WaitForRest();

        var mode = game.RecordsFile()!["modes"]!["NumberReverse1"]!;
        Assert.Equal((1, 1), (mode["streak"]!.GetValue<int>(), mode["longest"]!.GetValue<int>()));
        var last = mode["games"]!.AsArray()[0]!;
        Assert.True(last["won"]!.GetValue<bool>());
        Assert.Equal(4, last["deal"]!.GetValue<int>());
        Assert.False(string.IsNullOrEmpty(last["line"]?.GetValue<string>()));
        var recordsText = File.ReadAllText(Path.Combine(game.DataDir, "records.json"));
        var wallet = game.StoredInt("Coins");

        // watched from the results: the same deal again, then every move, fast, to the won table
        var (dealt, end) = game.WatchToTheEnd();
        Assert.Equal(4, dealt.Deal);
        Assert.Equal(table.Cards, dealt.Cards);
        Assert.Equal(52, Table.Foundations.Sum(f => end[f].Count));
        Assert.Empty(end["DrawPile"]);

        // nothing kept changed: the statistics, the wallet, the records
        game.Eventually(1, () => game.StoredInt("NumberReverseGamesDraw1"));
        game.Eventually(1, () => game.StoredInt("NumberReversePlayedDraw1"));
        game.Eventually(wallet, () => game.StoredInt("Coins"));
        Assert.Equal(recordsText, File.ReadAllText(Path.Combine(game.DataDir, "records.json")));
        Assert.Equal("0:00", end.Time);
    }
}
