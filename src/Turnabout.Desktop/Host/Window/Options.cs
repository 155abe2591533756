/*
 * Turns the command line into one checked set of settings, which also carries the help text. Parse
 * walks the arguments once, left to right, and fills a fresh object whose setters are private, so
 * callers only read the result. Small helpers convert and check the values, and a bad one throws
 * OptionsError, so a caller never gets a half-filled object. Parse does not look at the file
 * system; CheckFiles is a separate call, to be made after Parse and before the window opens.
 * Options that were not given stay at null, false, zero, empty or their stated default.
 */
using System.Globalization;

namespace Turnabout.Desktop.Host;

/// <summary>One step of a scripted run: a tap on the named node, or a pause of some seconds.</summary>
public readonly record struct ScriptStep(string? Tap, double WaitSeconds);

/// <summary>The command line, parsed and checked before anything opens.</summary>
public sealed class Options
{
    /// <summary>
    /// The default size, the two minimums and the default frame count are also written out as plain
    /// numbers in OptionsText, which does not read these constants. Change a value here and the
    /// help text must be changed by hand to match.
    /// </summary>
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWidth = 480;
    public const int MinHeight = 270;
    public const int MaxSide = 16384;
    public const int DefaultScreenshotFrames = 60;

    private const string OptionsText =
        """
        Usage: turnabout [options]

          --data-dir DIR        keep preferences in DIR (default: $TURNABOUT_DATA_DIR,
                                else $XDG_CONFIG_HOME/turnabout, else ~/.config/turnabout)
          --seed N              a repeatable run: the first deal is deal number N
                                (0 to 999999999; any whole number gives its own run)
          --width W             window width in pixels (default 1280, at least 480;
                                a window larger than the screen is fitted to it)
          --height H            window height in pixels (default 720, at least 270)
          --draw 1|3            store the draw count before the first scene
          --winnable-deals on|off
                                deal only games the solver can win (kept in
                                winnable-deals.json beside the preferences)
          --type TYPE           store the game type before the first scene:
                                NumberReverse, ColorReverse or DoubleReverse
          --screenshot FILE     run a fixed number of frames, save the last as PNG, exit
          --frames N            frames to run before the screenshot (default 60)
          --sprite-sheet FILE   save every sprite on one PNG sheet and exit
          --icon FILE           save the program's icon as a PNG (for a desktop entry) and exit
          --state-log FILE      append the table as text after every player action
          --deal finish         lay out a table close to its end (to try the last moves)
          --ads MODE            the local ad stand-in: normal, never-loads or fails-to-show
          --ad-key KEY          the advertising application key (else $TURNABOUT_AD_KEY)
          --verbose             also show the log on the terminal (it is always kept in
                                $XDG_STATE_HOME/turnabout/turnabout.log, else
                                ~/.local/state/turnabout/turnabout.log)
          --amazon-ad-key KEY   the Amazon build's application key (else $TURNABOUT_AMAZON_AD_KEY)
          --amazon 0|1          run as the Amazon build (else $TURNABOUT_AMAZON, else the settings file)
          --package-id ID       the store's package identifier (else $TURNABOUT_PACKAGE_ID)
          --build-settings FILE the build's settings file (default: build-settings.json beside the program)
          --consent MODE        the local consent stand-in: normal, request-fails or form-fails
          --help                show this text

        """;

