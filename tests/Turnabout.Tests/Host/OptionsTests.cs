/*
 * Checks which command lines Options.Parse accepts, what each one sets and how the rest are
 * refused. Accepted lines go through Changed, which lists the settings that differ from an empty
 * command line, so a case also fails when an option alters a listed setting it did not name.
 * Refusals are OptionsError, thrown by Parse for the words themselves and by CheckFiles, called
 * afterwards on the parsed options, for output paths that cannot be written. For those, Lay builds
 * what lies at the path and Text reads it before and after the check. WindowFit.Fit and the usage
 * text are tested on their own.
 */
using System.Globalization;
using Turnabout.Desktop.Host;

namespace Turnabout.Tests.Host;

public class OptionsTests
{
    /// <summary>Every setting that differs from the defaults, in a fixed order.</summary>
    private static string Changed(Options o)
    {
        // The baseline is a parse of no arguments, not a list of literals, so a changed default
        // leaves the expected strings below as they are unless a case passes the old or the new
        // default explicitly.
        var d = Options.Parse([]);
        var parts = new List<string>();
        void Add(string name, object? value, object? fallback)
        {
            // Both sides are boxed, and Equals compares them by value and copes with null. An
            // option given its own default therefore leaves no trace: "--ads normal" yields an
            // empty string. The invariant culture keeps 2.5 from printing as "2,5" on some
            // machines.
            if (!Equals(value, fallback)) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{name}={value}"));
        }
        // The order of these calls, not that of the command line, sets the order in the result:
        // "--play-games=1 --seed 9" is expected as "seed=9 play-games=1". A setting shows up in
        // the result only if it has a call here, so a new option needs one before the cases below
        // can notice it.
        Add("data-dir", o.DataDir, d.DataDir);
        Add("seed", o.Seed, d.Seed);
        Add("width", o.Width, d.Width);
        Add("height", o.Height, d.Height);
        Add("draw", o.Draw, d.Draw);
        Add("type", o.GameType, d.GameType);
        Add("icon", o.Icon, d.Icon);
        Add("screenshot", o.Screenshot, d.Screenshot);
        Add("frames", o.Frames, d.Frames);
        Add("sprite-sheet", o.SpriteSheet, d.SpriteSheet);
        Add("state-log", o.StateLog, d.StateLog);
        Add("deal", o.Deal, d.Deal);
        Add("ads", o.AdsMode, d.AdsMode);
        Add("ad-key", o.AdKey, d.AdKey);
        Add("help", o.Help, d.Help);
        Add("verbose", o.Verbose, d.Verbose);
        Add("report-first-frame", o.ReportFirstFrame, d.ReportFirstFrame);
        Add("exit-after", o.ExitAfterSeconds, d.ExitAfterSeconds);
        Add("frame-times", o.FrameTimes, d.FrameTimes);
        Add("finish-after", o.FinishAfterSeconds, d.FinishAfterSeconds);
        Add("play-games", o.PlayGames, d.PlayGames);
        Add("days-ahead", o.DaysAhead, d.DaysAhead);
        return string.Join(' ', parts);
    }

