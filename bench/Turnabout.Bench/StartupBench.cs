using System.Diagnostics;
using System.Globalization;

namespace Turnabout.Bench;

/// <summary>
/// Starts the built game under the current display with a fresh data folder and reports what
/// a player pays for it: time to the first frame with no sprite cache (cold) and with one
/// (warm), CPU ticks while the dealt table sits idle with its clock stopped and then running,
/// resident memory after the deal with its peak, and how long the window's close request takes
/// to end the game. It prints figures and judges nothing.
/// </summary>
public static class StartupBench
{
    public const double DefaultIdleSeconds = 10;
    private const double SettleSliceSeconds = 0.5;
    private const double SettleLimitSeconds = 15;
    // below this share of a core the deal has finished and the table is at rest
    private const double SettledCores = 0.05;
    private const double StartupTimersSeconds = 5;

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
                    $"run {run} ({(run == 1 ? "cold" : "warm")}): first-frame-ms {r.FirstFrameMs:0}{idleText}  rss-mib-after-deal {Mib(r.Rss):0.0} (peak {Mib(r.Peak):0.0})  close-ms {r.CloseMs?.ToString("0", CultureInfo.InvariantCulture) ?? "none"}"));
            }

            var cold = results[0];
            var warm = results.Skip(1).Select(r => r.FirstFrameMs).Order().ToList();
            var warmMedian = warm[warm.Count / 2];
            var idleRun = results[1];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first-frame-ms cold {cold.FirstFrameMs:0}, warm median {warmMedian:0} (min {warm[0]:0}, max {warm[^1]:0}) of {warm.Count}"));
            var rss = results.Select(r => r.Rss).Order().ToList()[results.Count / 2];
            var peak = results.Select(r => r.Peak).Max();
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

    private readonly record struct Result(double FirstFrameMs, double SettleSeconds, int? IdleTicks, int? ClockTicks, long Rss, long Peak, double? CloseMs = null);

    public static double Mib(long bytes) => bytes / (1024.0 * 1024);

    private static Result? RunOnce(string command, double idleSeconds, IReadOnlyDictionary<string, string> environment, bool measureIdle)
    {
        using var game = new GameRun(command, ["--report-first-frame", "--start", "table"], environment);
        try
        {
            var line = game.WaitForLine("first-frame-ms ", TimeSpan.FromSeconds(60));
            if (line == null || game.HasExited
                || !double.TryParse(line["first-frame-ms ".Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out var firstFrameMs))
            {
                Console.Error.WriteLine("startup: the game presented no frame" + game.ErrorTail());
                return null;
            }

            // wait for the deal to finish: the first half second spent nearly idle
            var settle = Stopwatch.StartNew();
            var before = ProcStats.CpuSeconds(game.Id);
            while (settle.Elapsed.TotalSeconds < SettleLimitSeconds)
            {
                Thread.Sleep(TimeSpan.FromSeconds(SettleSliceSeconds));
                var now = ProcStats.CpuSeconds(game.Id);
                var cores = (now - before) / SettleSliceSeconds;
                before = now;
                if (cores < SettledCores) break;
            }
            var settleSeconds = settle.Elapsed.TotalSeconds;
            var rss = ProcStats.Memory(game.Id, "VmRSS:");
            if (!measureIdle) return Closed(game, new Result(firstFrameMs, settleSeconds, null, null, rss, ProcStats.Memory(game.Id, "VmHWM:")));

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
            return Closed(game, new Result(firstFrameMs, settleSeconds, idleTicks, clockTicks, rss, ProcStats.Memory(game.Id, "VmHWM:")));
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