    /// <summary>The options, then the keys the game answers.</summary>
    public static readonly string Usage = OptionsText + "\n" + KeyMap.HelpText() + "\n";

    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    /// <summary>
    /// Null means the option was absent, a third state beside on and off, so a reader must not
    /// treat null as off. Draw, Seed and Amazon work the same way.
    /// </summary>
    public bool? WinnableDeals { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>A size was asked for on the command line: it wins over the one remembered.</summary>
    public bool SizeGiven { get; private set; }
    public int? Draw { get; private set; }
    public string? GameType { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Holds 60 even when no frame count was asked for, so this value alone cannot tell whether
    /// --frames was on the line; Parse tracks that in a local flag.
    /// </summary>
    public int Frames { get; private set; } = DefaultScreenshotFrames;
    public string? SpriteSheet { get; private set; }
    public string? Icon { get; private set; }
    public string? StateLog { get; private set; }
    public string? Deal { get; private set; }
    public string AdsMode { get; private set; } = "normal";
    public string? AdKey { get; private set; }
    public string? AmazonAdKey { get; private set; }
    public bool? Amazon { get; private set; }
    public string? PackageId { get; private set; }
    public string? BuildSettings { get; private set; }
    public string ConsentMode { get; private set; } = "normal";
    public bool Help { get; private set; }
    public bool Verbose { get; private set; }

    // For the benchmark: not in the usage text.
    public bool ReportFirstFrame { get; private set; }
    public double? ExitAfterSeconds { get; private set; }

    // For the end-to-end tests and the bench: taps made before the screenshot, or in the running
    // window (where a "wait S" step holds the next one back), not in the usage text.
    public IReadOnlyList<ScriptStep> Script { get; private set; } = [];
    /// <summary>
    /// Only the node names, in script order. The waits are dropped, so "tap A; wait 2; tap B" gives
    /// A and B with no pause between them; code that must honour the pauses has to read Script.
    /// </summary>
    public IEnumerable<string> ScriptTaps => Script.Where(s => s.Tap != null).Select(s => s.Tap!);
    public string? FrameTimes { get; private set; }
    /// <summary>
    /// Null is the only "not asked for" value. Zero is accepted and counts as given, so
    /// --finish-after 0 still makes StartsOnTable true when no start scene is named.
    /// </summary>
    public double? FinishAfterSeconds { get; private set; }
    /// <summary>
    /// Zero stands for "not asked for", which is why Parse refuses --play-games 0 instead of
    /// storing it.
    /// </summary>
    public int PlayGames { get; private set; }

    /// <summary>Whole days the game's clock runs ahead of the system's, so a test can start on a later day.</summary>
    public int DaysAhead { get; private set; }

    /// <summary>"home" or "table" when asked for; otherwise a test option leads straight to a table.</summary>
    public string? StartScene { get; private set; }

    /// <summary>The tests' and the bench's options deal a table at once; a player starts on the home page.</summary>
    public bool StartsOnTable => StartScene switch
    {
        "table" => true,
        "home" => false,
        _ => Deal != null || StateLog != null || Screenshot != null || PlayGames > 0 || FinishAfterSeconds != null
             || FrameTimes != null || ReportFirstFrame,
    };

    /// <summary>For tests and screenshots: the scene to open on instead of the first one, not in the usage text.</summary>
    public string? Scene { get; private set; }

    /// <summary>Parses <c>--name value</c> and <c>--name=value</c>; throws <see cref="OptionsError"/> on anything wrong.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        // Asking for help never fails, whatever else is on the line.
        if (args.Any(a => a is "--help" or "-h"))
        {
            // Returns before the other arguments are read, so the rest of the object keeps its
            // defaults and a caller should look at Help first.
            o.Help = true;
            return o;
        }
        // Needed because Frames has a default: without this flag, a given "--frames 60" would look
        // the same as no option at all.
        var framesGiven = false;
        // Every case assigns instead of adding, so a repeated option keeps its last value: "--seed
        // 1 --seed 2" gives 2, and a second --script replaces the first. An earlier bad value
        // still throws, as it is checked when it is reached.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            var eq = arg.IndexOf('=');
            // The "=" must come after at least one character of name. "--seed=5" has it at index 6
            // and splits into "--seed" and "5"; "--=5" has it at 2, stays whole and ends as an
            // unknown option. Only the first "=" splits, so "--data-dir=a=b" keeps "a=b" as its
            // value.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string Value()
            {
                // An empty inline value, as in "--seed=", is not null, so it is returned as it is
                // and left to the option's own check; the next argument is not taken in its place.
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new OptionsError($"{name} needs a value");
                // Moves the loop's own index, so the value is not read again as an option. Call
                // this once per case and keep the result, since a second call would swallow
                // another argument. The next argument is taken whatever it starts with, which is
                // what lets "--seed -5" work.
                return args[++i];
            }

            void NoValue()
            {
                // Catches only the "=" form, such as "--verbose=1". In "--verbose 1" the 1 is left
                // for the next pass, which refuses it as an unexpected argument.
                if (inline != null) throw new OptionsError($"{name} takes no value");
            }

            switch (name)
            {
                case "--help" or "-h":
                    // A plain --help or -h has already returned above, so what arrives here is a
                    // form like "--help=x", which this call refuses.
                    NoValue();
                    o.Help = true;
                    break;
                case "--verbose":
                    NoValue();
                    o.Verbose = true;
                    break;
                case "--data-dir":
                    o.DataDir = NonEmpty(name, Value());
                    break;
                case "--seed":
                    o.Seed = Int(name, Value());
                    break;
                case "--width":
                    o.Width = Side(name, Value(), MinWidth);
                    // Set by either side alone. With only "--width 1000" the size is 1000 by 720,
                    // and that default height counts as asked for too.
                    o.SizeGiven = true;
                    break;
                case "--height":
                    o.Height = Side(name, Value(), MinHeight);
                    o.SizeGiven = true;
                    break;
                case "--winnable-deals":
                    var winnable = Value();
                    o.WinnableDeals = winnable switch
                    {
                        "on" => true,
                        "off" => false,
                        _ => throw new OptionsError($"--winnable-deals takes on or off, not '{winnable}'"),
                    };
                    break;
                case "--draw":
                    var draw = Value();
                    o.Draw = draw switch
                    {
                        "1" => 1,
                        "3" => 3,
                        _ => throw new OptionsError($"--draw takes 1 or 3, not '{draw}'"),
                    };
                    break;
                case "--type":
                    var type = Value();
                    if (!Turnabout.Game.Keys.GameTypes.Contains(type))
                        throw new OptionsError($"--type takes {string.Join(", ", Turnabout.Game.Keys.GameTypes)}, not '{type}'");
                    o.GameType = type;
                    break;
                case "--screenshot":
                    o.Screenshot = NonEmpty(name, Value());
                    break;
                case "--frames":
                    var frames = Int(name, Value());
                    if (frames < 1) throw new OptionsError($"--frames needs at least 1, not {frames}");
                    o.Frames = frames;
                    framesGiven = true;
                    break;
                case "--icon":
                    o.Icon = NonEmpty(name, Value());
                    break;
                case "--sprite-sheet":
                    o.SpriteSheet = NonEmpty(name, Value());
                    break;
                case "--state-log":
                    o.StateLog = NonEmpty(name, Value());
                    break;
                case "--deal":
                    var deal = Value();
                    if (deal != "finish") throw new OptionsError($"--deal takes 'finish', not '{deal}'");
                    o.Deal = deal;
                    break;
                case "--ads":
                    var mode = Value();
                    if (mode is not ("normal" or "never-loads" or "fails-to-show"))
                        throw new OptionsError($"--ads takes normal, never-loads or fails-to-show, not '{mode}'");
                    o.AdsMode = mode;
                    break;
                case "--ad-key":
                    o.AdKey = NonEmpty(name, Value());
                    break;
                case "--amazon-ad-key":
                    o.AmazonAdKey = NonEmpty(name, Value());
                    break;
                case "--amazon":
                    var amazon = Value();
                    o.Amazon = amazon switch
                    {
                        "1" => true,
                        "0" => false,
                        _ => throw new OptionsError($"--amazon takes 0 or 1, not '{amazon}'"),
                    };
                    break;
                case "--package-id":
                    o.PackageId = NonEmpty(name, Value());
                    break;
                case "--build-settings":
                    o.BuildSettings = NonEmpty(name, Value());
                    break;
                case "--consent":
                    var consent = Value();
                    if (consent is not ("normal" or "request-fails" or "form-fails"))
                        throw new OptionsError($"--consent takes normal, request-fails or form-fails, not '{consent}'");
                    o.ConsentMode = consent;
                    break;
                case "--report-first-frame":
                    NoValue();
                    o.ReportFirstFrame = true;
                    break;
                case "--exit-after":
                    var text = Value();
                    // Written as !(s > 0) so that NaN, which this parse accepts and which fails
                    // every comparison, is refused along with zero and negatives. A number too
                    // large for a double, such as 1e999, parses as infinity and is caught by the
                    // last test.
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0) || double.IsInfinity(s))
                        throw new OptionsError($"--exit-after needs a positive number of seconds, not '{text}'");
                    o.ExitAfterSeconds = s;
                    break;
                case "--frame-times":
                    o.FrameTimes = NonEmpty(name, Value());
                    break;
                case "--finish-after":
                    // Unlike --exit-after, zero is allowed here.
                    o.FinishAfterSeconds = Seconds(name, Value());
                    break;
                case "--play-games":
                    var games = Int(name, Value());
                    if (games < 1) throw new OptionsError($"--play-games needs at least 1, not {games}");
                    o.PlayGames = games;
                    break;
                case "--days-ahead":
                    var days = Int(name, Value());
                    if (days is < 0 or > 3650) throw new OptionsError($"--days-ahead needs 0 to 3650 days, not {days}");
                    o.DaysAhead = days;
                    break;
                case "--start":
                    var start = Value();
                    if (start is not ("home" or "table")) throw new OptionsError($"--start takes home or table, not '{start}'");
                    o.StartScene = start;
                    break;
                case "--scene":
                    o.Scene = NonEmpty(name, Value());
                    break;
                case "--script":
                    o.Script = ScriptOf(Value());
                    break;
                default:
                    // Quotes the argument as typed, with any "=value" part, not just the name
                    // split from it.
                    throw new OptionsError(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
        }
        // Checked after the loop so that the two options may come in either order.
        if (framesGiven && o.Screenshot == null) throw new OptionsError("--frames only goes with --screenshot");
        return o;
    }

