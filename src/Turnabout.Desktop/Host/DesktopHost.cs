using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using Raylib_cs;
using Turnabout.Desktop.Art;
using Turnabout.Desktop.Audio;
using Turnabout.Desktop.Services;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Game;

namespace Turnabout.Desktop.Host;

/// <summary>The window, the services behind the engine, and the frame loop that drives both.</summary>
public sealed class DesktopHost
{
    public const string Title = "Turnabout";
    public const float MaxFrameSeconds = 0.1f;
    public const double FrameSeconds = 1.0 / 60;

    /// <summary>How often the window is polled while the loop waits for the next frame.</summary>
    public const double PollSeconds = 0.008;

    /// <summary>The UI font is rasterised this large and scaled down smoothly.</summary>
    public const int FontPixels = 96;

    private readonly Options options;
    private readonly PointerInput input = new();
    private readonly ScreenJolt jolt = new();
    private readonly WindowTitle title = new();
    private readonly KeyInput keys = new();
    private readonly PointerCursor cursor = new();
    private DesktopSound? sound;
    private CanvasView view = null!;
    private Runtime runtime = null!;
    private SceneRenderer renderer = null!;
    private bool sizeChanged;
    private StateLog? stateLog;
    private StreamWriter? frameTimes;
    private bool winRaised;
    private FileLog? log;

    public DesktopHost(Options options) { this.options = options; }

