/*
 * Picks a bench from the first command-line word, hands it the remaining words and returns its
 * result as the process's exit code. Main first settles the name, then handles help, the run of
 * them all, the solver and a single named bench, in that order. With no words at all it runs each
 * entry of the Benches table and ends with the summary the benches filled through Summary.Add as
 * they went. Exit code 2 marks a command line that was refused, 1 a bench that gave no figures.
 */
namespace Turnabout.Bench;

/// <summary>Benchmarks: each prints figures to compare with the last run; none passes or fails.</summary>
public static class Program
{
    private const string Usage =
        """
        usage: Turnabout.Bench [BENCH [flags]]

          startup [--runs N] [--idle-seconds S] [--game PATH]
                                 time to the first frame cold and warm, idle CPU of the dealt table, RSS
                                 3 s after the table and the peaks, each beside a bare 1280x720 window's
          frames [--runs N] [--game PATH]
                                 frame time p50/p99 while the deal flies and while the win gathers the cards
          memory [--games N] [--game PATH]
                                 VmRSS and GC heap before and after N games (50) played inside the game
          screens [--runs N] [--seconds S] [--only TEXT] [--game PATH]
                                 CPU ticks over S seconds on each screen left open (consent, home,
                                 statistics, daily bonus, settings, store, Customize, directions,
                                 results, the table), reached by the game's own scripted taps
          logic [--seconds S]    moves per second through the table's tap logic, headless
          hints [--positions N]  how long a hint takes on positions of seeded play: p50/p99/max, and how
                                 often it fell back to the best move in sight
          solver [--deals N] [--seconds S] [--jobs N] [--first SEED] [--type GAMETYPE] [--draw 1|3]
                                 how many seeded deals of each game type and draw mode can be won
                                 (not part of all: 1,000 deals of six kinds take up to an hour and a half)
                                 [--states N] a budget in states instead of time, the same on any machine
                                 [--verdicts FILE] writes each deal's verdict; [--seeds FILE] solves only the
                                 deals a verdict file lists; [--check FILE] fails if a decided verdict flips
          all                    every bench above with its defaults, then a summary table (the default)

        The window benches launch the built game under $DISPLAY (run them under xvfb-run);
        --game or $TURNABOUT_GAME names another build.
        """;

    /// <summary>
    /// The key is the word typed on the command line, matched with its case, and the value returns
    /// an exit code, 0 for success. An entry added here can be run by name and also joins the run
    /// of them all; the usage text is separate and must be edited alongside.
    /// </summary>
    private static readonly Dictionary<string, Func<IReadOnlyList<string>, int>> Benches = new(StringComparer.Ordinal)
    {
        ["startup"] = StartupBench.Run,
        ["frames"] = FrameTimeBench.Run,
        ["memory"] = MemoryBench.Run,
        ["screens"] = ScreensBench.Run,
        ["logic"] = LogicBench.Run,
        ["hints"] = HintBench.Run,
    };

    public static int Main(string[] args)
    {
        var name = args.Length > 0 ? args[0] : "all";
        var rest = args.Skip(1).ToArray();
        // flags with no bench named are the start-up bench's, as they always were
        if (name.StartsWith('-') && name is not ("--help" or "-h"))
        {
            // The first word is itself a flag here, so the whole of args is passed on: "--runs 3"
            // reaches the start-up bench as both words, where the earlier Skip(1) would have lost
            // "--runs".
            name = "startup";
            rest = args;
        }
        if (name is "--help" or "-h")
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (name == "all")
        {
            if (rest.Length > 0)
            {
                Console.Error.WriteLine("all: takes no flags; run a bench by name to pass it some");
                return 2;
            }
            var failed = new List<string>();
            foreach (var (bench, run) in Benches)
            {
                Console.WriteLine($"== {bench}");
                // A non-zero code is only noted, so the benches after it still run and their
                // figures reach the summary; the exit code turns to 1 at the end.
                if (run([]) != 0) failed.Add(bench);
            }
            Summary.Print(Console.Out);
            if (failed.Count > 0) Console.WriteLine($"  (no figures from: {string.Join(", ", failed)})");
            return failed.Count == 0 ? 0 : 1;
        }
        // The solver is kept out of the table so that the loop above does not run it, which is why
        // its name needs a test of its own.
        if (name == "solver") return SolverBench.Run(rest);
        if (Benches.TryGetValue(name, out var one))
        {
            return one(rest);
        }
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
