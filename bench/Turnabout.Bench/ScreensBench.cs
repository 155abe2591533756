/*
 * Measures how much CPU the game uses while a screen is simply left open. Run walks the table of
 * screens, and for each run Measure starts a new game process, waits for its script to report the
 * end, lets the screen settle and takes the difference of two readings of the process's CPU time.
 * The median of a screen's runs is printed and added to the shared summary. A screen with no
 * successful run makes the exit code 1, but the remaining screens are still measured.
 */
using System.Globalization;

namespace Turnabout.Bench;

/// <summary>
/// CPU ticks (1/100 s) the game's process uses over a span of wall time on each screen a
/// player can leave open, reached through the game's own scripted taps in a fresh data folder
/// at the default 1280x720 window. It prints figures and judges nothing.
/// </summary>
public static class ScreensBench
{
    private const double DefaultSeconds = 10;
    /// <summary>
    /// Clears the two dialogs that a start in a fresh folder puts over home, consent first and then
    /// the daily bonus. Scripts that go further append their steps after "; ", so this one must not
    /// end in a separator.
    /// </summary>
    private const string ToHome = "tap ConsentAccept; wait 3; tap DailyBonusClose; wait 1";

    /// <summary>A screen: its name, the game's arguments, its script, and the seconds to let it settle after the script.</summary>
    private sealed record Screen(string Name, string[] Arguments, string Script, double Settle = 3);

    /// <summary>
    /// The names serve as labels in the output and as the text --only searches, so renaming one
    /// changes both. The results panel waits 14 s in place of 3 after its script, to be measured at
    /// rest.
    /// </summary>
    private static readonly Screen[] Screens =
    [
        new("consent dialog", ["--start", "home"], "wait 4"),
        new("home", ["--start", "home"], ToHome),
        new("statistics over home", ["--start", "home"], ToHome + "; tap SettingsButton"),
        new("daily bonus over home", ["--start", "home"], "tap ConsentAccept; wait 4"),
        new("settings panel", ["--start", "table"], "wait 2; tap SettingsButton"),
        new("coin store, coins falling", ["--start", "home"], ToHome + "; tap StoreButton"),
        new("Customize", ["--start", "home"], ToHome + "; tap CustomizeButton"),
        new("directions panel", ["--start", "home"], ToHome + "; tap NumberReverseButton"),
        new("results panel, at rest", ["--start", "table", "--deal", "finish", "--finish-after", "1"], "wait 1", Settle: 14),
        new("table, clock stopped", ["--start", "table"], "wait 4"),
    ];

    public static int Run(IReadOnlyList<string> args)
    {
        if (Flags.Parse("screens", args, "runs:count", "seconds:seconds", "only:text", "game:path") is not { } flags) return 2;
        var runs = flags.Count("runs", 1);
        var seconds = flags.Seconds("seconds", DefaultSeconds);
        var only = flags.Text("only");
        if (GameRun.CannotLaunch() is { } why)
        {
            Console.Error.WriteLine("screens: " + why);
            return 1;
        }
        if (GameRun.Find(flags.Text("game")) is not { } command)
        {
            Console.Error.WriteLine("screens: cannot find the built game; build src/Turnabout.Desktop or pass --game PATH");
            return 1;
        }
        Console.WriteLine($"screens: game {command}, ticks over {seconds:0.#} s, {runs} run(s) each");
        var failed = 0;
        foreach (var screen in Screens)
        {
            // Any part of a name matches, in either case: "home" selects home itself, the
            // statistics and the daily bonus.
            if (only != null && !screen.Name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            var ticks = new List<int>();
            // A failed run returns null and is left out, so the median rests on the runs that
            // succeeded.
            for (var run = 0; run < runs; run++)
                if (Measure(command, screen, seconds) is int t) ticks.Add(t);
            if (ticks.Count == 0)
            {
                failed++;
                continue;
            }
            var sorted = ticks.Order().ToList();
            // With an even count this takes the upper of the two middle values: 3, 5, 8, 9 gives
            // 8. Sorting a copy keeps the printed runs in the order they were measured.
            var median = sorted[sorted.Count / 2];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"screen {screen.Name,-28} ticks-per-{seconds:0.#}s {median,4}  (runs: {string.Join(' ', ticks)})"));
            Summary.Add($"ticks over {seconds:0.#} s: {screen.Name}", median.ToString(CultureInfo.InvariantCulture));
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Returns null, after printing why, when the script does not finish within 60 s or the process
    /// can no longer be read.
    /// </summary>
    private static int? Measure(string command, Screen screen, double seconds)
    {
        using var game = new GameRun(command, [.. screen.Arguments, "--script", screen.Script]);
        try
        {
            if (game.WaitForLine("script-done", TimeSpan.FromSeconds(60)) == null)
            {
                Console.Error.WriteLine($"screens: {screen.Name}: the script did not finish" + game.ErrorTail());
                return null;
            }
            Thread.Sleep(TimeSpan.FromSeconds(screen.Settle));
            // The reading counts CPU time since the process started, so it is taken after the
            // settling wait to keep start-up and script work out of the difference.
            var start = ProcStats.CpuSeconds(game.Id);
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            // CpuSeconds already returns seconds, so the factor is 100 whatever the system's own
            // tick rate: 0.25 s of CPU gives 25, and one core kept busy for 10 s gives 1000.
            return (int)Math.Round((ProcStats.CpuSeconds(game.Id) - start) * 100);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"screens: {screen.Name}: the game went away while measured ({ex.Message})" + game.ErrorTail());
            return null;
        }
    }
}
