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
    private const double IdleWindowSeconds = 5;
    private const double SettleSliceSeconds = 0.5;
    private const double SettleLimitSeconds = 15;
    // below this share of a core the deal has finished and the table is at rest
    private const double SettledCores = 0.05;

    public static int Run(IReadOnlyList<string> args)
    {
        var runs = 1;
        string? game = Environment.GetEnvironmentVariable("TURNABOUT_GAME");
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Count && int.TryParse(args[i + 1], out var n) && n > 0:
                    runs = n;
                    i++;
                    break;
                case "--game" when i + 1 < args.Count:
                    game = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"startup: unknown argument '{args[i]}' (takes --runs N, --game PATH)");
                    return 2;
            }
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup: needs a display; run it under xvfb-run");
            return 1;
        }
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("startup: reads /proc, so it runs on Linux only");
            return 1;
        }

        var command = game ?? FindGame();
        if (command == null)
        {
            Console.Error.WriteLine("startup: cannot find the built game; build src/Turnabout.Desktop or pass --game PATH");
            return 1;
        }
        Console.WriteLine($"startup: game {command}");

        var firstFrames = new List<double>();
        for (var run = 1; run <= runs; run++)
        {
            var result = RunOnce(command);
            if (result == null) return 1;
            var (firstFrameMs, settleSeconds, idleCpu, rss, peak) = result.Value;
            firstFrames.Add(firstFrameMs);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {run}: first-frame-ms {firstFrameMs:0}  deal-settled-s {settleSeconds:0.0}  " +
                $"idle-cpu-s-per-{IdleWindowSeconds:0}s {idleCpu:0.000} ({idleCpu / IdleWindowSeconds * 100:0.0}% of a core)  " +
                $"rss-mib-after-deal {rss / (1024.0 * 1024):0.0} (peak {peak / (1024.0 * 1024):0.0})"));
        }
        if (runs > 1)
        {
            firstFrames.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first-frame-ms median {firstFrames[firstFrames.Count / 2]:0} (min {firstFrames[0]:0}, max {firstFrames[^1]:0})"));
        }
        return 0;
    }

    private static (double FirstFrameMs, double SettleSeconds, double IdleCpuSeconds, long Rss, long Peak)? RunOnce(string command)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "turnabout-bench-" + Guid.NewGuid().ToString("N"));
        // a safety net: the bench ends the game itself once it has its figures
        const double exitAfter = 120;
        var info = Start(command);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        info.ArgumentList.Add("--seed");
        info.ArgumentList.Add("1");
        info.ArgumentList.Add("--report-first-frame");
        info.ArgumentList.Add("--exit-after");
        info.ArgumentList.Add(exitAfter.ToString(CultureInfo.InvariantCulture));
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;

        using var game = Process.Start(info);
        if (game == null)
        {
            Console.Error.WriteLine("startup: the game did not start");
            return null;
        }
        var firstFrame = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        game.OutputDataReceived += (_, e) =>
        {
            const string tag = "first-frame-ms ";
            if (e.Data != null && e.Data.StartsWith(tag, StringComparison.Ordinal)
                && double.TryParse(e.Data[tag.Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
                firstFrame.TrySetResult(ms);
        };
        var errors = new List<string>();
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();

        try
        {
            if (!firstFrame.Task.Wait(TimeSpan.FromSeconds(60)) || game.HasExited)
            {
                Console.Error.WriteLine("startup: the game presented no frame" + ErrorTail(errors));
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
            Thread.Sleep(TimeSpan.FromSeconds(IdleWindowSeconds));
            var idleCpu = ProcStats.CpuSeconds(game.Id) - cpuStart;
            var rss = ProcStats.Memory(game.Id, "VmRSS:");
            var peak = ProcStats.Memory(game.Id, "VmHWM:");
            return (firstFrame.Task.Result, settleSeconds, idleCpu, rss, peak);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"startup: the game went away while measured ({ex.Message})" + ErrorTail(errors));
            return null;
        }
        finally
        {
            if (!game.HasExited) ProcStats.Terminate(game.Id);
            if (!game.WaitForExit(TimeSpan.FromSeconds(10))) game.Kill();
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static string ErrorTail(List<string> errors)
    {
        lock (errors)
            return errors.Count == 0 ? "" : "; its last words: " + string.Join(" | ", errors.TakeLast(3));
    }

    private static ProcessStartInfo Start(string command) =>
        command.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new ProcessStartInfo("dotnet") { ArgumentList = { command }, UseShellExecute = false }
            : new ProcessStartInfo(command) { UseShellExecute = false };

    /// <summary>The game built beside this bench: the same configuration under src/Turnabout.Desktop.</summary>
    private static string? FindGame()
    {
        var baseDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var framework = Path.GetFileName(baseDir);
        var configuration = Path.GetFileName(Path.GetDirectoryName(baseDir)) ?? "Debug";
        for (var dir = new DirectoryInfo(baseDir); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Turnabout.sln"))) continue;
            var output = Path.Combine(dir.FullName, "src", "Turnabout.Desktop", "bin", configuration, framework);
            var apphost = Path.Combine(output, OperatingSystem.IsWindows() ? "turnabout.exe" : "turnabout");
            if (File.Exists(apphost)) return apphost;
            var dll = Path.Combine(output, "turnabout.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }
}
