using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Turnabout.Game;
using Xunit.Abstractions;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Tests.Game;

/// <summary>
/// A few hundred seeded games, played by the soak's random player over every game type, draw
/// mode and screen, each reduced to a fingerprint of everything a player or a file could see after
/// every action: the table with each card's place and face, the counters, the scene, and at the
/// end the preferences, the saved game and the log. The fingerprints are kept beside this file, so
/// a change to how the game is built inside that changes what it does shows here, game by game.
///
/// TURNABOUT_RECORD=write keeps today's fingerprints; TURNABOUT_RECORD=dump:DIR also writes each
/// game's lines into DIR, to compare two trees line by line.
/// </summary>
public partial class RecordedGamesTests
{
    private const int GamesPerMode = 40;
    private const int ActionsPerGame = 120;
    private const int StagedGames = 4;
    private const int ScreenRuns = 8;
    private const int ActionsPerScreenRun = 400;

    private readonly ITestOutputHelper output;
    public RecordedGamesTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void Seeded_games_play_as_recorded()
    {
        var mode = Environment.GetEnvironmentVariable("TURNABOUT_RECORD") ?? "";
        var dump = mode.StartsWith("dump:", StringComparison.Ordinal) ? mode[5..] : null;
        if (dump != null) Directory.CreateDirectory(dump);

        var now = new List<string>();
        foreach (var (name, lines) in Games())
        {
            now.Add($"{name} {Fingerprint(lines)}");
            if (dump != null) File.WriteAllLines(Path.Combine(dump, name.Replace(' ', '-') + ".txt"), lines);
        }

        var path = RecordPath();
        if (mode == "write" || dump != null && !File.Exists(path))
        {
            File.WriteAllLines(path, now);
            output.WriteLine($"{now.Count} games recorded in {path}");
            return;
        }
        var kept = File.ReadAllLines(path);
        var differ = kept.Zip(now).Where(p => p.First != p.Second).Select(p => p.First.Split(' ')[..^1]).ToList();
        Assert.True(kept.Length == now.Count && differ.Count == 0,
            $"{differ.Count} of {now.Count} games play otherwise than recorded ({kept.Length} kept), first: " +
            string.Join("; ", differ.Take(5).Select(d => string.Join(' ', d))) +
            ". Dump both trees with TURNABOUT_RECORD=dump:DIR and compare the files.");
    }

    private static string RecordPath([CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "recorded-games.txt");

    private static string Fingerprint(List<string> lines)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(string.Join('\n', lines)));
        return Convert.ToHexString(hash, 0, 12).ToLowerInvariant();
    }

    private static IEnumerable<(string Name, List<string> Lines)> Games()
    {
        var previous = SavedGame.Store;
        try
        {
            foreach (var type in Keys.GameTypes)
                foreach (var draw in new[] { 1, 3 })
                    for (var g = 0; g < GamesPerMode; g++)
                        yield return ($"table {type} {draw} {g}", TableGame(type, draw, g));
            for (var run = 0; run < ScreenRuns; run++)
                yield return ($"screens {run}", ScreenRun(run));
        }
        finally { SavedGame.Store = previous; }
    }

    private static List<string> TableGame(string type, int draw, int g)
    {
        var seed = 1000 * (Keys.GameTypes.ToList().IndexOf(type) * 2 + draw) + g;
        var store = new KeptGame();
        SavedGame.Store = store;
        var t = new TableFixture(seed, p =>
        {
            p.SetString("GameType", type);
            p.SetInt("Draw", draw);
        });
        var rng = new Random(seed);
        var ids = new Ids();
        var lines = new List<string>();
        t.Tick(rng.Next(0, 60));
        // the last few of each mode start near their end, for the win, its pay and its results
        if (g >= GamesPerMode - StagedGames)
        {
            StagedDeal.Arrange(StagedDeal.Finish);
            t.Tick();
        }
        lines.Add("dealt " + State(t));
        for (var a = 0; a < ActionsPerGame; a++)
        {
            var what = SoakTests.Act(t, rng);
            t.Tick(rng.Next(0, 25));
            lines.Add(what + " " + State(t));
        }
        End(t, store, ids, lines);
        return lines;
    }

    private static List<string> ScreenRun(int run)
    {
        var store = new KeptGame();
        SavedGame.Store = store;
        var (t, rng, _) = SoakTests.ScreenWalk(run);
        var ids = new Ids();
        var lines = new List<string>();
        var answered = 0;
        for (var a = 0; a < ActionsPerScreenRun; a++)
        {
            var what = SoakTests.ActOnScreen(t, rng, ref answered);
            t.Tick(rng.Next(1, 40));
            var rt = t.Runtime;
            var onTable = rt.Scenes.ActiveName == GameplayScene.Name && !rt.Scenes.IsLoading && rt.Find("DrawPile") != null;
            var played = t.Prefs.Values.Where(kv => kv.Key.Contains(Keys.PlayedDraw, StringComparison.Ordinal)).Sum(kv => (int)kv.Value);
            lines.Add($"{what} on {rt.Scenes.ActiveName} wallet={Keys.Coins.Get()} ads={t.Ads.Shown.Count} played={played} saves={store.Writes}/{store.Clears}" +
                      (onTable ? " " + State(t) : ""));
        }
        End(t, store, ids, lines);
        return lines;
    }

    private static string State(TableFixture t) =>
        TableText.Describe(positions: true) +
        $" recycles={recycles} bonus3={draw3Bonus} clock={timer:F4} running={timergo}/{timerStart} faults={t.Runtime.Faults.Count}";

    private static void End(TableFixture t, KeptGame store, Ids ids, List<string> lines)
    {
        foreach (var (key, value) in t.Prefs.Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            lines.Add($"pref {key}={ids.Mask(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "")}");
        lines.Add("saved " + ids.Mask(store.Text ?? "(none)") + $" writes={store.Writes} clears={store.Clears} aside={store.Aside}");
        // a hint is searched for beside the frame loop, within a time: whether it is logged before
        // the run ends is the machine's
        lines.AddRange(t.Log.Lines.Where(l => !l.StartsWith("Hint", StringComparison.Ordinal)).Select(l => "log " + ids.Mask(l)));
        lines.Add($"sounds={t.Sound.Played.Count} ads={string.Join(',', t.Ads.Shown)}");
    }

    /// <summary>A game's id is drawn afresh in every process: each is told by the order it first shows.</summary>
    private sealed partial class Ids
    {
        private readonly Dictionary<string, string> seen = new();

        public string Mask(string text) =>
            IdPattern().Replace(text, m => seen.TryGetValue(m.Value, out var n) ? n : seen[m.Value] = $"id#{seen.Count + 1}");

        [GeneratedRegex("\\b[0-9a-f]{16}\\b")]
        private static partial Regex IdPattern();
    }

    private sealed class KeptGame : ISavedGameStore
    {
        public string? Text;
        public int Writes, Clears, Aside;
        public string? Read() => Text;
        public void Write(string text) { Text = text; Writes++; }
        public void Clear() { Text = null; Clears++; }
        public void SetAside(string why) { Text = null; Aside++; }
    }
}