    /// <summary>
    /// There is no quoting, so a value with a blank in it, or an empty one after a space, cannot be
    /// written this way; cases that need those pass an array instead, as Bad does.
    /// </summary>
    private static string[] Words(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void The_defaults_are_a_1280_by_720_window_and_60_screenshot_frames()
    {
        var o = Options.Parse([]);
        Assert.Equal((1280, 720, 60, "normal"), (o.Width, o.Height, o.Frames, o.AdsMode));
        // Null stands for "no seed given", which keeps it apart from any number that could be
        // asked for.
        Assert.Null(o.Seed);
        Assert.Null(o.Screenshot);
        // Zero can only mean that the option was absent, since "--play-games 0" on the command
        // line is refused.
        Assert.Equal(0, o.PlayGames);
    }

    /// <summary>
    /// Each pair is a command line and the text Changed must give for it. A value may follow a
    /// space or an '=', and a repeated option takes its last value. The word after an option is its
    /// value even when it starts with a dash, so "--seed -2147483648" works. That number and
    /// 2147483647 are the ends of the 32-bit range, and 480 by 270 is the smallest size accepted.
    /// </summary>
    public static TheoryData<string, string> Good => new()
    {
        { "--seed 42", "seed=42" },
        { "--seed=-7", "seed=-7" },
        { "--seed +3", "seed=3" },
        { "--seed 1 --seed 2", "seed=2" },
        { "--width 1920 --height 1080", "width=1920 height=1080" },
        // a size beyond the screen is fitted to it when the window opens
        { "--width=99999 --height=20000", "width=99999 height=20000" },
        { "--width 480 --height 270", "width=480 height=270" },
        { "--seed -2147483648", "seed=-2147483648" },
        { "--seed 2147483647", "seed=2147483647" },
        { "--draw 3", "draw=3" },
        { "--draw=1", "draw=1" },
        { "--type ColorReverse", "type=ColorReverse" },
        { "--icon /tmp/i.png", "icon=/tmp/i.png" },
        { "--type=DoubleReverse --type NumberReverse", "type=NumberReverse" },
        { "--screenshot shot.png", "screenshot=shot.png" },
        { "--screenshot a.png --frames 5", "screenshot=a.png frames=5" },
        { "--frames=1 --screenshot=a.png", "screenshot=a.png frames=1" },
        { "--data-dir /tmp/x", "data-dir=/tmp/x" },
        // only the first '=' splits name from value
        { "--data-dir=/tmp/a=b", "data-dir=/tmp/a=b" },
        { "--sprite-sheet sheet.png --state-log state.txt", "sprite-sheet=sheet.png state-log=state.txt" },
        { "--deal finish", "deal=finish" },
        { "--ads never-loads", "ads=never-loads" },
        { "--ads=fails-to-show", "ads=fails-to-show" },
        { "--ads normal", "" },
        { "--ad-key not-checked-here", "ad-key=not-checked-here" },
        { "--help", "help=True" },
        { "--verbose", "verbose=True" },
        { "-h", "help=True" },
        // help wins over anything else on the line, even what would be refused
        { "--bogus --help", "help=True" },
        { "--width 0 -h --seed x", "help=True" },
        { "--seed --help", "help=True" },
        { "--report-first-frame --exit-after 2.5", "report-first-frame=True exit-after=2.5" },
        { "--exit-after=1e1", "exit-after=10" },
        { "--frame-times frames.txt", "frame-times=frames.txt" },
        { "--finish-after 1.5", "finish-after=1.5" },
        { "--finish-after=0", "finish-after=0" },
        { "--play-games 100", "play-games=100" },
        { "--play-games=1 --seed 9", "seed=9 play-games=1" },
        { "--days-ahead 1", "days-ahead=1" },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void A_good_command_line_sets_what_it_names_and_nothing_else(string line, string changed) =>
        Assert.Equal(changed, Changed(Options.Parse(Words(line))));

    /// <summary>
    /// Each pair is an argument array and a piece of the message it must cause. Several values sit
    /// just past a limit: 479 and 269 are one pixel short, and 99999999999 is whole but does not
    /// fit in 32 bits, so it gets the same message as "abc". NaN and Infinity are valid text for a
    /// double, so parsing the number is not enough to refuse them. The two timing options differ at
    /// zero: --exit-after refuses it, while --finish-after takes it. The --frames rule cannot
    /// depend on order, because "--frames=1 --screenshot=a.png" is a good line.
    /// </summary>
    public static TheoryData<string[], string> Bad => new()
    {
        { ["--bogus"], "unknown option '--bogus'" },
        { ["-x"], "unknown option '-x'" },
        { ["--bogus=1"], "unknown option '--bogus=1'" },
        { ["stray"], "unexpected argument 'stray'" },
        { ["--seed", "1", "2"], "unexpected argument '2'" },
        { ["--seed"], "--seed needs a value" },
        { ["--data-dir"], "--data-dir needs a value" },
        { ["--frame-times"], "--frame-times needs a value" },
        { ["--screenshot", "a.png", "--frames"], "--frames needs a value" },
        { ["--seed", "abc"], "--seed needs a whole number, not 'abc'" },
        { ["--seed", "1.5"], "--seed needs a whole number" },
        { ["--seed", "99999999999"], "--seed needs a whole number" },
        // a missing value does not swallow the next option silently
        { ["--seed", "--width", "800"], "--seed needs a whole number, not '--width'" },
        { ["--width="], "--width needs a whole number, not ''" },
        { ["--height", "tall"], "--height needs a whole number" },
        { ["--width", "0"], "--width takes 480 pixels or more (a window larger than the screen is fitted to it), not 0" },
        { ["--width", "-5"], "--width takes 480 pixels or more" },
        { ["--width", "479"], "not 479" },
        { ["--height", "269"], "--height takes 270 pixels or more" },
        { ["--height=-1"], "--height takes 270 pixels or more" },
        { ["--draw", "2"], "--draw takes 1 or 3, not '2'" },
        { ["--draw="], "--draw takes 1 or 3" },
        // the names are the stored ones, case and all
        { ["--type", "colorreverse"], "--type takes NumberReverse, ColorReverse, DoubleReverse, not 'colorreverse'" },
        { ["--type"], "--type needs a value" },
        { ["--frames", "5"], "--frames only goes with --screenshot" },
        { ["--screenshot", "a.png", "--frames", "0"], "--frames needs at least 1, not 0" },
        { ["--screenshot", "a.png", "--frames", "-3"], "--frames needs at least 1" },
        { ["--screenshot="], "--screenshot needs a non-empty value" },
        { ["--data-dir", "  "], "--data-dir needs a non-empty value" },
        { ["--ad-key", ""], "--ad-key needs a non-empty value" },
        { ["--deal", "start"], "--deal takes 'finish', not 'start'" },
        { ["--ads", "sometimes"], "--ads takes normal, never-loads or fails-to-show, not 'sometimes'" },
        { ["--help=yes"], "--help takes no value" },
        { ["--verbose=1"], "--verbose takes no value" },
        { ["--report-first-frame=1"], "--report-first-frame takes no value" },
        { ["--exit-after", "0"], "--exit-after needs a positive number of seconds, not '0'" },
        { ["--exit-after", "-1"], "--exit-after needs a positive number" },
        { ["--exit-after", "NaN"], "--exit-after needs a positive number" },
        { ["--exit-after", "Infinity"], "--exit-after needs a positive number" },
        { ["--finish-after", "-1"], "--finish-after needs a number of seconds, not '-1'" },
        { ["--finish-after", "NaN"], "--finish-after needs a number of seconds" },
        { ["--finish-after", "soon"], "--finish-after needs a number of seconds" },
        { ["--play-games", "0"], "--play-games needs at least 1, not 0" },
        { ["--play-games", "many"], "--play-games needs a whole number" },
        { ["--days-ahead", "-1"], "--days-ahead needs 0 to 3650 days, not -1" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_bad_command_line_is_refused_with_a_message_that_names_the_fault(string[] args, string message)
    {
        // Assert.Throws wants exactly this type, so a FormatException or OverflowException leaking
        // out of number parsing fails the case.
        var error = Assert.Throws<OptionsError>(() => Options.Parse(args));
        Assert.Contains(message, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>
    /// Content for files that exist before the check; it must still be there afterwards, which
    /// shows that trying a file neither truncates nor appends to it.
    /// </summary>
    private const string Kept = "kept lines\n";

    /// <summary>Each case names the option, lays out what lies at the path (in a fresh folder) and gives the path; null: writable.</summary>
    public static TheoryData<string, string, string?> OutputCases => new()
    {
        { "--state-log", "new folder/state.txt", null },
        { "--state-log", "existing", null },
        { "--state-log", "under a plain file", "a part of its path is a file, not a folder" },
        { "--state-log", "folder", "it is a folder" },
        { "--state-log", "read-only", "it is read-only" },
        { "--state-log", "/proc/version", "it is read-only" },
        { "--state-log", "/dev/full", "it is a device, not a regular file" },
        { "--state-log", "named pipe", "it is a named pipe, not a regular file" },
        { "--state-log", "dangling link", "it is a symbolic link to nothing" },
        { "--frame-times", "under a plain file", "a part of its path is a file, not a folder" },
        { "--frame-times", "new folder/times.txt", null },
        { "--screenshot", "shot.png", null },
        { "--screenshot", "shot.PNG", null },
        { "--screenshot", "shot.jpg", "its name must end in .png" },
        { "--screenshot", "shot", "its name must end in .png" },
        { "--screenshot", "/proc/shot.png", "no file can be made in /proc: " },
        { "--screenshot", "existing.png", null },
        { "--sprite-sheet", "read-only.png", "it is read-only" },
        { "--sprite-sheet", "/dev/full", "its name must end in .png" },
        { "--sprite-sheet", "new folder/sheet.png", null },
        { "--icon", "folder.png", "it is a folder" },
    };

    [Theory]
    [MemberData(nameof(OutputCases))]
    public void Files_the_game_writes_to_are_tried_before_the_window_opens_and_left_as_they_were(string option, string what, string? problem)
    {
        using var folder = new Storage.TempFolder();
        var path = Lay(folder, what);
        // Null when there is nothing to read. For a new path the final comparison is then null
        // against null, which fails if the check leaves its trial file behind.
        var before = Text(path);
        // This stands outside Assert.Throws on purpose: Parse must accept even an unusable path,
        // and the refusal has to come from CheckFiles.
        var options = Options.Parse([option, path]);
        if (problem == null)
        {
            // There is nothing to assert on the result; an exception here fails the case.
            options.CheckFiles();
        }
        else
        {
            var error = Assert.Throws<OptionsError>(options.CheckFiles);
            // The closing bracket is left out of the prefix because the /proc case goes on after
            // its colon with a reason that is not spelled out here. The end is checked separately.
            Assert.StartsWith($"{option}: cannot write {path} ({problem}", error.Message);
            Assert.EndsWith(")", error.Message);
            Assert.DoesNotContain('\n', error.Message);
        }
        // tried, not written: a file made for the try is gone, one that was there is untouched
        Assert.Equal(before, Text(path));
    }

    // only a plain file of the folder is read: a pipe would hold the read, /proc and /dev are not ours
    private static string? Text(string path)
    {
        // The pipe is known only by the file name that Lay gives it, so the two must change
        // together. Folders are left out because reading one throws an exception that the filter
        // below does not catch.
        if (path.StartsWith("/proc/", StringComparison.Ordinal) || path.StartsWith("/dev/", StringComparison.Ordinal)
            || Path.GetFileName(path) == "named pipe" || Directory.Exists(path)) return null;
        // Two exceptions mean "nothing there": a missing file, and a missing parent as with "new
        // folder/state.txt". Other failures pass through and fail the test.
        try { return File.ReadAllText(path); }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException) { return null; }
    }

    private static string Lay(Storage.TempFolder folder, string what)
    {
        // Absolute names are system paths used as they are, with nothing created for them.
        if (what.StartsWith('/')) return what;
        var path = folder.File(what);
        // Names without a case here, such as "shot.png" or "new folder/times.txt", create nothing:
        // the option gets a path where no file exists yet.
        switch (what)
        {
            case "existing" or "existing.png":
                File.WriteAllText(path, Kept);
                break;
            case "read-only" or "read-only.png":
                File.WriteAllText(path, Kept);
                // The content has to be written first, as the mode then takes away the right to
                // write. Unix file modes are not supported on Windows, hence the guard.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            case "under a plain file":
                File.WriteAllText(path, "");
                // The file itself takes the place of a parent folder, so the returned path can
                // never be created.
                return Path.Combine(path, "out.txt");
            case "folder" or "folder.png":
                Directory.CreateDirectory(path);
                break;
            case "named pipe":
                // 0x1B6 is octal 666, read and write for everyone before the umask applies; C# has
                // no octal literals. mkfifo returns 0 on success, so a failed setup stops here and
                // is not mistaken for a wrong message.
                Assert.Equal(0, mkfifo(path, 0x1B6));
                break;
            case "dangling link":
                // Nothing creates "gone", so the link exists while its target does not.
                File.CreateSymbolicLink(path, folder.File("gone"));
                break;
        }
        return path;
    }

    /// <summary>
    /// Called directly because the .NET file classes have no method that creates a named pipe at a
    /// path.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);

    /// <summary>
    /// Each side is limited by itself and the proportions are not kept: 3000x600 on a 1920x1080
    /// screen becomes 1920x600. On a 400x240 screen the lower bound of 480x270 wins over the screen
    /// size, and the result still counts as clamped because it is less than the 1280x720 asked for.
    /// </summary>
    public static TheoryData<int, int, int, int, string> Fits => new()
    {
        // asked for, screen => opened at, and whether it was cut down
        { 1280, 720, 1920, 1080, "1280x720" },
        { 1920, 1080, 1920, 1080, "1920x1080" },
        { 99999, 99999, 1280, 1024, "1280x1024 clamped" },
        { 3000, 600, 1920, 1080, "1920x600 clamped" },
        { 800, 5000, 1920, 1080, "800x1080 clamped" },
        // no size reported: only the largest window at all is the limit
        { 99999, 700, 0, 0, "16384x700 clamped" },
        { 2560, 1440, 0, 0, "2560x1440" },
        // a screen smaller than the smallest playable window still gets that window
        { 1280, 720, 400, 240, "480x270 clamped" },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void The_window_is_fitted_to_the_screen_it_opens_on(int width, int height, int screenWidth, int screenHeight, string expected)
    {
        var (w, h, clamped) = WindowFit.Fit(width, height, screenWidth, screenHeight);
        // Size and flag are folded into one string, so a case fails if the flag is set without
        // need or missing after a cut.
        Assert.Equal(expected, string.Create(CultureInfo.InvariantCulture, $"{w}x{h}{(clamped ? " clamped" : "")}"));
    }

    [Fact]
    public void The_usage_text_leaves_out_the_hidden_options()
    {
        // These options still parse, as the good lines above show; they are only kept out of the
        // help. The search is for a substring, so naming one inside another option's description
        // fails too.
        foreach (var hidden in new[] { "--report-first-frame", "--exit-after", "--frame-times", "--finish-after", "--play-games", "--days-ahead" })
            Assert.DoesNotContain(hidden, Options.Usage);
        foreach (var shown in new[] { "--data-dir", "--seed", "--width", "--height", "--draw", "--type", "--screenshot", "--frames", "--help" })
            Assert.Contains(shown, Options.Usage);
        // the keys follow the options
        Assert.Contains("Ctrl+Shift+Z", Options.Usage);
        Assert.Contains("F11", Options.Usage);
    }
}
