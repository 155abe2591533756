using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Game;

namespace Turnabout.Desktop.Host;

/// <summary>
/// What the tests and benches ask of the running game, kept out of the frame loop: the state
/// log, frame times, the first frame's time, a press of finish after a while, seeded games
/// played in the window's process, a fixed run ending in a screenshot, and leaving after a time.
/// </summary>
internal sealed class HostDrivers : IDisposable
{
    private readonly DesktopHost host;
    private readonly Options options;
    private readonly StateLog? stateLog;
    private readonly StreamWriter? frameTimes;
    private readonly DateTime processStart = Process.GetCurrentProcess().StartTime;
    private bool winRaised;
    private bool finishPressed;
    private bool gamesPlayed;

    public HostDrivers(DesktopHost host, Options options)
    {
        this.host = host;
        this.options = options;
        if (options.StateLog != null) stateLog = new StateLog(options.StateLog, Runtime, host.KeyInput);
        if (options.FrameTimes != null) frameTimes = new StreamWriter(options.FrameTimes, append: false) { AutoFlush = true };
        script = new Queue<ScriptStep>(options.Script);
    }

    private Runtime Runtime => host.Runtime;

    private double SinceStart => (DateTime.Now - processStart).TotalSeconds;

    /// <summary>True once the time given to <c>--exit-after</c> is up.</summary>
    public bool ShouldExit => options.ExitAfterSeconds is double limit && SinceStart >= limit;

    /// <summary>The loop's clock time by which a driver needs a frame (a timed press or exit), or infinity.</summary>
    public double NextDeadline(double now)
    {
        var next = double.PositiveInfinity;
        if (options.ExitAfterSeconds is double exit) next = Math.Min(next, exit);
        if (!finishPressed && options.FinishAfterSeconds is double finish) next = Math.Min(next, finish);
        var since = SinceStart;
        if (options.PlayGames > 0 && !gamesPlayed) next = Math.Min(next, since + 0.1);
        if (script.Count > 0) next = Math.Min(next, since + 0.05);
        return double.IsInfinity(next) ? next : now + Math.Max(0, next - since);
    }

    public void AfterFirstLoad()
    {
        if (options.Deal != null && StagedDeal.Arrange(options.Deal)) stateLog?.Write("staged", Runtime);
    }

    public void BeforeFrame()
    {
        ScriptStep(SinceStart);
        if (finishPressed || options.FinishAfterSeconds is not double finishAt || SinceStart < finishAt) return;
        finishPressed = true;
        if (Runtime.Find("AutoComplete") is { } auto) Click(auto);
    }

    /// <summary>After every engine frame, drawn or not.</summary>
    public void AfterTick()
    {
        stateLog?.AfterFrame(Runtime);
        MarkWin();
    }

    public void FrameDrawn(double frameStart, double seconds, bool first)
    {
        frameTimes?.WriteLine(FormattableString.Invariant(
            $"frame {frameStart:0.0000} {seconds * 1000:0.000} {GameplayFunctions.GPF?.flightsRunning ?? 0}"));
        if (first && options.ReportFirstFrame)
        {
            Console.Out.WriteLine($"first-frame-ms {(long)(SinceStart * 1000)}");
            Console.Out.Flush();
        }
    }

    public void AfterFrame(bool drew)
    {
        if (options.PlayGames <= 0 || gamesPlayed || drew || !Runtime.IsAtRest) return;
        gamesPlayed = true;
        PlayGames(options.PlayGames);
    }

    /// <summary>Runs the given number of fixed frames, making the scripted taps on the way, and saves the last one.</summary>
    public int RunForScreenshot(string path, int frames)
    {
        const float step = 1f / 60;
        var time = 0.0;
        for (var i = 0; i < frames; i++)
        {
            ScriptStep(time);
            host.Step(step);
            time += step;
            WindowPoll.Poll();
        }
        if (script.Count > 0)
            return DesktopHost.Fail($"--script: {script.Count} step(s) not made within {frames} frames (next: '{script.Peek().Tap ?? "wait"}')");
        return host.Screenshot(path) ? 0 : DesktopHost.Fail($"could not write the screenshot to {path}");
    }

    private readonly Queue<ScriptStep> script;
    private double stepSince;

    /// <summary>Makes the next scripted step if it is ready at this time (seconds since the run began).</summary>
    private void ScriptStep(double time)
    {
        // the game's tree is reached through the runtime this thread last ticked: none before the first frame
        if (script.Count == 0 || Runtime.FrameCount == 0) return;
        var next = script.Peek();
        if (next.Tap == null)
        {
            if (time - stepSince < next.WaitSeconds) return;
        }
        else
        {
            // a tap waits for its node: the start-up scene comes before the one it names
            if (!ReadyForScriptTap(next.Tap) || Runtime.Find(next.Tap) is not { } node) return;
            Click(node);
        }
        script.Dequeue();
        stepSince = time;
        if (script.Count == 0 && options.Screenshot == null)
        {
            // the bench measures from here
            Console.Out.WriteLine("script-done");
            Console.Out.Flush();
        }
    }

