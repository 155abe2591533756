using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd.Driver;

/// <summary>
/// The real game in its own window on its own virtual display, with a fresh data folder and a
/// state log; driven by xdotool's mouse and watched through the log and the window's pixels.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>Generous: a loaded machine may run every other test beside these.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    /// <summary>How long the window must not change before the table counts as at rest.</summary>
    public static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(250);

    /// <summary>Canvas height of the top bar's lower edge.</summary>
    public const float TopBarBottom = 450;

    /// <summary>A point this far below a card's top edge lies on the part of it that the next card leaves showing.</summary>
    public const float GrabBelowTop = 18;

    /// <summary>The table as the game places it on the default window's canvas (1920×1080).</summary>
    public static readonly (float Scale, Vector2 At) Table = Turnabout.Game.TableFit.Place(new Vector2(1920, 1080));

    /// <summary>A point of the table's own layout (the one the piles are built on) on the canvas.</summary>
    public static Vector2 OnTable(Vector2 layout) => Table.At + layout * Table.Scale;

    public static readonly float CardHeight = Turnabout.Game.Layout.CardHeight * Table.Scale;

    private static readonly Vector2 TurnedAt = Turnabout.Game.TableFit.Place(new Vector2(1920, 1080), turned: true).At;

    /// <summary>Where a canvas point of the upright table lies once the full reverse has turned it.</summary>
    public static Vector2 Turned(Vector2 upright) => -TurnedAt - (upright - Table.At);

    public static readonly Vector2 Stock = OnTable(new(Turnabout.Game.Layout.Column(0), Turnabout.Game.Layout.TopRowY));
    public static readonly Vector2 UndoButton = new(830, -420);
    public static readonly Vector2 AutoCompleteButton = new(830, -250);

    private readonly ITestOutputHelper? output;
    private readonly VirtualDisplay display;
    private readonly Process game;
    private readonly StringBuilder gameOutput = new();
    private readonly StateLogReader log;
    private readonly Dictionary<string, string> env;

    public string Folder { get; }
    public string DataDir { get; }
    public string WindowId { get; private set; } = "";
    public ulong Window => ulong.Parse(WindowId, CultureInfo.InvariantCulture);
    public Rules Rules { get; }

    // a start again on an earlier session's folder leaves the folder to that session
    private readonly bool ownsFolder;

    private GameSession(ITestOutputHelper? output, VirtualDisplay display, Process game, string folder, string gameType, string stateLog, bool ownsFolder)
    {
        this.output = output;
        this.ownsFolder = ownsFolder;
        this.display = display;
        this.game = game;
        Folder = folder;
        DataDir = Path.Combine(folder, "data");
        Rules = new Rules(gameType);
        env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        log = new StateLogReader(Path.Combine(folder, stateLog));
        game.OutputDataReceived += (_, e) => Keep(e.Data);
        game.ErrorDataReceived += (_, e) => Keep(e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
    }

    private void Keep(string? line)
    {
        // the sound library's complaints about a machine without a sound card are only noise
        if (line == null || line.StartsWith("ALSA lib", StringComparison.Ordinal)) return;
        lock (gameOutput) gameOutput.AppendLine(line);
    }

    /// <summary>
    /// Starts Xvfb and the game on it, and waits for the game's window. <paramref name="fresh"/>
    /// leaves the data folder empty, as on a machine the game has never run on; <paramref name="again"/>
    /// starts on the folder of an earlier session, its files as that one left them, with a state
    /// log of its own (<paramref name="stateLog"/>, if given). The game type is the one played, for the rules.
    /// </summary>
    public static GameSession Start(ITestOutputHelper? output, int seed, string gameType = "NumberReverse", int draw = 1,
        IReadOnlyDictionary<string, int>? ints = null, IReadOnlyDictionary<string, string>? strings = null, string[]? extra = null,
        bool firstRun = false, string? again = null, bool fresh = false, string? stateLog = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        Tools.Require();
        var folder = again ?? Directory.CreateTempSubdirectory("turnabout-e2e-").FullName;
        var data = Path.Combine(folder, "data");
        stateLog ??= again == null ? "state.log" : "state-again.log";
        if (fresh)
        {
            Directory.CreateDirectory(data);
        }
        else if (again == null)
        {
            Directory.CreateDirectory(data);
            // the game type is a stored preference: the fresh folder holds it before the start
            var storedStrings = new Dictionary<string, string>(strings ?? new Dictionary<string, string>()) { ["GameType"] = gameType };
            File.WriteAllText(Path.Combine(data, "preferences.json"),
                JsonSerializer.Serialize(new { ints = ints ?? new Dictionary<string, int>(), strings = storedStrings }));
            // a returning player has answered the consent dialog; a first run has not
            if (!firstRun) File.WriteAllText(Path.Combine(data, "consent.json"), "{\"status\":\"Personalized\"}");
        }

        VirtualDisplay? display = null;
        Process? game = null;
        try
        {
            display = VirtualDisplay.Start();
            var psi = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
            };
            psi.ArgumentList.Add(Tools.GameDll);
            foreach (var a in new[] { "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data,
                         "--state-log", Path.Combine(folder, stateLog) })
                psi.ArgumentList.Add(a);
            // the draw count is a stored preference too: a player's first start stores none
            if (!fresh && again == null) psi.ArgumentList.Add("--draw=" + draw.ToString(CultureInfo.InvariantCulture));
            foreach (var a in extra ?? []) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display.Name;
            // the game's log stays with the session's files, out of the user's state folder
            psi.Environment["XDG_STATE_HOME"] = Path.Combine(folder, "state");
            psi.Environment.Remove("TURNABOUT_DATA_DIR");
            // the game's alone: the tests run side by side, and the test process's own would reach them all
            foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
            game = Process.Start(psi)!;
            var session = new GameSession(output, display, game, folder, gameType, stateLog, ownsFolder: again == null);
            session.WindowId = session.FindWindow();
            return session;
        }
        catch
        {
            if (game is { HasExited: false }) game.Kill(entireProcessTree: true);
            game?.Dispose();
            display?.Dispose();
            if (again == null) Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    private string FindWindow()
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (game.HasExited) throw new InvalidOperationException($"the game exited with {game.ExitCode} before its window showed:\n{GameOutput}");
            try
            {
                var found = Tools.Run("xdotool", new[] { "search", "--onlyvisible", "--name", "^Turnabout( — .*)?$" }, env).Split('\n', StringSplitOptions.RemoveEmptyEntries);
                if (found.Length > 0) return found[0].Trim();
            }
            catch (InvalidOperationException)
            {
                // xdotool exits with 1 while nothing matches
            }
            if (clock.Elapsed > Deadline) throw new TimeoutException($"no Turnabout window on {display.Name} after {Deadline.TotalSeconds} s:\n{GameOutput}");
            Thread.Sleep(50);
        }
    }

    public string GameOutput { get { lock (gameOutput) return gameOutput.ToString(); } }

    // ---- watching ----------------------------------------------------------------

    public IReadOnlyList<Table> Lines => log.Lines;

    /// <summary>Whether the state log holds a line of that kind by now (at or after index <paramref name="from"/>).</summary>
    public bool HasLine(string kind, int from = 0) => log.Read().Skip(from).Any(l => l.Kind == kind);

    /// <summary>How many lines the state log holds by now: the index the next one will have.</summary>
    public int LineCount => log.Read().Count;

    /// <summary>Waits for the deal's line and for the dealt cards to land.</summary>
    public Table WaitDealt()
    {
        var t = WaitForLine(0, "dealt");
        WaitForRest();
        return t;
    }

    /// <summary>The first line of the kind at or after index <paramref name="from"/> of the log.</summary>
    public Table WaitForLine(int from, string kind)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var lines = log.Read();
            for (var i = from; i < lines.Count; i++)
                if (lines[i].Kind == kind) return lines[i];
            if (game.HasExited) throw new InvalidOperationException($"the game exited with {game.ExitCode} while a '{kind}' line was awaited:\n{GameOutput}");
            if (clock.Elapsed > Deadline) throw new TimeoutException($"no '{kind}' line after line {from} within {Deadline.TotalSeconds} s; last: {(lines.Count > 0 ? lines[^1].Line : "none")}");
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// Polls the window until its pixels below the top bar stay the same for <see cref="Quiet"/>:
    /// nothing flies, grows or shakes. Returns those pixels.
    /// </summary>
    public Picture WaitForRest()
    {
        var clock = Stopwatch.StartNew();
        var still = Stopwatch.StartNew();
        Picture? last = null;
        var same = 0;
        while (true)
        {
            // the top bar's clock changes every second and has nothing to tap that moves
            var now = Capture(top: (int)ToWindow(new Vector2(0, TopBarBottom), WindowSize).Y);
            if (last != null && now.SameAs(last))
            {
                if (++same >= 4 && still.Elapsed >= Quiet) return now;
            }
            else
            {
                same = 0;
                still.Restart();
            }
            last = now;
            if (clock.Elapsed > Deadline) throw new TimeoutException($"the window did not come to rest within {Deadline.TotalSeconds} s");
            Thread.Sleep(15);
        }
    }

    /// <summary>Where the game type's button stands on the home page.</summary>
    public static Vector2 TypeButton(string gameType) => gameType switch
    {
        "NumberReverse" => new(-480, -180),
        "ColorReverse" => new(0, -180),
        _ => new(480, -180),
    };

    /// <summary>The home page's three game-type buttons stand in their colours: grown in, and nothing covers them.</summary>
    public bool HomeButtonsShown()
    {
        var p = Capture();
        bool shown(string type, Func<int, int, int, bool> colour)
        {
            var at = ToWindow(TypeButton(type) + new Vector2(0, 88), WindowSize);
            var c = p[(int)at.X, (int)at.Y];
            return colour(c >> 16 & 0xFF, c >> 8 & 0xFF, c & 0xFF);
        }
        return shown("NumberReverse", (r, g, b) => g > r + 40 && g > b + 40)
            && shown("ColorReverse", (r, g, b) => b > r + 40 && b > g + 20)
            && shown("DoubleReverse", (r, g, b) => r > g + 40 && r > b + 30);
    }

    /// <summary>Waits for the home page's buttons to be shown and to stop moving.</summary>
    public void WaitForHomeButtons()
    {
        WaitUntil(HomeButtonsShown, "the game-type buttons of the home page");
        WaitStill(new Vector2(0, -200), new Vector2(1400, 420));
    }

    /// <summary>Waits until a canvas rectangle of the window stops changing, and returns the window.</summary>
    public Picture WaitStill(Vector2 centre, Vector2 size)
    {
        var clock = Stopwatch.StartNew();
        Picture? last = null;
        var same = 0;
        while (true)
        {
            var now = Capture();
            var area = ToWindow(centre, size, WindowSize);
            if (last != null && (now.Width, now.Height) == (last.Width, last.Height) && now.Differences(last, area) == 0)
            {
                if (++same >= 5) return now;
            }
            else same = 0;
            last = now;
            if (clock.Elapsed > Deadline) throw new TimeoutException($"the window around {centre} did not come to rest");
            Thread.Sleep(60);
        }
    }

    /// <summary>The mean colour (r, g, b) of a canvas rectangle of the window.</summary>
    public Vector3 MeanColour(Vector2 centre, Vector2 size)
    {
        var p = Capture();
        var (x, y, w, h) = ToWindow(centre, size, WindowSize);
        var sum = Vector3.Zero;
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
            {
                var rgb = p[i, j];
                sum += new Vector3((rgb >> 16) & 0xFF, (rgb >> 8) & 0xFF, rgb & 0xFF);
            }
        return sum / (w * h);
    }

    /// <summary>How many pixels of a canvas rectangle are dark (ink on a light panel).</summary>
    public int DarkPixels(Vector2 centre, Vector2 size)
    {
        var p = Capture();
        var (x, y, w, h) = ToWindow(centre, size, WindowSize);
        var n = 0;
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
            {
                var rgb = p[i, j];
                if (((rgb >> 16) & 0xFF) + ((rgb >> 8) & 0xFF) + (rgb & 0xFF) < 3 * 128) n++;
            }
        return n;
    }

    /// <summary>The window's pixels (from a row down, if given).</summary>
    public Picture Capture(int top = 0)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (X11.Grab(display.Connection, Window, top) is { } p) return p;
            if (game.HasExited) throw new InvalidOperationException($"the game exited with {game.ExitCode}:\n{GameOutput}");
            if (clock.Elapsed > Deadline) throw new TimeoutException("the window could not be read");
            Thread.Sleep(20);
        }
    }

    public (int Width, int Height) WindowSize =>
        X11.Size(display.Connection, Window) ?? throw new InvalidOperationException("the window's size cannot be read");

    /// <summary>
    /// Where a canvas point is in the window. The canvas takes the window's shape: 1080 high where the
    /// window is wider than 1680:1080, else 1680 wide; beyond 32:9 and 3:4 it is fitted and centred.
    /// </summary>
    public static Vector2 ToWindow(Vector2 canvas, (int Width, int Height) window)
    {
        var size = CanvasSize(window);
        var scale = MathF.Min(window.Width / size.X, window.Height / size.Y);
        var corner = new Vector2((window.Width - size.X * scale) / 2, (window.Height - size.Y * scale) / 2);
        return new Vector2(corner.X + (canvas.X + size.X / 2) * scale, corner.Y + (size.Y / 2 - canvas.Y) * scale);
    }

    /// <summary>The canvas a window of this size shows, in canvas units.</summary>
    public static Vector2 CanvasSize((int Width, int Height) window)
    {
        var shape = Math.Clamp((float)window.Width / Math.Max(window.Height, 1), 3f / 4, 32f / 9);
        return shape >= 1680f / 1080 ? new Vector2(1080 * shape, 1080) : new Vector2(1680, 1680 / shape);
    }

    /// <summary>The window pixels of a canvas rectangle given by its centre and size.</summary>
    public static (int X, int Y, int Width, int Height) ToWindow(Vector2 centre, Vector2 size, (int Width, int Height) window)
    {
        var a = ToWindow(centre + new Vector2(-size.X / 2, size.Y / 2), window);
        var b = ToWindow(centre + new Vector2(size.X / 2, -size.Y / 2), window);
        return ((int)MathF.Floor(a.X), (int)MathF.Floor(a.Y), (int)MathF.Ceiling(b.X - a.X), (int)MathF.Ceiling(b.Y - a.Y));
    }

    /// <summary>Canvas point to press on a card lying where the log says it rests: near its top edge, which stays uncovered.</summary>
    public static Vector2 GrabPoint(Card card) => card.At + new Vector2(0, CardHeight / 2 - GrabBelowTop);

    // ---- the mouse ---------------------------------------------------------------

    private string[] MoveTo(Vector2 canvas)
    {
        var p = ToWindow(canvas, WindowSize);
        return new[] { "mousemove", "--window", WindowId, Px(p.X), Px(p.Y) };
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static int repeats;
    private static readonly object RepeatsGate = new();
    private static readonly List<string> RepeatedWhat = new();

    /// <summary>Where the run's count of repeated clicks is kept: beside the tests, read by the CI script.</summary>
    public static readonly string RepeatsFile = Path.Combine(AppContext.BaseDirectory, "repeated-clicks.txt");

    static GameSession() => WriteRepeats();

    /// <summary>Clicks made again this run because the first showed nothing: on a machine not overloaded, none.</summary>
    public static int Repeats => Volatile.Read(ref repeats);

    /// <summary>
    /// A click is made again: a guard against an overloaded machine only, so every one is counted
    /// and the run says how many (a repeat on a quiet machine is a lost click, a fault to find).
    /// </summary>
    public void Repeated(string what)
    {
        Interlocked.Increment(ref repeats);
        // the test that asked for it: the first method up the stack outside the driver
        var test = new StackTrace().GetFrames().Select(f => f.GetMethod()).FirstOrDefault(m =>
            m?.DeclaringType?.Namespace == "Turnabout.EndToEnd" && !m.DeclaringType.Name.StartsWith('<'));
        lock (RepeatsGate) RepeatedWhat.Add($"{what} (in {test?.DeclaringType?.Name}.{test?.Name})");
        Log($"{what}; clicking again (click repeats this run: {Repeats})");
        WriteRepeats();
    }

    private static void WriteRepeats()
    {
        lock (RepeatsGate)
        {
            try { File.WriteAllLines(RepeatsFile, [$"end-to-end: {repeats} click(s) repeated", .. RepeatedWhat]); }
            catch (IOException) { }
        }
    }

    /// <summary>How long a click may take to leave its line before it counts as lost.</summary>
    public static readonly TimeSpan ClickPatience = TimeSpan.FromSeconds(15);

    /// <summary>
    /// A press and a release 50 ms apart (back to back, both could fall between two polls of the
    /// window and be lost), and the line its release writes. On a heavily loaded machine a click
    /// can still come to nothing; one that leaves no line for a while is made again, which is
    /// safe because a click that did arrive always leaves one.
    /// </summary>
    public Table Click(Vector2 canvas)
    {
        var before = log.Read().Count;
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            Xdo(MoveTo(canvas).Concat(new[] { "mousedown", "1", "sleep", "0.05", "mouseup", "1" }));
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < ClickPatience)
            {
                var lines = log.Read();
                for (var i = before; i < lines.Count; i++)
                    if (lines[i].Kind == "action") return lines[i];
                if (game.HasExited) throw new InvalidOperationException($"the game exited with {game.ExitCode} after a click:\n{GameOutput}");
                Thread.Sleep(10);
            }
            Repeated($"a click at {canvas} left no line within {ClickPatience.TotalSeconds} s{Lately()}");
        }
        throw new TimeoutException($"three clicks at {canvas} left no line in the state log");
    }

    // what the game had written when a click came to nothing, so a lost click can be told apart
    // from a slow one when it is read in the run's count afterwards
    private string Lately()
    {
        var lines = log.Read();
        var kinds = string.Join(", ", lines.Skip(Math.Max(0, lines.Count - 3)).Select(l => l.Kind));
        var said = GameOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return $"; the state log's last lines: {kinds}; the game's last words: {string.Join(" | ", said.Skip(Math.Max(0, said.Length - 3)))}";
    }

    /// <summary>A click where no table line follows (a panel's button, the home page).</summary>
    public void ClickOnly(Vector2 canvas) => Xdo(MoveTo(canvas).Concat(new[] { "mousedown", "1", "sleep", "0.05", "mouseup", "1" }));

    /// <summary>
    /// Clicks until <paramref name="done"/> holds: a loaded machine can drop a click, so one that shows
    /// no effect within <see cref="ClickPatience"/> is made again. Only for clicks that a repeat cannot
    /// take further than the first one would.
    /// </summary>
    public void ClickUntil(Vector2 canvas, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            ClickOnly(canvas);
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed < ClickPatience)
            {
                if (done()) return;
                if (game.HasExited) throw new InvalidOperationException($"the game exited with {game.ExitCode} while waiting for {what}:\n{GameOutput}");
                Thread.Sleep(20);
            }
            if (clock.Elapsed > Deadline) throw new TimeoutException($"{what}: not within {Deadline.TotalSeconds} s");
            Repeated($"no sign of {what} yet");
        }
    }

    /// <summary>A key held 50 ms, as a hand presses it (xdotool's key name: "h", "Escape").</summary>
    public void PressKey(string key) =>
        Xdo(new[] { "windowfocus", "--sync", WindowId, "keydown", "--window", WindowId, key, "sleep", "0.05", "keyup", "--window", WindowId, key });

    /// <summary>
    /// Taps a key <paramref name="times"/> times through the keyboard the server has (XTest), each
    /// released the moment it went down, <paramref name="gapMs"/> between one tap and the next.
    /// </summary>
    public void TapKeys(string key, int times, int gapMs)
    {
        var args = new List<string> { "windowfocus", "--sync", WindowId };
        for (var i = 0; i < times; i++)
        {
            args.AddRange(new[] { "keydown", "--delay", "0", key, "keyup", "--delay", "0", key });
            if (gapMs > 0 && i < times - 1) args.AddRange(new[] { "sleep", (gapMs / 1000.0).ToString(CultureInfo.InvariantCulture) });
        }
        Xdo(args);
    }

    /// <summary>Clicks <paramref name="times"/> times at one point, each press and release back to back, <paramref name="gapMs"/> between clicks.</summary>
    public void QuickClicks(Vector2 canvas, int times, int gapMs)
    {
        var args = new List<string>(MoveTo(canvas));
        for (var i = 0; i < times; i++)
        {
            args.AddRange(new[] { "click", "1" });
            if (gapMs > 0 && i < times - 1) args.AddRange(new[] { "sleep", (gapMs / 1000.0).ToString(CultureInfo.InvariantCulture) });
        }
        Xdo(args);
    }

    /// <summary>Waits until the log holds <paramref name="count"/> lines of the kind after index <paramref name="from"/>, and a moment more to show no more come; returns them.</summary>
    public IReadOnlyList<Table> WaitForLines(int from, string kind, int count)
    {
        WaitUntil(() => log.Read().Skip(from).Count(l => l.Kind == kind) >= count, $"{count} '{kind}' lines");
        WaitForRest();
        return log.Read().Skip(from).Where(l => l.Kind == kind).ToList();
    }

    /// <summary>The pointer moved to a canvas point, no button pressed.</summary>
    public void Hover(Vector2 canvas) => Xdo(MoveTo(canvas));

    /// <summary>How bright the window is at a canvas point, 0 to 255.</summary>
    public int BrightnessAt(Vector2 canvas)
    {
        var p = ToWindow(canvas, WindowSize);
        var rgb = Capture()[(int)p.X, (int)p.Y];
        return (((rgb >> 16) & 0xFF) + ((rgb >> 8) & 0xFF) + (rgb & 0xFF)) / 3;
    }

    /// <summary>The window's title as the window system has it now.</summary>
    public string WindowName => Tools.Run("xdotool", new[] { "getwindowname", WindowId }, env).Trim();

    /// <summary>A press and a release back to back, as a touchpad's tap sends them: both may arrive within one poll of the window.</summary>
    public Table QuickClick(Vector2 canvas)
    {
        var before = log.Read().Count;
        Xdo(MoveTo(canvas).Concat(new[] { "click", "1" }));
        return WaitForLine(before, "action");
    }

    /// <summary>Asks the game to end as a desktop session or Ctrl+C would; its exit code and how long it took.</summary>
    public (int ExitCode, TimeSpan Took) Signal(int signal)
    {
        var clock = Stopwatch.StartNew();
        if (kill(game.Id, signal) != 0) throw new InvalidOperationException($"kill({game.Id}, {signal}) failed");
        if (!game.WaitForExit(10_000)) throw new TimeoutException($"the game was still running 10 s after signal {signal}");
        game.WaitForExit();
        return (game.ExitCode, clock.Elapsed);
    }

    /// <summary>
    /// Asks the window to close as its title bar's close button does; the exit code and how long
    /// the game took to end (null when it was still running after <paramref name="patience"/>).
    /// </summary>
    public (int ExitCode, TimeSpan Took)? RequestClose(TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        X11.RequestClose(display.Connection, Window);
        if (!game.WaitForExit(patience)) return null;
        var took = clock.Elapsed;
        game.WaitForExit();
        return (game.ExitCode, took);
    }

    /// <summary>Presses a key (xdotool's name, such as "ctrl+q") that should end the game; as <see cref="RequestClose"/>.</summary>
    public (int ExitCode, TimeSpan Took)? PressToClose(string key, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        // the window may be gone before the key comes up again
        try { PressKey(key); }
        catch (InvalidOperationException) when (game.WaitForExit(patience)) { }
        if (!game.WaitForExit(patience)) return null;
        var took = clock.Elapsed;
        game.WaitForExit();
        return (game.ExitCode, took);
    }

    /// <summary>Destroys the window from outside, as a session tool may: the exit code and how long the game took to end.</summary>
    public (int ExitCode, TimeSpan Took)? DestroyWindow(TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        Tools.Run("xdotool", new[] { "windowclose", WindowId }, env);
        if (!game.WaitForExit(patience)) return null;
        var took = clock.Elapsed;
        game.WaitForExit();
        return (game.ExitCode, took);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Clicks, then waits until everything the click set moving has landed.</summary>
    public Table Tap(Vector2 canvas)
    {
        var t = Click(canvas);
        WaitForRest();
        return t;
    }

    public Table Tap(Card card) => Tap(GrabPoint(card));

    /// <summary>Presses at <paramref name="from"/>, moves there in small steps as a hand would, releases at <paramref name="to"/>, waits for rest.</summary>
    public Table Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        var before = log.Read().Count;
        var args = new List<string>(MoveTo(from)) { "mousedown", "1", "sleep", "0.05" };
        for (var i = 1; i <= steps; i++)
        {
            args.AddRange(MoveTo(Vector2.Lerp(from, to, i / (float)steps)));
            args.AddRange(new[] { "sleep", "0.03" });
        }
        args.AddRange(new[] { "sleep", "0.05", "mouseup", "1" });
        Xdo(args);
        var t = WaitForLine(before, "action");
        WaitForRest();
        return t;
    }

    public Table Drag(Card card, Vector2 to) => Drag(GrabPoint(card), to);

    /// <summary>Presses at a canvas point and moves away and back in small steps, the button still down: a drag begun and held where it started.</summary>
    public void PressAndHold(Vector2 at, Vector2 away, int steps = 5)
    {
        var args = new List<string>(MoveTo(at)) { "mousedown", "1", "sleep", "0.05" };
        foreach (var i in Enumerable.Range(1, steps).Concat(Enumerable.Range(0, steps).Reverse()))
        {
            args.AddRange(MoveTo(at + away * (i / (float)steps)));
            args.AddRange(new[] { "sleep", "0.03" });
        }
        Xdo(args);
    }

    /// <summary>Lets the button go where the pointer is, and returns the line the release writes.</summary>
    public Table Release()
    {
        var before = log.Read().Count;
        Xdo(new[] { "mouseup", "1" });
        return WaitForLine(before, "action");
    }

    /// <summary>Resizes the window (no window manager here, so nothing else changes it).</summary>
    public void Resize(int width, int height)
    {
        Xdo(new[] { "windowmove", WindowId, "0", "0", "windowsize", WindowId, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture) });
        var clock = Stopwatch.StartNew();
        while (WindowSize != (width, height))
        {
            if (clock.Elapsed > Deadline) throw new TimeoutException($"the window stayed {WindowSize} instead of {width}x{height}");
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Waits until the window shows the table at its current size: the cloth and the top bar reach
    /// its edges (no plain bars), and the picture has settled.
    /// </summary>
    public void WaitForLetterbox()
    {
        const int bars = 0x0A0B0E;
        Picture? last = null;
        WaitUntil(() =>
        {
            var size = WindowSize;
            var p = Capture();
            if ((p.Width, p.Height) != size) return false;
            var edges = new[] { p[0, 0], p[p.Width - 1, p.Height - 1], p[0, p.Height - 1], p[p.Width - 1, 0] };
            var settled = last != null && p.SameAs(last);
            last = p;
            return settled && edges.All(c => (c & 0xFFFFFF) != bars);
        }, $"the window redrawn to fill {WindowSize}");
    }

    private void Xdo(IEnumerable<string> args) => Tools.Run("xdotool", args, env);

    // ---- the game's own screens -------------------------------------------------------

    public static readonly Vector2 MenuButton = new(-900, 495);
    private static readonly Vector2 MenuCorner = new(-556, 0);
    private static readonly Vector2 MenuDealNumber = new(172, -292);
    private static readonly Vector2 ResumePanelFace = new(300, 60);
    private static readonly Vector2 ResumeContinue = new(-180, -110);
    private static readonly Vector2 ResultsWatch = new(330, 262);
    private static readonly Vector2 ReplaySpeed = new(405, -480);
    private static readonly Vector2 ReplayDone = new(625, -480);
    // felt under the replay's clear cover: a click there moves nothing and logs the table
    private static readonly Vector2 ReplayFelt = new(-850, -200);

    private static readonly Vector2 AdClose = new(0, -200);
    private static readonly Vector2 AdCard = new(-400, -50);
    // left of "Thanks for watching", where the countdown's longer words before it begin
    private static readonly Vector2 AdCountdownStart = new(-222, -20);

    /// <summary>How many times the game's log says an interstitial opened (or closed) by now.</summary>
    public int Interstitials(bool closed = false) => GameLogLines(closed ? "Interstitial closed" : "Interstitial opened");

    /// <summary>
    /// Closes the local stand-in's interstitial, opened after <paramref name="openedBefore"/> in the
    /// log, once its countdown has run out (its Close does nothing before).
    /// </summary>
    public void CloseInterstitial(int openedBefore)
    {
        WaitUntil(() => Interstitials() > openedBefore, "the interstitial");
        var closed = Interstitials(closed: true);
        WaitUntil(() => BrightnessAt(AdCard) > 200, "the interstitial's card");
        WaitUntil(() => DarkPixels(AdCountdownStart, new Vector2(75, 40)) == 0, "the interstitial's countdown run out");
        ClickUntil(AdClose, () => Interstitials(closed: true) > closed, "the interstitial closed");
        WaitForRest();
    }

    // the left end of "Back to the game", clear of its words
    private static readonly Vector2 MenuBackToTheGame = new(-480, 186);

    /// <summary>
    /// Whether the game menu is up and has slid into its place: its corner is light where the table
    /// is dark, and its first button is green where it ends. The menu slides up from below in steps
    /// of 200 units; one step short, its corner is light already, but a click meant for Home lands
    /// on Restart. A game held up mid-slide (a loaded machine) leaves the window still for longer
    /// than <see cref="WaitForRest"/> waits, so the place is checked, not only the stillness.
    /// </summary>
    public bool MenuShown()
    {
        if (BrightnessAt(MenuCorner) <= 200) return false;
        var p = ToWindow(MenuBackToTheGame, WindowSize);
        var rgb = Capture()[(int)p.X, (int)p.Y];
        var (r, g, b) = ((rgb >> 16) & 0xFF, (rgb >> 8) & 0xFF, rgb & 0xFF);
        return g > r + 40 && g > b + 20 && g > 130;
    }

    /// <summary>Opens the game menu from the top bar and waits for it to settle.</summary>
    public void OpenMenu()
    {
        ClickUntil(MenuButton, MenuShown, "the game menu");
        WaitForRest();
    }

    /// <summary>
    /// "Play a deal by number" from the game menu: the keys typed into its field (xdotool names,
    /// "Return" among them), and the deal's line once its cards have landed.
    /// </summary>
    public Table PlayDealByNumber(params string[] keys)
    {
        OpenMenu();
        ClickOnly(MenuDealNumber);
        WaitForRest();
        var before = LineCount;
        foreach (var key in keys) PressKey(key);
        var dealt = WaitForLine(before, "dealt");
        WaitForRest();
        return dealt;
    }

    /// <summary>Answers "Continue your game?" on the home page with Continue: the table laid out as saved.</summary>
    public Table ContinueSavedGame()
    {
        WaitUntil(() => BrightnessAt(ResumePanelFace) > 200, "the offer to continue");
        var before = LineCount;
        ClickUntil(ResumeContinue, () => HasLine("resumed", before), "the saved game laid out");
        var resumed = WaitForLine(before, "resumed");
        WaitForRest();
        return resumed;
    }

    /// <summary>
    /// "Watch the game" on a won game's results, at the fastest speed, to its end: the replay's
    /// deal line and the table it ends on. The replay is left running, on its last move.
    /// </summary>
    public (Table Dealt, Table End) WatchToTheEnd()
    {
        var before = LineCount;
        ClickUntil(ResultsWatch, () => HasLine("dealt", before), "the replay's deal");
        var dealt = WaitForLine(before, "dealt");
        WaitForRest();
        ClickOnly(ReplaySpeed);
        Table? end = null;
        WaitUntil(() =>
        {
            end = Click(ReplayFelt);
            return Driver.Table.Foundations.All(f => end[f].Count == 13);
        }, "the won table");
        return (dealt, end!);
    }

    /// <summary>Leaves a replay by its Done button, for the home page.</summary>
    public void LeaveReplay()
    {
        ClickUntil(ReplayDone, () => WindowName == "Turnabout", "the home page after the replay");
        WaitForHomeButtons();
    }

    /// <summary>
    /// Where a canvas point of the upright table at the default window's shape lies now: the table
    /// is placed anew for each shape of the window, the same layout point elsewhere.
    /// </summary>
    public Vector2 Placed(Vector2 point)
    {
        var window = WindowSize;
        var canvas = CanvasSize(window);
        // on a small window the counters take a strip under the top bar, and the table starts below it
        var (scale, at) = Turnabout.Game.TableFit.Place(canvas, false, MathF.Min(window.Width / canvas.X, window.Height / canvas.Y));
        return at + (point - Table.At) / Table.Scale * scale;
    }

    /// <summary>records.json as it is now (the streaks and the last games), null before the game writes it.</summary>
    public JsonNode? RecordsFile()
    {
        var path = Path.Combine(DataDir, "records.json");
        // written atomically, so any read sees a whole file
        return File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) : null;
    }

    /// <summary>The lines of the game's own log (in the session's state folder) that hold the text.</summary>
    public int GameLogLines(string text)
    {
        var path = Path.Combine(Folder, "state", "turnabout", "turnabout.log");
        if (!File.Exists(path)) return 0;
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        var n = 0;
        while (reader.ReadLine() is { } line) if (line.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    // ---- stored preferences ---------------------------------------------------------

    private string PreferencesFile => Path.Combine(DataDir, "preferences.json");

    /// <summary>Whether the game has written its preferences file yet.</summary>
    public bool HasPreferences => File.Exists(PreferencesFile);

    /// <summary>An int of the preferences file as it is now (0 when absent, or before the game first writes the file).</summary>
    public int StoredInt(string key) => StoredIntIfAny(key) ?? 0;

    /// <summary>An int of the preferences file as it is now, null when it holds none.</summary>
    public int? StoredIntIfAny(string key)
    {
        if (!HasPreferences) return null;
        // the file is replaced atomically, so any read sees a whole one
        using var doc = JsonDocument.Parse(File.ReadAllText(PreferencesFile));
        return doc.RootElement.TryGetProperty("ints", out var ints) && ints.TryGetProperty(key, out var v) ? v.GetInt32() : null;
    }

    /// <summary>A string of the preferences file as it is now (null when absent).</summary>
    public string? StoredString(string key)
    {
        if (!HasPreferences) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(PreferencesFile));
        return doc.RootElement.TryGetProperty("strings", out var strings) && strings.TryGetProperty(key, out var v) ? v.GetString() : null;
    }

    /// <summary>How long a stored value may take to reach the disk after what the window showed of it.</summary>
    public static readonly TimeSpan WriteLag = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Asserts what the kept files hold once the game's writes have landed: they are written off the
    /// frame's thread, so a file can still be a few milliseconds behind the window. Equal at once
    /// passes at once; else it is read again until it is, or until <see cref="WriteLag"/> has passed.
    /// </summary>
    public void Eventually<T>(T expected, Func<T> stored)
    {
        var clock = Stopwatch.StartNew();
        while (!EqualityComparer<T>.Default.Equals(expected, stored()) && clock.Elapsed < WriteLag && !game.HasExited) Thread.Sleep(10);
        Assert.Equal(expected, stored());
    }

    public void WaitUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (game.HasExited) throw new InvalidOperationException($"the game exited with {game.ExitCode} while waiting for {what}:\n{GameOutput}");
            if (clock.Elapsed > Deadline) throw new TimeoutException($"{what}: not within {Deadline.TotalSeconds} s");
            Thread.Sleep(20);
        }
    }

    public void Log(string message) => output?.WriteLine(message);

    /// <summary>Stops the game at once, as SIGKILL does: no closing step of its own runs.</summary>
    public void Kill()
    {
        game.Kill();
        game.WaitForExit(10_000);
    }

    /// <summary>The window's size and place on the screen, as the X server has them.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var text = Tools.Run("xdotool", new[] { "getwindowgeometry", "--shell", WindowId }, env);
        int Get(string key) => int.Parse(text.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..].Trim(), CultureInfo.InvariantCulture);
        return (Get("X"), Get("Y"), Get("WIDTH"), Get("HEIGHT"));
    }

    public void Dispose()
    {
        try
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        var text = GameOutput.Trim();
        if (text.Length > 0) Log("game output:\n" + text);
        game.Dispose();
        display.Dispose();
        if (ownsFolder)
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
