/*
 * Runs the game once per test through Start, which takes a screenshot on a fresh display and
 * returns the exit code, both output streams, the picture's size and the log's text as one Run.
 * The tests then compare these with what a terminal user should see. All of it is read into memory
 * before the temporary folder is deleted.
 */
using System.Diagnostics;
using Turnabout.EndToEnd.Driver;

namespace Turnabout.EndToEnd;

/// <summary>What the real program says on the terminal at start-up: nothing, unless the player must hear of it.</summary>
public class StartUpTests
{
    [SkippableFact]
    public void A_normal_start_prints_nothing_on_the_terminal()
    {
        var run = Start([]);

        // The error lines are joined because a list inside a tuple would be compared by reference,
        // not by content.
        Assert.Equal((0, "", ""), (run.Code, run.Output, string.Join('\n', run.Errors)));
        Assert.Equal((1280, 720), run.Shot);
    }

    [SkippableFact]
    public void A_window_larger_than_the_screen_is_fitted_to_it_and_said_so()
    {
        var run = Start(["--width", "99999", "--height", "99999"]);

        Assert.Equal(0, run.Code);
        // The picture's size shows that the window was really fitted, whatever the message claims.
        Assert.Equal((VirtualDisplay.ScreenWidth, VirtualDisplay.ScreenHeight), run.Shot);
        // Single fails on no line as well as on several, so the notice must appear exactly once.
        var line = Assert.Single(run.Errors);
        Assert.Equal($"Window: 99999x99999 does not fit the screen ({VirtualDisplay.ScreenWidth}x{VirtualDisplay.ScreenHeight}); " +
                     $"opened at {VirtualDisplay.ScreenWidth}x{VirtualDisplay.ScreenHeight}", line);
        Assert.Contains(line, run.Log);
    }

    /// <summary>
    /// Shot is the picture's width and height; Log is empty when the game wrote no log file.
    /// </summary>
    private sealed record Run(int Code, string Output, List<string> Errors, (int, int) Shot, string Log);

    private static Run Start(string[] extra)
    {
        Tools.Require();
        var folder = Directory.CreateTempSubdirectory("turnabout-start-").FullName;
        try
        {
            using var display = VirtualDisplay.Start();
            var shot = Path.Combine(folder, "shot.png");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Tools.GameDll, "--data-dir", Path.Combine(folder, "data"), "--screenshot", shot, "--frames", "30" }.Concat(extra))
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display.Name;
            psi.Environment["XDG_STATE_HOME"] = Path.Combine(folder, "state");
            // A value inherited from the developer's shell must not reach the game, which is given
            // its folder by argument.
            psi.Environment.Remove("TURNABOUT_DATA_DIR");
            using var game = Process.Start(psi)!;
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            if (!game.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                game.Kill(entireProcessTree: true);
                // The finally block still removes the folder after this throw.
                throw new TimeoutException("the game did not finish its screenshot");
            }
            game.WaitForExit();
            // The sound library's own chatter without a sound card is not ours to judge here.
            var ours = errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("ALSA lib ", StringComparison.Ordinal)).ToList();
            var picture = Png.Read(shot);
            // Lies under the XDG_STATE_HOME set above, so it holds this run's lines only.
            var log = Path.Combine(folder, "state", "turnabout", "turnabout.log");
            return new Run(game.ExitCode, output.Result, ours, (picture.Width, picture.Height), File.Exists(log) ? File.ReadAllText(log) : "");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