    /// <summary>"tap DrawPile; wait 1.5; tap PullTop": the nodes to tap, in order, and the pauses between.</summary>
    private static ScriptStep[] ScriptOf(string text)
    {
        var steps = new List<ScriptStep>();
        // Blank steps are dropped and the rest trimmed, so a trailing semicolon or a doubled one
        // does no harm.
        foreach (var step in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A step is exactly two words, so a node whose name contains a space cannot be tapped
            // from a script. A tap carries a wait of 0 and a pause carries a null Tap, which is
            // how readers tell them apart.
            if (words.Length == 2 && words[0] == "tap") steps.Add(new ScriptStep(words[1], 0));
            else if (words.Length == 2 && words[0] == "wait"
                     && double.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && s <= 600)
                steps.Add(new ScriptStep(null, s));
            else throw new OptionsError($"--script takes steps like 'tap DrawPile' or 'wait 1.5', not '{step}'");
        }
        // Reached by text such as "" or ";", which yields no steps and so never enters the loop
        // above.
        if (steps.Count == 0) throw new OptionsError("--script needs at least one step");
        return steps.ToArray();
    }

    private static int Int(string name, string text)
    {
        // Only an optional leading sign and digits pass: "1.5", "1,000" and " 5" are refused, and
        // so is a number beyond the int range, such as 3000000000. Negative numbers pass, so
        // callers with a lower limit check it themselves.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new OptionsError($"{name} needs a whole number, not '{text}'");
        return n;
    }