    public int Run()
    {
        // One writer per data folder: a second copy would overwrite the first one's coins.
        var dataDir = DataFolder.Resolve(options.DataDir);
        using var folderLock = DataFolderLock.TryTake(dataDir, out var holder);
        if (folderLock == null) return Fail(DataFolderLock.BusyMessage(dataDir, holder));

        var problem = DisplayCheck.Problem();
        if (problem != null) return Fail(problem);

        // raylib's own start-up chatter would bury the one line that matters if the window fails
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // no MSAA: under a software renderer it halves the frame rate, and sprites carry soft edges
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // Opened no larger than the default: a size beyond the screen must not cost a giant
        // framebuffer first. It grows to the size asked for once the screen is known.
        Raylib.InitWindow(Math.Min(options.Width, Options.DefaultWidth), Math.Min(options.Height, Options.DefaultHeight), Title);
        if (!Raylib.IsWindowReady()) return Fail("could not open a window on this display");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        var exitCode = 1;
        try
        {
            Raylib.SetWindowMinSize(Options.MinWidth, Options.MinHeight);
            // Escape must not throw a game away; only the window's close control quits
            Raylib.SetExitKey(KeyboardKey.Null);

            log = FileLog.Open(options.Verbose);
            FitWindow(log);
            if (folderLock.Problem != null) log.Info($"Data folder {dataDir} could not be locked ({folderLock.Problem})");
            var preferences = new FilePreferences(Path.Combine(dataDir, DataFolder.PreferencesFileName), log);
            // without a device the sound player says so in its own line; raylib's warning would repeat it
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            sound = DesktopSound.Create(log);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var ads = new LocalAdvertising(new LocalAdSettings
            {
                NeverLoads = options.AdsMode == "never-loads",
                FailsToShow = options.AdsMode == "fails-to-show",
            });
            var build = BuildConfig.Resolve(
                new BuildInputs(options.AdKey, options.AmazonAdKey, options.Amazon, options.PackageId, options.BuildSettings), log);
            var consent = new LocalConsent(Path.Combine(dataDir, LocalConsent.FileName), log, new LocalConsentSettings
            {
                RequestFails = options.ConsentMode == "request-fails",
                FormFails = options.ConsentMode == "form-fails",
            });
            runtime = new Runtime(new RuntimeServices
            {
                Preferences = preferences,
                Clock = new SystemClock(),
                Random = new SeededRandom(options.Seed),
                Log = log,
                Sound = sound,
                Vibration = jolt,
                Links = new SystemLinks(log),
                Ads = ads,
                Consent = consent,
            });
            ads.Attach(runtime);
            consent.Attach(runtime);

            SpriteFactory.Build(runtime.Sprites);
            // drawing the sprites leaves a large heap of canvases behind; give it back to the system
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            var quads = new QuadWriter();
            renderer = new SceneRenderer(quads, new TextDrawer(quads, LoadFont()));
            view = new CanvasView(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            Boot.Register(runtime, build.Build);
            if (build.PackageId != "") Ratings.PackageId = build.PackageId;
            if (options.Draw is int draw) Keys.Draw.Set(draw);
            WinnableDeals.folder = dataDir;
            if (options.WinnableDeals is bool winnable) WinnableDeals.setOn(winnable);
            if (options.StartsOnTable)
            {
                // no start-up scene: its marks, and the advertising without consent
                Boot.MarkPlayer(build.Build.Amazon);
                ads.Initialize(build.AppKey, AdType.Interstitial | AdType.RewardedVideo, consentGiven: false);
            }
            if (options.StateLog != null) stateLog = new StateLog(options.StateLog, runtime);
            if (options.FrameTimes != null) frameTimes = new StreamWriter(options.FrameTimes, append: false) { AutoFlush = true };
            if (options.Scene != null && !runtime.Scenes.Has(options.Scene)) return Fail($"--scene: no scene named '{options.Scene}'");
            runtime.Scenes.Load(options.Scene ?? (options.StartsOnTable ? GameplayScene.Name : Boot.FirstScene));
            if (options.Deal != null && StagedDeal.Arrange(options.Deal)) stateLog?.Write("staged", runtime);

            exitCode = options.Screenshot != null ? RunForScreenshot(options.Screenshot, options.Frames) : RunLoop();
            return exitCode;
        }
        finally
        {
            ExitWatchdog.Arm(exitCode);
            stateLog?.Dispose();
            frameTimes?.Dispose();
            if (runtime != null) SpriteFactory.Unload(runtime.Sprites);
            // the window goes first, so a slow audio teardown never leaves it standing
            Raylib.CloseWindow();
            sound?.Shutdown();
            log?.Dispose();
        }
    }

    /// <summary>The size asked for, as much of it as the screen the window opened on can show, centred there.</summary>
    private void FitWindow(ILog log)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (screenWidth, screenHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (width, height, clamped) = WindowFit.Fit(options.Width, options.Height, screenWidth, screenHeight);
        if (clamped)
            log.Warn($"Window: {options.Width}x{options.Height} does not fit the screen ({screenWidth}x{screenHeight}); opened at {width}x{height}");
        if ((width, height) == (Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) return;
        Raylib.SetWindowSize(width, height);
        var at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)at.X + Math.Max(0, (screenWidth - width) / 2), (int)at.Y + Math.Max(0, (screenHeight - height) / 2));
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"turnabout: {message}");
        return 1;
    }

    private static Font? LoadFont()
    {
        if (Fonts.LoadUiFont(FontPixels) is not { } font) return null;
        // text is drawn well below the size it was rasterised at; mipmaps keep small text clean
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        return font;
    }

    private int RunLoop()
    {
        var clock = Stopwatch.StartNew();
        var processStart = Process.GetCurrentProcess().StartTime;
        var last = 0.0;
        var drawnVersion = long.MinValue;
        var firstFrame = true;
        bool wasFocused = Raylib.IsWindowFocused();
        var wasMinimized = false;
        var finishPressed = false;
        var gamesPlayed = false;

        while (!Raylib.WindowShouldClose())
        {
            var frameStart = clock.Elapsed.TotalSeconds;
            var dt = (float)Math.Min(frameStart - last, MaxFrameSeconds);
            last = frameStart;

            if (!finishPressed && options.FinishAfterSeconds is double finishAt && (DateTime.Now - processStart).TotalSeconds >= finishAt)
            {
                finishPressed = true;
                if (runtime.Find("AutoComplete") is { } auto) Click(auto);
            }
            runtime.Tick(dt);
            title.Update(runtime);
            cursor.Update(runtime);
            stateLog?.AfterFrame(runtime);
            MarkWin();
            sound?.Update();
            var jolted = jolt.Advance(dt);

            bool focused = Raylib.IsWindowFocused();
            bool minimized = Raylib.IsWindowMinimized();
            // a pressed button's look moves the version too, so the pointer needs no check of its own
            var changed = firstFrame || runtime.Version != drawnVersion || sizeChanged || jolted
                || focused != wasFocused || minimized != wasMinimized;
            wasFocused = focused;
            wasMinimized = minimized;

            var drew = false;
            if (changed && !minimized)
            {
                drawnVersion = runtime.Version;
                sizeChanged = false;
                Raylib.BeginDrawing();
                renderer.Draw(runtime, view, jolt.Offset);
                Raylib.EndDrawing();
                drew = true;
                frameTimes?.WriteLine(FormattableString.Invariant(
                    $"frame {frameStart:0.0000} {(clock.Elapsed.TotalSeconds - frameStart) * 1000:0.000} {GameplayFunctions.GPF?.flightsRunning ?? 0}"));
                AfterPoll();
                if (firstFrame && options.ReportFirstFrame)
                {
                    Console.Out.WriteLine($"first-frame-ms {(long)(DateTime.Now - processStart).TotalMilliseconds}");
                    Console.Out.Flush();
                }
                firstFrame = false;
            }
            else
            {
                Poll();
            }

            if (options.PlayGames > 0 && !gamesPlayed && !drew && !runtime.IsBusy)
            {
                gamesPlayed = true;
                PlayGames(options.PlayGames);
                last = clock.Elapsed.TotalSeconds;
            }

            if (options.ExitAfterSeconds is double limit && (DateTime.Now - processStart).TotalSeconds >= limit) break;

            // Wait out the frame, polling often so that a short click is not missed. An idle
            // table answers fresh input at once instead of finishing the wait.
            var idle = !drew && !runtime.IsBusy && !jolt.Active;
            while (true)
            {
                var remaining = frameStart + FrameSeconds - clock.Elapsed.TotalSeconds;
                if (remaining <= 0.0005) break;
                Thread.Sleep(TimeSpan.FromSeconds(Math.Min(remaining, PollSeconds)));
                Poll();
                if (idle && input.Sent > 0) break;
                if (Raylib.WindowShouldClose()) break;
            }
            input.TakeSent();
        }
        return 0;
    }

    /// <summary>For the frame-time file: the frame at which the results panel comes up, so the gather can be told apart.</summary>
    private void MarkWin()
    {
        if (frameTimes == null) return;
        var raised = ResultsUp();
        if (raised && !winRaised) frameTimes.WriteLine("phase win");
        winRaised = raised;
    }

    /// <summary>The results panel of a won game is up: it is the last of its siblings.</summary>
    private bool ResultsUp() => runtime.Find("GameEndPanel") is { Parent: { } parent } panel && parent.LastChild == panel;

    /// <summary>A press and release at the node's centre, through the pointer router as a click would come.</summary>
    private void Click(Node node)
    {
        var p = new Vector2(node.WorldPosition.X, node.WorldPosition.Y);
        runtime.Pointer.Move(p);
        runtime.Pointer.Press(p);
        runtime.Pointer.Release(p);
    }

    /// <summary>
    /// For the memory bench: seeded games played in this process without drawing them (random
    /// taps and draws, then the staged end finished and won), with resident memory and the
    /// managed heap printed before and after.
    /// </summary>
    private void PlayGames(int count)
    {
        void Ticks(int frames) { for (var i = 0; i < frames; i++) runtime.Tick((float)FrameSeconds); }
        string Memory() => FormattableString.Invariant(
            $"rss={Environment.WorkingSet} heap={GC.GetTotalMemory(false)} live={GC.GetTotalMemory(true)}");

        Console.Out.WriteLine($"play-games before {Memory()}");
        var watch = Stopwatch.StartNew();
        var rng = new Random(options.Seed ?? 1);
        var won = 0;
        for (var g = 0; g < count; g++)
        {
            runtime.Scenes.Load(GameplayScene.Name);
            Ticks(100);
            for (var a = 0; a < 150; a++)
            {
                var tops = new List<Node>();
                foreach (var pile in TableText.Piles)
                    if (runtime.Find(pile)?.LastChild is { } top && CardState.isPlayable(top)) tops.Add(top);
                Click(tops.Count == 0 || rng.Next(4) == 0 ? runtime.Find("DrawPile")! : tops[rng.Next(tops.Count)]);
                Ticks(rng.Next(2, 12));
            }
            StagedDeal.Arrange(StagedDeal.Finish);
            Ticks(2);
            Click(runtime.Find("AutoComplete")!);
            for (var i = 0; i < 3600 && !ResultsUp(); i++) Ticks(1);
            if (ResultsUp()) won++;
            Ticks(180);
            // every second win brings up the stand-in's interstitial; it closes after its countdown
            if (runtime.Find("AdClose") is { } close)
            {
                Ticks(330);
                Click(close);
                Ticks(10);
            }
        }
        var seconds = watch.Elapsed.TotalSeconds;
        runtime.Scenes.Load(GameplayScene.Name);
        Console.Out.WriteLine(FormattableString.Invariant(
            $"play-games after games={count} won={won} faults={runtime.Faults.Count} seconds={seconds:0.0} {Memory()}"));
        Console.Out.Flush();
    }

    private void Poll()
    {
        Raylib.PollInputEvents();
        AfterPoll();
    }

    /// <summary>After every poll: refit to the window first, so input maps through the size it arrived at.</summary>
    private void AfterPoll()
    {
        if (view.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) sizeChanged = true;
        input.Sample(runtime.Pointer, view);
        keys.Sample(runtime);
    }

    /// <summary>The deal has landed and nothing is flying or pressed: a scripted tap finds every card where it rests.</summary>
    /// <summary>Off the table a tap waits for its node: the start-up scene leads to the home page a few frames on.</summary>
    private bool ReadyForScriptTap(string next) =>
        runtime.Scenes.ActiveName == GameplayScene.Name
            ? TableAtRest()
            : !runtime.Scenes.IsLoading && !runtime.Pointer.IsDown && !runtime.Pointer.HasPending
              && runtime.Find(next) != null && GameMovements.GM is not { slidesRunning: true };

    private bool TableAtRest() =>
        runtime.Scenes.ActiveName == GameplayScene.Name && TableLaid()
        && GameplayFunctions.GPF.flightsRunning == 0 && !GameMovements.GM.slidesRunning
        && !runtime.Pointer.IsDown && !runtime.Pointer.HasPending;

    // a near-finished table may have emptied every tableau pile: any laid card will do
    private static bool TableLaid() =>
        Enumerable.Range(1, 7).Any(i => Tree.Find("Pile" + i) is { ChildCount: > 0 })
        || Enumerable.Range(1, 4).Any(i => Tree.Find("FinalPile" + i) is { ChildCount: > 0 });

    private int RunForScreenshot(string path, int frames)
    {
        const float step = 1f / 60;
        var taps = new Queue<string>(options.ScriptTaps);
        for (var i = 0; i < frames; i++)
        {
            if (taps.Count > 0 && ReadyForScriptTap(taps.Peek()))
            {
                // a tap waits for its node: the start-up scene comes before the one it names
                if (runtime.Find(taps.Peek()) is { } node)
                {
                    taps.Dequeue();
                    Click(node);
                }
            }
            runtime.Tick(step);
            title.Update(runtime);
            stateLog?.AfterFrame(runtime);
            sound?.Update();
            jolt.Advance(step);
            Raylib.PollInputEvents();
        }
        if (taps.Count > 0) return Fail($"--script: {taps.Count} tap(s) not made within {frames} frames (next: '{taps.Peek()}')");
        view.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        Raylib.BeginDrawing();
        renderer.Draw(runtime, view, jolt.Offset);
        // read the back buffer before it is presented (and lost)
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // our own line below says it if this fails; raylib's two would only repeat it
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var saved = Raylib.ExportImage(image, path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();

        if (!saved) return Fail($"could not write the screenshot to {path}");
        return 0;
    }
}
