using System.Diagnostics;
using System.Globalization;

namespace Turnabout.Bench;

/// <summary>
/// Starts the built game under the current display with a fresh data folder and reports what
/// a player pays for it: time to the first frame with no sprite cache (cold) and with one
/// (warm), CPU ticks while the dealt table sits idle with its clock stopped and then running,
/// resident memory after the deal with its peak, and how long the window's close request takes
/// to end the game. The same first frame and memory are taken of a bare window of the same
/// library and size in the same run, the floor the game's figures stand beside. It prints
/// figures and judges nothing.
/// </summary>
public static class StartupBench
{
    public const double DefaultIdleSeconds = 10;
    private const double SettleSliceSeconds = 0.5;
    private const double SettleLimitSeconds = 15;
    // below this share of a core the deal has finished and the table is at rest
    private const double SettledCores = 0.05;
    private const double StartupTimersSeconds = 5;
    // resident memory is compared this long after the first frame, the deal landed and the table at rest
    private const double MemorySeconds = 3;

    public static int Run(IReadOnlyList<string> args)
    {
        if (Flags.Parse("startup", args, "runs:count", "idle-seconds:seconds", "game:path") is not { } flags) return 2;
        var runs = flags.Count("runs", 5);
        var idleSeconds = flags.Seconds("idle-seconds", DefaultIdleSeconds);

        if (GameRun.CannotLaunch() is { } why)
        {
            Console.Error.WriteLine("startup: " + why);
            return 1;
        }
        if (GameRun.Find(flags.Text("game")) is not { } command)
        {
            Console.Error.WriteLine("startup: cannot find the built game; build src/Turnabout.Desktop or pass --game PATH");
            return 1;
        }
        Console.WriteLine($"startup: game {command}");
        var floor = Floor(runs);

        // a sprite cache of the bench's own: the first start draws it (cold), the others read it (warm)
        var cache = Directory.CreateTempSubdirectory("turnabout-bench-cache-").FullName;
        try
        {
            var environment = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache };
            var results = new List<Result>();
            for (var run = 1; run <= runs + 1; run++)
            {
                // the cold start gets the idle measures too; the warm ones only their first frame
                if (RunOnce(command, idleSeconds, environment, measureIdle: run <= 2) is not { } r) return 1;
                results.Add(r);
                var idleText = r.IdleTicks is int idle
                    ? FormattableString.Invariant($"  deal-settled-s {r.SettleSeconds:0.0}  idle-ticks-per-{idleSeconds:0.#}s clock-stopped {idle} clock-running {r.ClockTicks}")
                    : "";
                Console.WriteLine(FormattableString.Invariant(
                    $"run {run} ({(run == 1 ? "cold" : "warm")}): first-frame-ms {r.FirstFrameMs:0}{idleText}  rss-mib-3s {Mib(r.RssAfter3s):0.0}  rss-mib-after-deal {Mib(r.Rss):0.0} (peak {Mib(r.Peak):0.0})  close-ms {r.CloseMs?.ToString("0", CultureInfo.InvariantCulture) ?? "none"}"));
            }

            var cacheFiles = Directory.EnumerateFiles(cache, "sprites-*.bin", SearchOption.AllDirectories).Select(f => new FileInfo(f).Length).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"sprite-cache-mb {cacheFiles.Sum() / 1e6:0.0} in {cacheFiles.Count} file(s)"));
            Summary.Add("sprite cache on disk", string.Create(CultureInfo.InvariantCulture, $"{cacheFiles.Sum() / 1e6:0.0} MB in {cacheFiles.Count} file(s)"));
            var cold = results[0];
            var warm = results.Skip(1).Select(r => r.FirstFrameMs).Order().ToList();
            var warmMedian = warm[warm.Count / 2];
            var idleRun = results[1];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first-frame-ms cold {cold.FirstFrameMs:0}, warm median {warmMedian:0} (min {warm[0]:0}, max {warm[^1]:0}) of {warm.Count}"));
            var rss = results.Select(r => r.Rss).Order().ToList()[results.Count / 2];
            var peak = results.Select(r => r.Peak).Max();
            var warmRuns = results.Skip(1).ToList();
            var rss3 = warmRuns.Select(r => r.RssAfter3s).Order().ToList()[warmRuns.Count / 2];
            var warmPeak = warmRuns.Select(r => r.Peak).Order().ToList()[warmRuns.Count / 2];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"peak-rss-mib cold {Mib(cold.Peak):0.0}, warm median {Mib(warmPeak):0.0} (cold/warm {(double)cold.Peak / warmPeak:0.00})"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rss-mib {MemorySeconds:0} s after the table, warm median {Mib(rss3):0.0}"));
            if (floor is { } f)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"beside the bare window: warm first frame {warmMedian - f.FirstFrameMs:+0;-0} ms, cold {cold.FirstFrameMs - f.FirstFrameMs:+0;-0} ms, " +
                    $"rss {MemorySeconds:0} s after {Mib(rss3) - Mib(f.Rss):+0.0;-0.0} MiB"));
                Summary.Add("bare window: first frame, rss 3 s after (medians)", string.Create(CultureInfo.InvariantCulture,
                    $"{f.FirstFrameMs:0} ms, {Mib(f.Rss):0.0} MiB"));
                Summary.Add("warm first frame beside the bare window", string.Create(CultureInfo.InvariantCulture, $"{warmMedian - f.FirstFrameMs:+0;-0} ms"));
                Summary.Add("rss 3 s after the table beside the bare window", string.Create(CultureInfo.InvariantCulture, $"{Mib(rss3) - Mib(f.Rss):+0.0;-0.0} MiB"));
            }
            Summary.Add("rss 3 s after the table (warm median)", string.Create(CultureInfo.InvariantCulture, $"{Mib(rss3):0.0} MiB"));
            Summary.Add("rss peak, cold / warm (median)", string.Create(CultureInfo.InvariantCulture, $"{Mib(cold.Peak):0.0} / {Mib(warmPeak):0.0} MiB"));
            Summary.Add("first frame, cold", string.Create(CultureInfo.InvariantCulture, $"{cold.FirstFrameMs:0} ms"));
            Summary.Add("first frame, warm (median)", string.Create(CultureInfo.InvariantCulture, $"{warmMedian:0} ms"));
            Summary.Add($"idle ticks over {idleSeconds:0.#} s, clock stopped", $"{idleRun.IdleTicks}");
            Summary.Add($"idle ticks over {idleSeconds:0.#} s, clock running", $"{idleRun.ClockTicks}");
            Summary.Add("RSS after the deal", string.Create(CultureInfo.InvariantCulture, $"{Mib(rss):0.0} MiB"));
            var closes = results.Where(r => r.CloseMs != null).Select(r => r.CloseMs!.Value).Order().ToList();
            if (closes.Count > 0)
                Summary.Add("close request to exit (median, max)", string.Create(CultureInfo.InvariantCulture, $"{closes[closes.Count / 2]:0} ms, {closes[^1]:0} ms"));
            Summary.Add("RSS peak", string.Create(CultureInfo.InvariantCulture, $"{Mib(peak):0.0} MiB"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(cache, recursive: true); }
            catch (IOException) { }
        }
    }

    private readonly record struct Result(double FirstFrameMs, double SettleSeconds, int? IdleTicks, int? ClockTicks, long Rss, long Peak, long RssAfter3s, double? CloseMs = null);

    /// <summary>The bare window's first frame, resident memory 3 s after it and peak: medians of its runs.</summary>
    private readonly record struct FloorFigures(double FirstFrameMs, long Rss, long Peak);

    /// <summary>The bare window started as often as the game's warm runs; null (after saying why) when it cannot be had.</summary>
    private static FloorFigures? Floor(int runs)
    {
        if (GameRun.FindBareWindow() is not { } bare)
        {
            Console.Error.WriteLine("startup: the bare window is not built beside the bench; no floor figures");
            return null;
        }
        var all = new List<FloorFigures>();
        for (var run = 1; run <= runs; run++)
        {
            using var window = new GameRun(bare, []);
            if (FirstFrame(window) is not double ms)
            {
                Console.Error.WriteLine("startup: the bare window presented no frame" + window.ErrorTail());
                return null;
            }
            try
            {
                Thread.Sleep(TimeSpan.FromSeconds(MemorySeconds));
                all.Add(new FloorFigures(ms, ProcStats.Memory(window.Id, "VmRSS:"), ProcStats.Memory(window.Id, "VmHWM:")));
            }
            catch (IOException)
            {
                Console.Error.WriteLine("startup: the bare window went away while measured" + window.ErrorTail());
                return null;
            }
        }
        var f = new FloorFigures(
            all.Select(a => a.FirstFrameMs).Order().ToList()[all.Count / 2],
            all.Select(a => a.Rss).Order().ToList()[all.Count / 2],
            all.Select(a => a.Peak).Order().ToList()[all.Count / 2]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare window ({all.Count} runs): first-frame-ms median {f.FirstFrameMs:0} (min {all.Min(a => a.FirstFrameMs):0}, max {all.Max(a => a.FirstFrameMs):0}), " +
            $"rss-mib {MemorySeconds:0} s after {Mib(f.Rss):0.0} (peak {Mib(f.Peak):0.0})"));
        return f;
    }

    /// <summary>The milliseconds from the process's start to its first frame, as it reports them; null if it reported none.</summary>
    private static double? FirstFrame(GameRun run)
    {
        var line = run.WaitForLine("first-frame-ms ", TimeSpan.FromSeconds(60));
        return line != null && !run.HasExited
            && double.TryParse(line["first-frame-ms ".Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms)
            ? ms : null;
    }

    public static double Mib(long bytes) => bytes / (1024.0 * 1024);

    private static Result? RunOnce(string command, double idleSeconds, IReadOnlyDictionary<string, string> environment, bool measureIdle)
    {
        using var game = new GameRun(command, ["--report-first-frame", "--start", "table"], environment);
        try
        {
            if (FirstFrame(game) is not double firstFrameMs)
            {
                Console.Error.WriteLine("startup: the game presented no frame" + game.ErrorTail());
                return null;
            }

            // wait for the deal to finish: the first half second spent nearly idle
            var settle = Stopwatch.StartNew();
            var before = ProcStats.CpuSeconds(game.Id);
            long? rss3 = null;
            while (settle.Elapsed.TotalSeconds < SettleLimitSeconds)
            {
                Thread.Sleep(TimeSpan.FromSeconds(SettleSliceSeconds));
                if (rss3 == null && settle.Elapsed.TotalSeconds >= MemorySeconds) rss3 = ProcStats.Memory(game.Id, "VmRSS:");
                var now = ProcStats.CpuSeconds(game.Id);
                var cores = (now - before) / SettleSliceSeconds;
                before = now;
                if (cores < SettledCores) break;
            }
            var settleSeconds = settle.Elapsed.TotalSeconds;
            var rss = ProcStats.Memory(game.Id, "VmRSS:");
            if (rss3 == null)
            {
                Thread.Sleep(TimeSpan.FromSeconds(MemorySeconds - settle.Elapsed.TotalSeconds));
                rss3 = ProcStats.Memory(game.Id, "VmRSS:");
            }
            if (!measureIdle) return Closed(game, new Result(firstFrameMs, settleSeconds, null, null, rss, ProcStats.Memory(game.Id, "VmHWM:"), rss3.Value));

            // the start-up's own timers (the ad stand-in's first loads) fire in the first seconds: not idle cost
            Thread.Sleep(TimeSpan.FromSeconds(StartupTimersSeconds));
            var idleTicks = TicksOver(game.Id, idleSeconds);
            // the first action starts the game's clock: a tap on the stock
            int? clockTicks = null;
            if (Xdotool.ClickStock(game.Id))
            {
                Thread.Sleep(TimeSpan.FromSeconds(2));
                clockTicks = TicksOver(game.Id, idleSeconds);
            }
            else
            {
                Console.Error.WriteLine("startup: could not tap the stock (needs xdotool); no clock-running figure");
            }
            return Closed(game, new Result(firstFrameMs, settleSeconds, idleTicks, clockTicks, rss, ProcStats.Memory(game.Id, "VmHWM:"), rss3.Value));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"startup: the game went away while measured ({ex.Message})" + game.ErrorTail());
            return null;
        }
    }

    /// <summary>The run ended as a player closes the window, timed; a request that could not be made leaves no figure.</summary>
    private static Result Closed(GameRun game, Result r)
    {
        var ms = game.RequestClose(TimeSpan.FromSeconds(10));
        if (ms == null) Console.Error.WriteLine("startup: the close request could not be made or did not end the game; no close figure");
        return r with { CloseMs = ms };
    }

    /// <summary>CPU ticks (1/100 s) the process uses over the given wall time.</summary>
    private static int TicksOver(int pid, double seconds)
    {
        var start = ProcStats.CpuSeconds(pid);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return (int)Math.Round((ProcStats.CpuSeconds(pid) - start) * 100);
    }
}
