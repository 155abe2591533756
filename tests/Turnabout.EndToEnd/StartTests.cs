/*
 * Starts the real game and checks its exit code, its output and its answer to clicks and signals.
 * The test of many starts launches short screenshot runs one after another through Start, all on
 * one display but each with its own data folder, and gathers the faults of the whole series before
 * it asserts. The other tests drive a live window through GameSession, where the table must be
 * dealt before anything is clicked or signalled.
 */
using System.Diagnostics;
using System.Globalization;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>
/// The program starts every time, says nothing but its own lines, takes every quick click and
/// leaves politely when asked. Starts share one long-lived display on purpose: a fault that
/// shows only on a server that has already served other clients, as every desktop's has, is
/// invisible to a fresh server per start.
/// </summary>
public class StartTests
{
    /// <summary>
    /// Only the exact value "long" gives the 200 starts; an unset variable or any other value gives
    /// 40.
    /// </summary>
    private static int Starts => Environment.GetEnvironmentVariable("TURNABOUT_SOAK") == "long" ? 200 : 40;

    private readonly ITestOutputHelper output;
    public StartTests(ITestOutputHelper output) { this.output = output; }

    [SkippableFact]
    public void Many_starts_in_a_row_on_one_display_all_draw_their_table_and_print_only_our_own_lines()
    {
        Tools.Require();
        using var display = VirtualDisplay.Start();
        var folder = Directory.CreateTempSubdirectory("turnabout-starts-").FullName;
        try
        {
            var failures = new List<string>();
            for (var i = 0; i < Starts; i++)
            {
                var shot = Path.Combine(folder, $"shot{i}.png");
                var (code, stdout, stderr) = Start(display, folder, i, "--seed", "3", "--screenshot", shot, "--frames", "5");
                // Blank lines are dropped and the rest trimmed before the prefix is compared, so
                // indentation does not make a line foreign.
                var foreign = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                    .Where(l => !l.StartsWith("turnabout: ", StringComparison.Ordinal)).ToList();
                // A failed exit or a missing picture is reported with the whole of stderr, so
                // foreign lines are looked at only when both are in order.
                if (code != 0 || !File.Exists(shot))
                    failures.Add($"start {i + 1}: exit {code}{(File.Exists(shot) ? "" : ", no screenshot")}: {stderr.Trim()}");
                else if (foreign.Count > 0)
                    failures.Add($"start {i + 1}: {foreign.Count} line(s) not ours on stderr, first: {foreign[0]}");
                if (stdout.Trim().Length > 0) failures.Add($"start {i + 1}: printed on stdout: {stdout.Trim()}");
                File.Delete(shot);
            }
            output.WriteLine($"{Starts} starts, {failures.Count} failed");
            // Asserted after the loop, so one bad start does not hide how the later ones went.
            Assert.True(failures.Count == 0, string.Join('\n', failures));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (int Code, string Stdout, string Stderr) Start(VirtualDisplay display, string folder, int run, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Tools.GameDll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Path.Combine(folder, "data" + run.ToString(CultureInfo.InvariantCulture)));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("TURNABOUT_DATA_DIR");
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs; otherwise a full pipe could block the game
        // and the wait below would run out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // Killing the whole tree also ends child processes that could hold the pipe open and
            // keep stdout.Result waiting. The code -1 makes the caller count the start as failed.
            p.Kill(entireProcessTree: true);
            return (-1, stdout.Result, "did not finish within 120 s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [SkippableFact]
    public void Press_and_release_back_to_back_still_make_a_tap_every_time()
    {
        using var game = GameSession.Start(output, seed: 5);
        var dealt = game.WaitDealt();
        game.WaitForRest();
        var stock = dealt["DrawPile"].Count;
        const int clicks = 5;
        for (var i = 0; i < clicks; i++)
        {
            var after = game.QuickClick(GameSession.Stock);
            // Checked after each click, so a lost or doubled one fails at once: from a stock of
            // 24, the third click (i = 2) must leave 21.
            Assert.Equal(stock - (i + 1), after["DrawPile"].Count);
            game.WaitForRest();
        }
    }

    /// <summary>
    /// Each entry is one run of the theory: the number is what gets sent, the name only labels the
    /// messages.
    /// </summary>
    public static TheoryData<int, string> Signals => new()
    {
        { 15, "SIGTERM" },
        { 2, "SIGINT" },
    };

    [SkippableTheory]
    [MemberData(nameof(Signals))]
    public void A_termination_signal_closes_the_window_and_exits_with_0_within_a_second(int signal, string name)
    {
        using var game = GameSession.Start(output, seed: 6);
        game.WaitDealt();
        // A card is drawn first, so the signal reaches a game in play and not an untouched deal.
        game.Tap(GameSession.Stock);
        var (code, took) = game.Signal(signal);
        output.WriteLine($"{name}: exit {code} after {took.TotalMilliseconds:0} ms");
        // A process ended by an unhandled signal reports 128 plus its number, 143 for 15, so 0
        // shows that the game closed itself.
        Assert.Equal(0, code);
        Assert.True(took < TimeSpan.FromSeconds(1), $"{name} took {took.TotalMilliseconds:0} ms to end the game");
    }
}
