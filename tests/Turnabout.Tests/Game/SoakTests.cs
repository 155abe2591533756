using System.Diagnostics;
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using Xunit.Abstractions;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Tests.Game;

/// <summary>
/// Seeded random play over every game type and draw mode: taps, drags, draws, undos,
/// auto-completes and reloads in the middle of flights, with the table's invariants checked
/// after every action. TURNABOUT_SOAK=long runs thousands of games instead of a few dozen.
/// </summary>
public class SoakTests
{
    private readonly ITestOutputHelper output;
    public SoakTests(ITestOutputHelper output) { this.output = output; }

    private static bool Long => Environment.GetEnvironmentVariable("TURNABOUT_SOAK") == "long";

    public static TheoryData<string, int> Modes()
    {
        var data = new TheoryData<string, int>();
        foreach (var type in Keys.GameTypes)
            foreach (var draw in new[] { 1, 3 })
                data.Add(type, draw);
        return data;
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Random_play_keeps_the_table_whole(string gameType, int draw)
    {
        var games = Long ? 600 : 16;
        var actionsPerGame = Long ? 300 : 150;
        var actions = 0;
        var kinds = new Dictionary<string, int>();
        var watch = Stopwatch.StartNew();
        for (var g = 0; g < games; g++)
        {
            var seed = HashCode.Combine(gameType, draw, g) & 0x7fffffff;
            var t = new TableFixture(seed, p =>
            {
                p.SetString("GameType", gameType);
                p.SetInt("Draw", draw);
            });
            var rng = new Random(seed);
            t.Tick(rng.Next(0, 60));
            for (var a = 0; a < actionsPerGame; a++)
            {
                var what = Act(t, rng);
                actions++;
                var kind = what.Split(' ')[0];
                kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
                t.Tick(rng.Next(0, 25));
                Check(t, $"{gameType}/{draw} seed {seed} action {a} ({what})");
            }
        }
        watch.Stop();
        output.WriteLine($"{gameType} draw {draw}: {games} games, {actions} actions, " +
                         $"{actions / watch.Elapsed.TotalSeconds:F0} actions/s; " +
                string.Join(", ", kinds.OrderBy(k => k.Key).Select(k => $"{k.Key} {k.Value}")));
    }

    private static string Act(TableFixture t, Random rng)
    {
        var roll = rng.Next(100);
        if (roll < 35)
        {
            var card = RandomPlayable(t, rng);
            if (card == null) return "nothing to tap";
            t.Tap(card, settle: false);
            return "tap " + card.Name;
        }
        if (roll < 55)
        {
            var card = RandomPlayable(t, rng);
            if (card == null) return "nothing to drag";
            var target = t[TableText.Piles[rng.Next(0, 11)]];
            var over = target.LastChild ?? target;
            DragNoSettle(t, card, TableFixture.CentreOf(over), rng);
            return $"drag {card.Name} to {target.Name}";
        }
        if (roll < 75)
        {
            t.Tap(t["DrawPile"], settle: false);
            return "draw";
        }
        if (roll < 90)
        {
            t["UndoButton"].Require<Undo>().undoMove();
            return "undo";
        }
        if (roll < 97)
        {
            var auto = t["AutoComplete"].Require<Button>();
            if (!auto.Enabled) return "no-auto-complete";
            PileCompare.PC.autocompleteCall();
            t.Tick(rng.Next(0, 200));
            return "auto-complete ran";
        }
        t.Runtime.Scenes.Load(GameplayScene.Name);
        return "reload";
    }

    private static void DragNoSettle(TableFixture t, Node card, Vector2 to, Random rng)
    {
        var p = TableFixture.GrabPoint(card);
        t.Runtime.Pointer.Move(p);
        t.Runtime.Pointer.Press(p);
        t.Tick();
        var steps = rng.Next(2, 8);
        for (var i = 1; i <= steps; i++)
        {
            t.Runtime.Pointer.Move(Vector2.Lerp(p, to, i / (float)steps));
            t.Tick(rng.Next(0, 2));
        }
        t.Runtime.Pointer.Release(to);
        t.Tick();
    }

    private static Node? RandomPlayable(TableFixture t, Random rng)
    {
        var cards = new List<Node>();
        foreach (var pile in TableText.Piles)
            foreach (var c in t[pile].Children)
                if (CardState.isPlayable(c)) cards.Add(c);
        return cards.Count == 0 ? null : cards[rng.Next(cards.Count)];
    }

    private static void Check(TableFixture t, string where)
    {
        Assert.True(t.Runtime.Faults.Count == 0, where + ": " + string.Join("\n", t.Runtime.Faults));
        var seen = new HashSet<string>();
        foreach (var pile in TableText.Piles)
            foreach (var c in t[pile].Children)
            {
                Assert.True(seen.Add(c.Name), $"{where}: {c.Name} lies twice");
                Assert.False(CardState.isFaceDown(c) && CardState.isPlayable(c), $"{where}: face-down {c.Name} is playable");
            }
        Assert.True(seen.Count == 52, $"{where}: {seen.Count} cards on the table");
        var n = Undo.cards.Count;
        Assert.True(Undo.originalpiles.Count == n && Undo.newpiles.Count == n && Undo.flipcards.Count == n,
            $"{where}: history lists of {n}, {Undo.originalpiles.Count}, {Undo.newpiles.Count}, {Undo.flipcards.Count}");
        Assert.True(coinTotal >= 0, $"{where}: coins {coinTotal}");
        foreach (var r in t.Runtime.Routines.Running)
            Assert.False(r.Owner.Node.IsDestroyed, $"{where}: a routine runs on a destroyed node");
    }
}
