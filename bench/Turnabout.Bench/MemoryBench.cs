using System.Globalization;

namespace Turnabout.Bench;

/// <summary>
/// Resident memory and the managed heap of the real game before and after it plays a number
/// of seeded games inside its own process (undrawn, at full speed, each one won at the end),
/// so that anything a game leaves behind shows as growth.
/// </summary>
public static class MemoryBench
{
    // the growth that matters is the first fifty's: after them it levels off
    public const int DefaultGames = 50;

    public static int Run(IReadOnlyList<string> args)
    {
        if (Flags.Parse("memory", args, "games:count", "game:path") is not { } flags) return 2;
        var games = flags.Count("games", DefaultGames);
        if (GameRun.CannotLaunch() is { } why)
        {
            Console.Error.WriteLine("memory: " + why);
            return 1;
        }
        if (GameRun.Find(flags.Text("game")) is not { } command)
        {
            Console.Error.WriteLine("memory: cannot find the built game; build src/Turnabout.Desktop or pass --game PATH");
            return 1;
        }
        Console.WriteLine($"memory: game {command}, {games} games");

        using var game = new GameRun(command, ["--play-games", games.ToString(CultureInfo.InvariantCulture)]);
        var before = game.WaitForLine("play-games before ", TimeSpan.FromSeconds(60));
        var after = before == null ? null : game.WaitForLine("play-games after ", TimeSpan.FromSeconds(240));
        if (before == null || after == null)
        {
            Console.Error.WriteLine("memory: the game did not report its games" + game.ErrorTail());
            return 1;
        }
        // the table it deals afterwards settles, then the outside view of the same figure
        Thread.Sleep(TimeSpan.FromSeconds(2));
        long outsideRss, peak;
        try
        {
            outsideRss = ProcStats.Memory(game.Id, "VmRSS:");
            peak = ProcStats.Memory(game.Id, "VmHWM:");
        }
        catch (IOException)
        {
            Console.Error.WriteLine("memory: the game went away after its games" + game.ErrorTail());
            return 1;
        }

        var b = Fields(before);
        var a = Fields(after);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"before: VmRSS {Mib(b["rss"]):0.0} MiB, GC heap {Mib(b["heap"]):0.0} MiB ({Mib(b["live"]):0.0} MiB live after a full collection)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"after {a["games"]} games ({a["won"]} won, {a["faults"]} faults, {a["seconds"]} s): VmRSS {Mib(a["rss"]):0.0} MiB " +
            $"({Mib(a["rss"]) - Mib(b["rss"]):+0.0;-0.0} MiB), GC heap {Mib(a["heap"]):0.0} MiB ({Mib(a["live"]):0.0} MiB live, " +
            $"{Mib(a["live"]) - Mib(b["live"]):+0.00;-0.00} MiB){Committed(b, a)}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seen from outside 2 s later: VmRSS {StartupBench.Mib(outsideRss):0.0} MiB, peak {StartupBench.Mib(peak):0.0} MiB"));
        Summary.Add($"VmRSS before / after {games} games", string.Create(CultureInfo.InvariantCulture,
            $"{Mib(b["rss"]):0.0} / {Mib(a["rss"]):0.0} MiB"));
        Summary.Add($"VmRSS growth over {games} games", string.Create(CultureInfo.InvariantCulture,
            $"{Mib(a["rss"]) - Mib(b["rss"]):+0.0;-0.0} MiB"));
        Summary.Add($"GC heap live before / after {games} games", string.Create(CultureInfo.InvariantCulture,
            $"{Mib(b["live"]):0.00} / {Mib(a["live"]):0.00} MiB"));
        return 0;
    }

    // an older build does not say it
    private static string Committed(Dictionary<string, string> before, Dictionary<string, string> after) =>
        before.TryGetValue("committed", out var b) && after.TryGetValue("committed", out var a)
            ? string.Create(CultureInfo.InvariantCulture, $", committed by the collector {Mib(b):0.0} -> {Mib(a):0.0} MiB")
            : "";

    private static double Mib(string bytes) => StartupBench.Mib(long.Parse(bytes, CultureInfo.InvariantCulture));

    /// <summary>The "key=value" words of a line.</summary>
    private static Dictionary<string, string> Fields(string line) =>
        line.Split(' ').Where(w => w.Contains('=')).Select(w => w.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
}
