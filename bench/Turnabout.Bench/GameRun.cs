using System.Diagnostics;
using System.Globalization;

namespace Turnabout.Bench;

/// <summary>
/// One launch of the built game under the current display, with a fresh data folder and a
/// fixed seed; its output lines are kept for the bench to wait on. Disposing ends it.
/// </summary>
public sealed class GameRun : IDisposable
{
    // a safety net: every bench ends the game itself once it has its figures
    private const double ExitAfterSeconds = 300;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "turnabout-bench-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> output = new();
    private readonly List<string> errors = new();
    private readonly Process process;

    public GameRun(string command, IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = command.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new ProcessStartInfo("dotnet") { ArgumentList = { command } }
            : new ProcessStartInfo(command);
        info.UseShellExecute = false;
        foreach (var a in new[] { "--data-dir", dataDir, "--seed", "1", "--exit-after", ExitAfterSeconds.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        foreach (var a in arguments) info.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) info.Environment[k] = v;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;

        process = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output)
            {
                output.Add(e.Data);
                Monitor.PulseAll(output);
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;

    /// <summary>The first output line starting with <paramref name="prefix"/>, or null if none came in time.</summary>
    public string? WaitForLine(string prefix, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (output)
        {
            while (true)
            {
                var line = output.Find(l => l.StartsWith(prefix, StringComparison.Ordinal));
                if (line != null) return line;
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || process.HasExited) return null;
                Monitor.Wait(output, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }
    }

    /// <summary>"; its last words: …" from its error output, or "" when it said nothing.</summary>
    public string ErrorTail()
    {
        lock (errors)
        {
            // the sound library's complaints about a missing card say nothing about the game
            var said = errors.Where(e => !e.StartsWith("ALSA lib", StringComparison.Ordinal)).TakeLast(3).ToList();
            return said.Count == 0 ? "" : "; its last words: " + string.Join(" | ", said);
        }
    }

    /// <summary>Milliseconds the game takes to end after its window is asked to close; null where that could not be asked or it did not end.</summary>
    public double? RequestClose(TimeSpan patience) => CloseRequest.Time(process, patience);

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) ProcStats.Terminate(process.Id);
            if (!process.WaitForExit(TimeSpan.FromSeconds(10))) process.Kill();
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Why the game cannot be launched here (no display, not Linux), or null.</summary>
    public static string? CannotLaunch()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "needs a display; run it under xvfb-run";
        if (!OperatingSystem.IsLinux()) return "reads /proc, so it runs on Linux only";
        return null;
    }

    /// <summary>The game to launch: the given path, else $TURNABOUT_GAME, else the one built beside this bench.</summary>
    public static string? Find(string? given) =>
        given ?? NonEmpty(Environment.GetEnvironmentVariable("TURNABOUT_GAME")) ?? FindBuilt();

    private static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    /// <summary>The game built beside this bench: the same configuration under src/Turnabout.Desktop.</summary>
    private static string? FindBuilt() => FindBeside(Path.Combine("src", "Turnabout.Desktop"), "turnabout");

    /// <summary>The bare window program built beside this bench, the floor of the start-up figures.</summary>
    public static string? FindBareWindow() => FindBeside(Path.Combine("bench", "Turnabout.BareWindow"), "bare-window");

    /// <summary>A program of the repository built in this bench's configuration: its apphost, else its dll.</summary>
    private static string? FindBeside(string project, string assembly)
    {
        var baseDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var framework = Path.GetFileName(baseDir);
        var configuration = Path.GetFileName(Path.GetDirectoryName(baseDir)) ?? "Debug";
        for (var dir = new DirectoryInfo(baseDir); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Turnabout.sln"))) continue;
            var built = Path.Combine(dir.FullName, project, "bin", configuration, framework);
            var apphost = Path.Combine(built, OperatingSystem.IsWindows() ? assembly + ".exe" : assembly);
            if (File.Exists(apphost)) return apphost;
            var dll = Path.Combine(built, assembly + ".dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }
}
