using System.Globalization;

namespace Turnabout.Bench;

/// <summary>
/// Frame times in the real window while cards fly: the deal's 28 flights, and the win's
/// gathering of all 52 cards to the stock (a near-finished table, finished by the finish
/// button). The game writes each drawn frame's tick, draw and present time to a file; this
/// bench reads the two windows out of it and prints their median and 99th percentile.
/// </summary>
public static class FrameTimeBench
{
    private static readonly TimeSpan WindowLimit = TimeSpan.FromSeconds(60);

    public static int Run(IReadOnlyList<string> args)
    {
        if (Flags.Parse("frames", args, "runs:count", "game:path") is not { } flags) return 2;
        var runs = flags.Count("runs", 3);
        if (GameRun.CannotLaunch() is { } why)
        {
            Console.Error.WriteLine("frames: " + why);
            return 1;
        }
        if (GameRun.Find(flags.Text("game")) is not { } command)
        {
            Console.Error.WriteLine("frames: cannot find the built game; build src/Turnabout.Desktop or pass --game PATH");
            return 1;
        }
        Console.WriteLine($"frames: game {command}, {runs} run(s) of each window");

        var deal = new List<double>();
        var gather = new List<double>();
        for (var run = 1; run <= runs; run++)
        {
            var d = Window(command, "deal", [], FrameFile.DealWindow);
            if (d == null) return 1;
            var g = Window(command, "gather", ["--deal", "finish", "--finish-after", "1.5"], FrameFile.GatherWindow);
            if (g == null) return 1;
            Console.WriteLine($"run {run}: deal {Describe(d.Value.Ms, d.Value.Span)}; gather {Describe(g.Value.Ms, g.Value.Span)}");
            deal.AddRange(d.Value.Ms);
            gather.AddRange(g.Value.Ms);
        }
        Console.WriteLine($"all runs: deal {Describe(deal, null)}; gather {Describe(gather, null)}");
        Summary.Add("deal frame time p50 / p99", PairText(deal));
        Summary.Add("gather frame time p50 / p99", PairText(gather));
        return 0;
    }

    private static string PairText(List<double> ms) =>
        string.Create(CultureInfo.InvariantCulture, $"{Percentile(ms, 0.5):0.0} / {Percentile(ms, 0.99):0.0} ms ({ms.Count} frames)");

    private static string Describe(IReadOnlyList<double> ms, double? span) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{ms.Count} frames{(span is double s ? $" over {s:0.00} s" : "")}, p50 {Percentile(ms, 0.5):0.0} ms, p99 {Percentile(ms, 0.99):0.0} ms, max {ms.Max():0.0} ms");

    /// <summary>Nearest rank: the smallest value with at least that share of the values at or below it.</summary>
    public static double Percentile(IReadOnlyList<double> values, double share)
    {
        var sorted = values.Order().ToList();
        var rank = (int)Math.Ceiling(share * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    private static (List<double> Ms, double Span)? Window(string command, string what, string[] extra,
        Func<IReadOnlyList<string>, FrameFile.Frames?> pick)
    {
        var file = Path.Combine(Path.GetTempPath(), $"turnabout-frames-{Guid.NewGuid():N}.txt");
        try
        {
            using var game = new GameRun(command, ["--frame-times", file, .. extra]);
            var deadline = DateTime.UtcNow + WindowLimit;
            while (DateTime.UtcNow < deadline && !game.HasExited)
            {
                Thread.Sleep(200);
                if (pick(FrameFile.ReadLines(file)) is { } frames) return (frames.Ms, frames.Span);
            }
            Console.Error.WriteLine($"frames: the {what} window never closed in the frame-time file" + game.ErrorTail());
            return null;
        }
        finally
        {
            try { File.Delete(file); }
            catch (IOException) { }
        }
    }
}

/// <summary>
/// The game's frame-time file: "frame START-S MS FLIGHTS" for each drawn frame (FLIGHTS is the
/// number of cards still flying after its tick), and "phase win" before the frame whose tick
/// brought up the results panel.
/// </summary>
public static class FrameFile
{
    public readonly record struct Frames(List<double> Ms, double Span);

    /// <summary>The complete lines written so far (a half-written last line is left out).</summary>
    public static IReadOnlyList<string> ReadLines(string path)
    {
        if (!File.Exists(path)) return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var text = new StreamReader(stream).ReadToEnd();
        var lines = text.Split('\n');
        return lines[..^1];
    }

    /// <summary>From the first frame with a card flying up to the frame that landed the last of them.</summary>
    public static Frames? DealWindow(IReadOnlyList<string> lines) => Flights(lines, 0);

    /// <summary>From the frame whose tick won the game up to the frame that landed the last gathered card.</summary>
    public static Frames? GatherWindow(IReadOnlyList<string> lines)
    {
        var win = -1;
        for (var i = 0; i < lines.Count; i++)
            if (lines[i] == "phase win") { win = i; break; }
        return win < 0 ? null : Flights(lines, win + 1);
    }

    private static Frames? Flights(IReadOnlyList<string> lines, int from)
    {
        var ms = new List<double>();
        double first = 0;
        for (var i = from; i < lines.Count; i++)
        {
            var parts = lines[i].Split(' ');
            if (parts.Length != 4 || parts[0] != "frame") continue;
            var start = double.Parse(parts[1], CultureInfo.InvariantCulture);
            var frameMs = double.Parse(parts[2], CultureInfo.InvariantCulture);
            var flying = int.Parse(parts[3], CultureInfo.InvariantCulture);
            if (ms.Count == 0)
            {
                // the gather's first frame is the win itself; before the deal, frames with nothing flying do not count
                if (flying == 0 && from == 0) continue;
                first = start;
            }
            ms.Add(frameMs);
            if (flying == 0) return new Frames(ms, start - first);
        }
        return null;
    }
}
