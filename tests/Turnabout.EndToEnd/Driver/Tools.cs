using System.Diagnostics;
using System.Reflection;

namespace Turnabout.EndToEnd.Driver;

/// <summary>The programs these tests drive; a missing one skips the test with its name, never passes it.</summary>
public static class Tools
{
    public static string GameDll { get; } =
        typeof(Tools).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GameDll").Value!;

    /// <summary>Skips the calling test unless Xvfb, xdotool and Xlib are all here; fails if the game was not built.</summary>
    public static void Require()
    {
        var missing = new List<string>();
        foreach (var tool in new[] { "Xvfb", "xdotool" })
            if (Which(tool) == null) missing.Add(tool);
        if (!X11.Available) missing.Add("libX11");
        Skip.If(missing.Count > 0, $"needs {string.Join(" and ", missing)} (installed by .ci/run)");
        Assert.True(File.Exists(GameDll), $"the game is not built at {GameDll}");
    }

    public static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Runs a short command to its end (bounded) and returns its output; throws on a non-zero exit.</summary>
    public static string Run(string file, IEnumerable<string> args, IDictionary<string, string>? env = null, double timeoutSeconds = 30)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', psi.ArgumentList)} did not finish in {timeoutSeconds} s");
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', psi.ArgumentList)} exited with {p.ExitCode}: {stderr.Result.Trim()}");
        return stdout.Result;
    }
}