    /// <summary>A window side: below the minimum is refused; above the screen, the host fits it to the screen.</summary>
    private static int Side(string name, string text, int min)
    {
        var n = Int(name, text);
        if (n < min) throw new OptionsError($"{name} takes {min} pixels or more (a window larger than the screen is fitted to it), not {n}");
        return n;
    }

    /// <summary>
    /// Files the game will write to are tried now, so a bad path is one line before the window
    /// opens rather than a failure after it.
    /// </summary>
    public void CheckFiles()
    {
        // The first path that cannot be written throws, and those after it are not tried.
        Check("--state-log", StateLog, png: false);
        Check("--frame-times", FrameTimes, png: false);
        Check("--screenshot", Screenshot, png: true);
        Check("--sprite-sheet", SpriteSheet, png: true);
        Check("--icon", Icon, png: true);
    }

    private static void Check(string name, string? path, bool png)
    {
        // A null path means the option was not given and is skipped; a null answer from
        // OutputFile.Problem means nothing stands in the way.
        if (path != null && OutputFile.Problem(path, png) is { } problem)
            throw new OptionsError($"{name}: cannot write {path} ({problem})");
    }

    private static double Seconds(string name, string text)
    {
        // The same guard against NaN and infinity as --exit-after has, but with zero let through.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0) || double.IsInfinity(s))
            throw new OptionsError($"{name} needs a number of seconds, not '{text}'");
        return s;
    }

    /// <summary>
    /// Refuses blanks as well as empty text, as when a shell variable in quotes turns out to be
    /// unset. Text that passes is returned untrimmed, so spaces around a path are kept.
    /// </summary>
    private static string NonEmpty(string name, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new OptionsError($"{name} needs a non-empty value") : text;
}
