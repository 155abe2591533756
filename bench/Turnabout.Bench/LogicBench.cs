using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Game;

namespace Turnabout.Bench;

/// <summary>
/// How many moves a second the game's own logic gets through, headless and in this process:
/// taps on the playable cards in random order (a draw once each has been tried since the last
/// move, and never the card that moved last), each followed by one frame of the runtime, on seeded deals. Taps go either straight to the card's tap step or
/// through the pointer router as a click would. As a player's would, each tap waits until the
/// table is at rest: the frames that fly, shrink and shake the cards run between the actions.
/// Only the taps and their frames are timed; the settling frames are timed apart and printed
/// beside, and the deals between games are not timed.
/// </summary>
public static class LogicBench
{
    private const float Frame = 1f / 60;
    // a card can shuttle between two piles for ever; a deal ends after this many actions
    private const int ActionsPerDeal = 400;
    // far longer than any flight or effect; a table still moving then is counted, not waited for
    private const int SettleFrames = 600;

    public static int Run(IReadOnlyList<string> args)
    {
        if (Flags.Parse("logic", args, "seconds:seconds") is not { } flags) return 2;
        var seconds = flags.Seconds("seconds", 3);

        // a short round first, so the JIT's work is not counted
        Measure(Way.Direct, 0.3);
        Measure(Way.Pointer, 0.3);
        foreach (var way in new[] { Way.Direct, Way.Pointer })
        {
            var r = Measure(way, seconds);
            var taps = r.Taps + r.Draws;
            var faults = r.Faults > 0 ? $"; {r.Faults} faults" : "";
            var restless = r.Restless > 0 ? $"; {r.Restless} actions found the table still moving" : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"logic {(way == Way.Direct ? "tap()  " : "pointer")}: {r.Moves / r.Seconds:0} moves/s ({r.Moves} moves of {r.Taps} card taps, {r.Draws} draws, {r.Deals} deals in {r.Seconds:0.00} s; {r.Seconds / taps * 1e6:0} µs per action and its frame; {r.Moves / r.CpuSeconds:0} moves per second of this thread's CPU time; settling apart: {(double)r.SettleFrames / taps:0.0} frames, {r.SettleSeconds / taps * 1e6:0} µs per action){faults}{restless}"));
            Summary.Add($"moves per second, {(way == Way.Direct ? "PileDrag.tap()" : "pointer router")}",
                string.Create(CultureInfo.InvariantCulture, $"{r.Moves / r.Seconds:0}"));
        }
        return 0;
    }

    private enum Way { Direct, Pointer }

    private readonly record struct Result(long Moves, long Taps, long Draws, int Deals, double Seconds, int Faults, double CpuSeconds,
        long SettleFrames, double SettleSeconds, long Restless);

    // On a machine shared with other work the wall clock also counts the time this thread waited
    // for a core; its own CPU time does not, so the two figures side by side tell load from cost.
    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec time);

    private const int ThreadCpuClock = 3;

    private static double ThreadCpuSeconds() =>
        OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds + t.Nanoseconds / 1e9 : double.NaN;

    private static Result Measure(Way way, double seconds)
    {
        var runtime = new Runtime(new RuntimeServices
        {
            Preferences = new MemoryPreferences(),
            Clock = new FixedClock(new DateTime(2026, 12, 22, 20, 0, 0, DateTimeKind.Local)),
            Random = new SeededRandom(1),
        });
        Boot.Register(runtime);
        var rng = new Random(1);
        var watch = new Stopwatch();
        var settleWatch = new Stopwatch();
        var both = new Stopwatch();
        long moves = 0, taps = 0, draws = 0, settleFrames = 0, restless = 0;
        var cpu = 0.0;
        var deals = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Deal(runtime);
            deals++;
            var cpuStart = ThreadCpuSeconds();
            both.Start();
            watch.Start();
            var stock = runtime.Find("DrawPile")!;
            var tried = new HashSet<Node>();
            var drawsSinceMove = 0;
            Node? lastMoved = null;
            for (var action = 0; action < ActionsPerDeal && watch.Elapsed.TotalSeconds < seconds; action++)
            {
                // each playable card once, in random order, then a draw; any move starts the round again
                var untried = Playable(runtime).Where(c => c != lastMoved && !tried.Contains(c)).ToList();
                if (untried.Count == 0)
                {
                    var turn = stock.ChildCount + runtime.Find("PullTop")!.ChildCount + runtime.Find("PullMid")!.ChildCount
                               + runtime.Find("PullPile")!.ChildCount;
                    if (++drawsSinceMove > turn + 2) break; // a whole turn of the stock moved nothing: a new deal
                    Tap(runtime, way, stock, isCard: false);
                    draws++;
                    tried.Clear();
                    lastMoved = null;
                    runtime.Tick(Frame);
                    Settle();
                    continue;
                }
                var card = untried[rng.Next(untried.Count)];
                var before = Undo.count;
                Tap(runtime, way, card, isCard: true);
                taps++;
                runtime.Tick(Frame);
                Settle();
                if (Undo.count > before)
                {
                    moves++;
                    drawsSinceMove = 0;
                    lastMoved = card;
                    tried.Clear();
                }
                else tried.Add(card);
            }
            watch.Stop();
            both.Stop();
            cpu += ThreadCpuSeconds() - cpuStart;
        }
        // the thread's CPU clock is read once a deal, not around each action (the call would cost
        // as much as a tap): the timed span is scaled by the share of the wall clock spent on CPU
        var cpuTimed = watch.Elapsed.TotalSeconds * Math.Min(1, cpu / both.Elapsed.TotalSeconds);
        return new Result(moves, taps, draws, deals, watch.Elapsed.TotalSeconds, runtime.Faults.Count, cpuTimed,
            settleFrames, settleWatch.Elapsed.TotalSeconds, restless);

        // a player taps a table at rest: the frames until then run outside the timed span
        void Settle()
        {
            watch.Stop();
            settleWatch.Start();
            var frames = 0;
            for (; frames < SettleFrames && !runtime.IsAtRest; frames++) runtime.Tick(Frame);
            if (!runtime.IsAtRest) restless++;
            settleFrames += frames;
            settleWatch.Stop();
            watch.Start();
        }
    }

    private static void Deal(Runtime runtime)
    {
        runtime.Scenes.Load(GameplayScene.Name);
        runtime.Run(0.6f, Frame);
        for (var i = 0; i < SettleFrames && !runtime.IsAtRest; i++) runtime.Tick(Frame);
    }

    private static List<Node> Playable(Runtime runtime)
    {
        var cards = new List<Node>();
        foreach (var pile in TableText.Piles)
            foreach (var c in runtime.Find(pile)!.Children)
                if (CardState.isPlayable(c)) cards.Add(c);
        return cards;
    }

    private static void Tap(Runtime runtime, Way way, Node node, bool isCard)
    {
        if (way == Way.Direct)
        {
            if (isCard) node.Require<PileDrag>().tap();
            else node.Require<DrawPile>().drawCard();
            return;
        }
        // near the top edge, the part of a tableau card that the cards above it leave showing
        var c = node.WorldPosition;
        var p = new Vector2(c.X, c.Y + node.Height * node.WorldScale.Y / 2 - 12);
        runtime.Pointer.Move(p);
        runtime.Pointer.Press(p);
        runtime.Pointer.Release(p);
    }
}