    /// <summary>
    /// On the table, cards are laid and nothing moves or is pressed, so a scripted tap finds every
    /// card where it rests; off it, no load, press or panel slide is under way and the node is there.
    /// </summary>
    private bool ReadyForScriptTap(string next) =>
        Runtime.Scenes.ActiveName == GameplayScene.Name
            ? TableLaid() && Runtime.IsAtRest && !Runtime.Pointer.IsDown
            : !Runtime.Scenes.IsLoading && !Runtime.Pointer.IsDown && !Runtime.Pointer.HasPending
              && Runtime.Find(next) != null && GameMovements.GM is not { slidesRunning: true };

    // a near-finished table may have emptied every tableau pile: any laid card will do
    private static bool TableLaid() =>
        Enumerable.Range(1, 7).Any(i => Tree.Find("Pile" + i) is { ChildCount: > 0 })
        || Enumerable.Range(1, 4).Any(i => Tree.Find("FinalPile" + i) is { ChildCount: > 0 });

    /// <summary>For the frame-time file: the frame at which the results panel comes up, so the gather can be told apart.</summary>
    private void MarkWin()
    {
        if (frameTimes == null) return;
        var raised = ResultsUp();
        if (raised && !winRaised) frameTimes.WriteLine("phase win");
        winRaised = raised;
    }

    /// <summary>The results panel of a won game is up: it is the last of its siblings.</summary>
    private static bool ResultsUp() => Tree.IsRaised("GameEndPanel");

    /// <summary>A press and release at the node's centre, through the pointer router as a click would come.</summary>
    private void Click(Node node)
    {
        var p = new Vector2(node.WorldPosition.X, node.WorldPosition.Y);
        Runtime.Pointer.Move(p);
        Runtime.Pointer.Press(p);
        Runtime.Pointer.Release(p);
    }

    /// <summary>
    /// For the memory bench: seeded games played in this process without drawing them (random
    /// taps and draws, then the staged end finished and won), with resident memory and the
    /// managed heap printed before and after, with what the collector keeps committed (after the
    /// full collection that finds the live data). Between games the loop would be at rest.
    /// </summary>
    private void PlayGames(int count)
    {
        var runtime = Runtime;
        void Ticks(int frames) { for (var i = 0; i < frames; i++) runtime.Tick((float)DesktopHost.FrameSeconds); }
        string Memory() => FormattableString.Invariant(
            $"rss={Environment.WorkingSet} heap={GC.GetTotalMemory(false)} live={GC.GetTotalMemory(true)} committed={GC.GetGCMemoryInfo().TotalCommittedBytes}");

        // measured as at any rest, after what a rest gives back
        host.GiveBackIfDue();
        Console.Out.WriteLine($"play-games before {Memory()}");
        var watch = Stopwatch.StartNew();
        var rng = new Random(options.Seed ?? 1);
        var won = 0;
        for (var g = 0; g < count; g++)
        {
            runtime.Scenes.Load(GameplayScene.Name);
            Ticks(100);
            for (var a = 0; a < 150; a++)
            {
                var tops = new List<Node>();
                foreach (var pile in TableText.Piles)
                    if (runtime.Find(pile)?.LastChild is { } top && CardState.isPlayable(top)) tops.Add(top);
                Click(tops.Count == 0 || rng.Next(4) == 0 ? runtime.Find("DrawPile")! : tops[rng.Next(tops.Count)]);
                Ticks(rng.Next(2, 12));
            }
            StagedDeal.Arrange(StagedDeal.Finish);
            Ticks(2);
            Click(runtime.Find("AutoComplete")!);
            for (var i = 0; i < 3600 && !ResultsUp(); i++) Ticks(1);
            if (ResultsUp()) won++;
            Ticks(180);
            // every second win brings up the stand-in's interstitial; it closes after its countdown
            if (runtime.Find("AdClose") is { } close)
            {
                Ticks(330);
                Click(close);
                Ticks(10);
            }
            // the results panel waits for the player: the loop is at rest
            host.GiveBackIfDue();
        }
        var seconds = watch.Elapsed.TotalSeconds;
        runtime.Scenes.Load(GameplayScene.Name);
        Console.Out.WriteLine(FormattableString.Invariant(
            $"play-games after games={count} won={won} faults={runtime.Faults.Count} seconds={seconds:0.0} {Memory()}"));
        Console.Out.Flush();
    }

    public void Dispose()
    {
        stateLog?.Dispose();
        frameTimes?.Dispose();
    }
}
