using System.Diagnostics;
using System.Text.Json.Nodes;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>
/// The real game killed at moments spread over the half-second around a win: afterwards the data
/// folder holds the game still to play or its paid result, never neither, and never both; the
/// records are whole, and the next start shows in them the games the statistics count.
/// </summary>
public class WinCrashTests
{
    private const string Wins = "NumberReverseGamesDraw1";
    private readonly ITestOutputHelper output;
    public WinCrashTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>Starts the staged end, lets it finish by itself, and returns the session and the clock started at the click.</summary>
    private GameSession Finishing(int seed, out Stopwatch clock)
    {
        var game = GameSession.Start(output, seed, extra: ["--deal", "finish"]);
        game.WaitForLine(0, "staged");
        game.WaitForRest();
        // one move first, so the game is on disk before the finish runs
        game.Tap(GameSession.Stock);
        game.WaitUntil(() => File.Exists(Path.Combine(game.DataDir, "game.json")), "the game saved");
        game.ClickOnly(GameSession.AutoCompleteButton);
        clock = Stopwatch.StartNew();
        return game;
    }

    [SkippableFact]
    public void A_kill_around_the_win_never_loses_it_nor_pays_it_twice()
    {
        // how long the finish takes on this machine, from the click to the paid win
        TimeSpan toWin;
        using (var probe = Finishing(1, out var clock))
        {
            probe.WaitUntil(() => probe.StoredInt(Wins) == 1, "the win stored");
            toWin = clock.Elapsed;
        }
        output.WriteLine($"the finish took {toWin.TotalMilliseconds:0} ms to the stored win");

        const int runs = 8;
        var outcomes = new List<string>();
        for (var i = 0; i < runs; i++)
        {
            var offset = TimeSpan.FromMilliseconds(-250 + 500.0 * i / (runs - 1));
            using var game = Finishing(1, out var clock);
            var at = toWin + offset;
            while (clock.Elapsed < at) Thread.Sleep(1);
            game.Kill();

            var won = game.StoredInt(Wins) == 1;
            var coins = game.StoredInt("Coins");
            var savePath = Path.Combine(game.DataDir, "game.json");
            var saved = File.Exists(savePath) ? JsonNode.Parse(File.ReadAllText(savePath)) : null;
            var paidMark = game.StoredString("PaidGame");
            // a save marked paid is dropped unread at the next start
            var offered = saved != null && saved["id"]?.GetValue<string>() != paidMark;
            outcomes.Add($"{offset.TotalMilliseconds:+0;-0} ms: {(won ? $"won, {coins} coins" : "not won")}{(offered ? ", game kept" : "")}");

            Assert.True(won || offered, $"killed {offset.TotalMilliseconds:0} ms from the win: neither the game nor its result is on disk");
            Assert.False(won && offered, $"killed {offset.TotalMilliseconds:0} ms from the win: the paid game would be offered again");
            if (won) Assert.True(coins >= 100, $"won but {coins} coins stored");
            // the records are whole whenever the kill came (written atomically: the old file or the new)
            var records = game.RecordsFile();
            if (won) Assert.NotNull(records);

            // what the next start shows: records that count the games the statistics count
            using (var again = GameSession.Start(output, 1, again: game.Folder, stateLog: $"again-{i}.log"))
            {
                again.WaitDealt();
                Assert.Equal(0, again.Signal(15).ExitCode);
                var games = again.RecordsFile()?["modes"]?["NumberReverse1"]?["games"]?.AsArray() ?? [];
                var streak = again.RecordsFile()?["modes"]?["NumberReverse1"]?["streak"]?.GetValue<int>() ?? 0;
                var (played, wins) = (again.StoredInt("NumberReversePlayedDraw1"), again.StoredInt(Wins));
                Assert.True((games.Count, games.Count(g => g!["won"]!.GetValue<bool>()), streak) == (played, wins, wins),
                    $"killed {offset.TotalMilliseconds:0} ms from the win: {games.Count} games in the records, {streak} the streak; {played} played and {wins} won in the statistics");
            }
        }
        output.WriteLine(string.Join("\n", outcomes));
    }
}
