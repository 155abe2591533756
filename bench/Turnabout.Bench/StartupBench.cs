using System.Diagnostics;
using System.Globalization;

namespace Turnabout.Bench;

/// <summary>
/// Starts the built game under the current display with a fresh data folder and reports what
/// a player pays for it: time to the first frame, CPU while the dealt table sits idle, and
/// resident memory after the deal. It prints figures and judges nothing.
/// </summary>
public static class StartupBench
{
    public const double DefaultIdleSeconds = 10;
    private const double SettleSliceSeconds = 0.5;
    private const double SettleLimitSeconds = 15;
    // below this share of a core the deal has finished and the table is at rest
    private const double SettledCores = 0.05;

    public static int Run(IReadOnlyList<string> args)
    {
        if (Flags.Parse("startup", args, "runs:count", "idle-seconds:seconds", "game:path") is not { } flags) return 2;
        var runs = flags.Count("runs", 1);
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

        var results = new List<Result>();
        for (var run = 1; run <= runs; run++)
        {
            if (RunOnce(command, idleSeconds) is not { } r) return 1;
            results.Add(r);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {run}: first-frame-ms {r.FirstFrameMs:0}  deal-settled-s {r.SettleSeconds:0.0}  " +
                $"idle-cpu-s-per-{idleSeconds:0.#}s {r.IdleCpuSeconds:0.000} ({r.IdleCpuSeconds / idleSeconds * 100:0.00}% of a core)  " +
                $"rss-mib-after-deal {Mib(r.Rss):0.0} (peak {Mib(r.Peak):0.0})"));
        }

        var firstFrames = results.Select(r => r.FirstFrameMs).Order().ToList();
        if (runs > 1)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first-frame-ms median {firstFrames[firstFrames.Count / 2]:0} (min {firstFrames[0]:0}, max {firstFrames[^1]:0})"));
        var idle = results.Select(r => r.IdleCpuSeconds).Order().ToList()[runs / 2];
        var rss = results.Select(r => r.Rss).Order().ToList()[runs / 2];
        Summary.Add("first frame", string.Create(CultureInfo.InvariantCulture, $"{firstFrames[runs / 2]:0} ms"));
        Summary.Add($"idle CPU over {idleSeconds:0.#} s", string.Create(CultureInfo.InvariantCulture,
            $"{idle:0.000} s ({idle / idleSeconds * 100:0.00}% of a core)"));
        Summary.Add("RSS after the deal", string.Create(CultureInfo.InvariantCulture, $"{Mib(rss):0.0} MiB"));
        return 0;
    }

    private readonly record struct Result(double FirstFrameMs, double SettleSeconds, double IdleCpuSeconds, long Rss, long Peak);

    public static double Mib(long bytes) => bytes / (1024.0 * 1024);

    private static Result? RunOnce(string command, double idleSeconds)
    {
        using var game = new GameRun(command, ["--report-first-frame"]);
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

            var cpuStart = ProcStats.CpuSeconds(game.Id);
            Thread.Sleep(TimeSpan.FromSeconds(idleSeconds));
            var idleCpu = ProcStats.CpuSeconds(game.Id) - cpuStart;
            return new Result(firstFrameMs, settleSeconds, idleCpu, ProcStats.Memory(game.Id, "VmRSS:"), ProcStats.Memory(game.Id, "VmHWM:"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"startup: the game went away while measured ({ex.Message})" + game.ErrorTail());
            return null;
        }
    }
}
