/*
 * Runs the game as a child process on a virtual display and checks its exit code, its two output
 * streams and what it left on disk. Run creates a temporary folder, points the game's data and
 * state into it, waits for the exit and hands everything back in a Result. The Result then owns
 * the folder, so a test must finish looking at files before disposing it.
 */
using System.Diagnostics;
using Turnabout.EndToEnd.Driver;

namespace Turnabout.EndToEnd;

/// <summary>
/// A file named on the command line that the game could not write is one line and exit code 2,
/// before anything starts: no window, no data folder, no log.
/// </summary>
public class CommandLineTests
{
    /// <summary>
    /// {folder} stands for the temporary folder, which does not exist yet when the cases are
    /// listed; Run fills it in. /dev/full can be opened, but every write to it fails for lack of
    /// space.
    /// </summary>
    public static TheoryData<string, string> Unwritable => new()
    {
        { "--state-log", "/proc/version" },
        { "--state-log", "/dev/full" },
        { "--screenshot", "{folder}/shot" },
        { "--screenshot", "/proc/shot.png" },
        { "--sprite-sheet", "/proc/sheet.png" },
        { "--sprite-sheet", "{folder}/sheet.txt" },
    };

    [SkippableTheory]
    [MemberData(nameof(Unwritable))]
    public void A_file_the_game_cannot_write_is_one_line_and_exit_code_2_before_any_window(string option, string path)
    {
        using var run = Run(option, path);
        Assert.Equal(2, run.Code);
        Assert.Equal("", run.Output);
        var line = Assert.Single(run.Errors);
        Assert.StartsWith($"turnabout: {option}: cannot write {run.Path} (", line);
        Assert.False(Directory.Exists(run.Data), "the game started: its data folder was made");
        Assert.False(Directory.Exists(run.State), "the game started: its log was begun");
        // Limited to paths inside the temporary folder, because a target such as /proc/version
        // exists whatever the game does.
        Assert.False(File.Exists(run.Path) && run.Path.StartsWith(run.Folder, StringComparison.Ordinal), "the try left a file behind");
    }

    [SkippableFact]
    public void A_screenshot_named_in_capitals_is_written()
    {
        using var run = Run("--screenshot", "{folder}/shot.PNG", "--frames", "5");
        Assert.Equal(0, run.Code);
        var picture = Png.Read(run.Path);
        Assert.True(picture.Width > 0);
    }

    private sealed record Result(int Code, string Output, List<string> Errors, string Path, string Folder, string Data, string State) : IDisposable
    {
        public void Dispose()
        {
            // A folder that cannot be removed for an I/O reason does not turn a passed test into a
            // failed one; other exceptions still come through.
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        }
    }

    private static Result Run(string option, string path, params string[] extra)
    {
        Tools.Require();
        var folder = Directory.CreateTempSubdirectory("turnabout-cli-").FullName;
        try
        {
            using var display = VirtualDisplay.Start();
            path = path.Replace("{folder}", folder, StringComparison.Ordinal);
            // Neither folder is created here, so finding one afterwards proves that the game made
            // it.
            var data = Path.Combine(folder, "data");
            var state = Path.Combine(folder, "state");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Tools.GameDll, "--data-dir", data, option, path }.Concat(extra)) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display.Name;
            psi.Environment["XDG_STATE_HOME"] = state;
            // Keeps a value inherited from the shell that runs the tests from reaching the game.
            psi.Environment.Remove("TURNABOUT_DATA_DIR");
            using var game = Process.Start(psi)!;
            // Both streams are read while the game runs; otherwise a full pipe would block it and
            // the wait below would time out.
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            if (!game.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                game.Kill(entireProcessTree: true);
                throw new TimeoutException($"the game with {option} {path} did not end");
            }
            game.WaitForExit();
            // Sound library messages are dropped so that only the game's own lines are counted.
            // One line ending in a newline splits in two, and the empty second piece is removed,
            // leaving one.
            var ours = errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("ALSA lib ", StringComparison.Ordinal)).ToList();
            return new Result(game.ExitCode, output.Result, ours, path, folder, data, state);
        }
        catch
        {
            // No Result reaches the caller on this path, so the folder must be deleted here.
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }
}
