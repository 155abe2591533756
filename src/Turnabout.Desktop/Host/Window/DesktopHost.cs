using System.Diagnostics;
using System.Numerics;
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

    /// <summary>How often the window is polled while the loop waits, where it cannot be woken (no companion connection).</summary>
    public const double PollSeconds = 0.015;

    /// <summary>Away from the table, this long after the last input or scene change, what still moves is drawn at the decoration's rate.</summary>
    public const double DecorationAfterSeconds = 1;
    public const double DecorationFrameSeconds = 1.0 / 30;

    /// <summary>
    /// After this many frames in a row that changed no pixel, decoration runs this seldom: a title
    /// turning behind a panel needs only to be somewhere when the panel goes, and the input that
    /// takes it away brings the ordinary frames back.
    /// </summary>
    public const int UnseenFrames = 4;
    public const double UnseenFrameSeconds = 1;

    /// <summary>A playing music loop is fed this often, drawn or not.</summary>
    public const double MusicFeedSeconds = 0.05;

    /// <summary>The UI font is rasterised this large and scaled down smoothly.</summary>
    public const int FontPixels = 64;

    private readonly Options options;
    private readonly PointerInput input = new();
    private readonly ScreenJolt jolt = new();
    private readonly WindowTitle title = new();
    private readonly KeyInput keys = new();
    private WindowPlace? windowPlace;
    // every kept file the game writes as it plays, in order, off the frame's thread
    private readonly WriteQueue keptWrites;
    private readonly PointerCursor cursor = new();
    private readonly List<RawClick> rawClicks = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private DesktopSound? sound;
    private CanvasView view = null!;
    private Runtime runtime = null!;
    private SceneRenderer renderer = null!;
    private XCompanion? companion;
    private ExitSignals? signals;
    private HostDrivers drivers = null!;
    private bool sizeChanged;
    private double lastInput;
    private int unseenFrames;
    private string? lastScene;
    private FileLog? log;

    internal Runtime Runtime => runtime;
    internal KeyInput KeyInput => keys;

    public DesktopHost(Options options)
    {
        this.options = options;
        // a fault no file catches for itself is still one line, and the writes after it go on
        keptWrites = new WriteQueue { Faulted = ex => log?.Warn($"Kept files: a write failed ({LogText.Excerpt(ex.Message, 120)})") };
    }

    public int Run()
    {
        // One writer per data folder: a second copy would overwrite the first one's coins.
        StartTrace.Mark("run");
        var dataDir = DataFolder.Resolve(options.DataDir);
        using var folderLock = DataFolderLock.TryTake(dataDir, out var holder);
        if (folderLock == null) return Fail(DataFolderLock.BusyMessage(dataDir, holder));

        var problem = DisplayCheck.Open(out var probe);
        if (problem != null) return Fail(problem);

        log = FileLog.Open(options.Verbose);
        DiskTrouble.BeforeWindow(log, () => runtime);
        // raylib's own start-up chatter would bury the one line that matters if the window fails;
        // without a sound device the player says so in its own line, which raylib's would only repeat
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // Opening the window is most of a start and needs none of the rest, so the rest is made
        // meanwhile on other threads: all but the GL calls, which stay on this one.
        Fonts.WindowOpening();
        var fontWork = new BackgroundWork<UiFontAtlas?>("font", () => UiFontAtlas.Rasterise(FontPixels, mipmaps: true));
        var iconWork = new BackgroundWork<Raylib_cs.Image>("icon", () => IconArt.ToImage(64));
        var ready = new BackgroundWork<string?>("start", () => Prepare(dataDir, folderLock));
        // the frame's own bookkeeping is compiled while the window opens, not in the first frame
        DrawListDiff.CompileAhead();
        RendererWarmUp.Start();

        // no MSAA: under a software renderer it halves the frame rate, and sprites carry soft edges
        // opened hidden, and shown once something listens for its clicks (see below)
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.Screenshot == null ? ConfigFlags.HiddenWindow : 0));
        // Opened no larger than the default: a size beyond the screen must not cost a giant
        // framebuffer first. It grows to the size asked for once the screen is known.
        StartTrace.Mark("window opening");
        Raylib.InitWindow(Math.Min(options.Width, Options.DefaultWidth), Math.Min(options.Height, Options.DefaultHeight), Title);
        StartTrace.Mark("window");
        probe?.Dispose();
        Fonts.WindowOpened();

        var exitCode = 1;
        try
        {
            if (!Raylib.IsWindowReady()) return Fail("could not open a window on this display");
            // listening before the window shows: a click into it before the first frame is drawn
            // arrives with its release in one poll, which the window's own button state loses
            if (options.Screenshot == null)
            {
                companion = XCompanion.Start(Title);
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            }
            XErrors.Install(log);
            Raylib.SetWindowMinSize(Options.MinWidth, Options.MinHeight);
            // Escape must not throw a game away; only the window's close control quits
            Raylib.SetExitKey(KeyboardKey.Null);
            FitWindow(log);
            windowPlace = new WindowPlace(dataDir, log);
            // a size asked for on the command line wins over the one remembered
            if (!options.SizeGiven && options.Screenshot == null) windowPlace.Restore();

            SetIcon(iconWork.Result);
            var quads = new QuadWriter();
            var text = new TextDrawer(quads, fontWork.Result?.Upload());
            renderer = new SceneRenderer(quads, text);
            view = new CanvasView(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            StartTrace.Mark("font");
            // while the first scene is still being made (on a first start, its sprites drawn), the
            // renderer compiles what the first frame will ask of it
            if (!ready.IsDone)
            {
                var kinds = ShaderWarmUp.Run(text.Font.Texture, () => ready.IsDone);
                StartTrace.Mark($"{kinds} kinds of drawing compiled");
            }

            var failure = ready.Result;
            StartTrace.Mark("prepared");
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (failure != null) return Fail(failure);
            // made on the start's thread; from here on it runs on this one
            runtime.MakeCurrent();
            runtime.CanvasSize = view.Size;
            runtime.PixelsPerUnit = view.Scale;

            if (options.Screenshot != null)
            {
                exitCode = drivers.RunForScreenshot(options.Screenshot, options.Frames);
                // a short run still leaves the cache written, so that the next start reads it
                SpriteFactory.DrawRest().GetAwaiter().GetResult();
                return exitCode;
            }
            signals = new ExitSignals(() => companion?.WakeNow());
            renderer.HearsExposures = companion != null;
            // a key's command starts motion as a click does
            keys.CommandRun += () => lastInput = Now;
            runtime.Posted += () => companion?.WakeNow();
            exitCode = RunLoop();
            return exitCode;
        }
        finally
        {
            // what was begun while the window opened is let finish, so nothing is torn down under it
            ready.Wait();
            // before the watchdog: nothing the player did may be left unwritten
            if (!keptWrites.Close(TimeSpan.FromSeconds(5))) log?.Warn("Kept files: the disk did not take the last writes within 5 s");
            ExitWatchdog.Arm(exitCode);
            signals?.Dispose();
            companion?.Dispose();
            drivers?.Dispose();
            if (runtime != null) SpriteFactory.Unload(runtime.Sprites);
            if (options.Screenshot == null && Raylib.IsWindowReady()) windowPlace?.Remember();
            // the window goes first, so a slow audio teardown never leaves it standing
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            sound?.Shutdown();
            log?.Dispose();
        }
    }

    /// <summary>
    /// The stores, the sound, the engine and its first scene, with the sprites that scene shows
    /// read or drawn: everything the first frame needs but the window. Runs while the window
    /// opens, so it makes no GL call. Null when all is ready, else why the game cannot start.
    /// </summary>
    private string? Prepare(string dataDir, DataFolderLock folderLock)
    {
        StartTrace.Mark("preparing");
        var log = this.log!;
        SavedGame.Store = new ResumeStore(dataDir, log, queue: keptWrites);
        if (folderLock.Problem != null) log.Info($"Data folder {dataDir} could not be locked ({folderLock.Problem})");
        var preferences = new FilePreferences(Path.Combine(dataDir, DataFolder.PreferencesFileName), log, queue: keptWrites);
        // the sound library's own dozens of lines without a device would only repeat the player's one
        AlsaQuiet.Apply();
        sound = DesktopSound.Create(log);
        StartTrace.Mark("sound");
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
            Clock = options.DaysAhead > 0 ? new ShiftedClock(TimeSpan.FromDays(options.DaysAhead)) : new SystemClock(),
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
        StartTrace.Mark("runtime");

        SpriteFactory.Build(runtime.Sprites, SpriteCache.Folder(Environment.GetEnvironmentVariable), log);
        // after the build: the cache holds the normal faces, another style is drawn over them
        FacesFile.Attach(dataDir, log, runtime.Sprites);
        StartTrace.Mark("sprites");

        Boot.Register(runtime, build.Build);
        if (build.PackageId != "") Ratings.PackageId = build.PackageId;
        if (options.Draw is int draw) Keys.Draw.Set(draw);
        WinnableDeals.folder = dataDir;
        HostChoices.Current.KeptWrites = keptWrites;
        if (options.WinnableDeals is bool winnable) WinnableDeals.setOn(winnable);
        if (options.GameType is { } type) Keys.GameType.Set(type);
        if (options.StartsOnTable)
        {
            // no start-up scene: its marks, and the advertising without consent
            Boot.MarkPlayer(build.Build.Amazon);
            ads.Initialize(build.AppKey, AdType.Interstitial | AdType.RewardedVideo, consentGiven: false);
        }
        drivers = new HostDrivers(this, options);
        if (options.Scene != null && !runtime.Scenes.Has(options.Scene)) return $"--scene: no scene named '{options.Scene}'";
        runtime.Scenes.Load(options.Scene ?? (options.StartsOnTable ? GameplayScene.Name : Boot.FirstScene));
        drivers.AfterFirstLoad();
        StartTrace.Mark("scene loaded");
        var shown = FirstFrameSprites.Prepare(runtime);
        StartTrace.Mark($"{shown} sprites of the first frame ready");
        return null;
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

    /// <summary>Our own icon on the window (drawn like the sprites), for the task bar and the window list.</summary>
    private static void SetIcon(Raylib_cs.Image icon)
    {
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>
    /// Poll, tick, draw if anything changed, then wait: for the next frame while something
    /// moves, else in the window's event wait until input comes or the engine's next wait falls
    /// due, so an idle table costs nothing and a running clock one redraw a second.
    /// </summary>
    private int RunLoop()
    {
        var last = Now;
        var drawnVersion = long.MinValue;
        var firstFrame = true;
        bool wasFocused = Raylib.IsWindowFocused();
        var wasMinimized = false;
        var deadline = Now;

        while (!WindowPoll.CloseAsked && !signals!.Requested && !drivers.ShouldExit)
        {
            var rested = Wait(deadline);
            var frameStart = Now;
            var elapsed = frameStart - last;
            last = frameStart;
            if (rested && elapsed > 2 * FrameSeconds)
            {
                // Catch up on the time slept in one frame with no input, then one ordinary frame,
                // so that what the input starts runs at the ordinary frame length.
                Step((float)(elapsed - 2 * FrameSeconds));
                Step((float)FrameSeconds);
                elapsed = FrameSeconds;
            }
            Sample();
            drivers.BeforeFrame();
            Step((float)Math.Min(elapsed, MaxFrameSeconds));
            var worked = runtime.LastFrameWorked;

            bool focused = Raylib.IsWindowFocused();
            bool minimized = Raylib.IsWindowMinimized();
            // a minimized window has nothing to show; mapped again, it is exposed again
            if (!minimized && companion?.TakeExposed() == true) renderer.Exposed();
            // a pressed button's look moves the version too, so the pointer needs no check of its own
            var changed = firstFrame || runtime.Version != drawnVersion || sizeChanged || jolt.Active
                || focused != wasFocused || minimized != wasMinimized || renderer.WantsFrame;
            wasFocused = focused;
            wasMinimized = minimized;

            if (changed && !minimized)
            {
                drawnVersion = runtime.Version;
                sizeChanged = false;
                Raylib.BeginDrawing();
                if (firstFrame) StartTrace.Mark("first tick");
                renderer.Draw(runtime, view, jolt.Offset);
                TakeRawClicks();
                if (firstFrame) StartTrace.Mark("first drawn");
                renderer.EndDrawing();
                if (firstFrame) StartTrace.Mark("first presented");
                Sample();
                drivers.FrameDrawn(frameStart, Now - frameStart, firstFrame);
                if (firstFrame) AfterFirstFrame();
                firstFrame = false;
            }
            unseenFrames = changed && !minimized && !renderer.ShowedNothing ? 0 : unseenFrames + 1;
            drivers.AfterFrame(changed);

            deadline = NextDeadline(frameStart, worked || changed || input.Sent > 0);
            input.TakeSent();
            if (deadline - Now > UploadAheadSeconds) UploadWantedSoon();
            if (deadline - Now > RestSeconds) GiveBackIfDue();
        }
        return 0;
    }

    private double Now => clock.Elapsed.TotalSeconds;

    /// <summary>A wait at least this long leaves time to upload the sprites the game will show shortly.</summary>
    public const double UploadAheadSeconds = 0.05;

    /// <summary>
    /// The sprites the game asked for ahead (the faces a deal is about to turn up, the win's panel)
    /// are uploaded while the loop would only wait: in the frame that first shows them they cost it
    /// some 2 ms (the panel's 2.5 MB would stall the cards' gathering).
    /// </summary>
    private void UploadWantedSoon()
    {
        // on a first start, not before every sprite is drawn: the upload would wait for it
        if (!runtime.Sprites.AnyWantedSoon || !SpriteFactory.DrawRest().IsCompleted) return;
        foreach (var sprite in runtime.Sprites.TakeWantedSoon()) _ = SpriteTexture.Of(sprite);
    }

    /// <summary>A wait at least this long is rest, when the memory a game left behind can go back at no one's cost.</summary>
    public const double RestSeconds = 0.5;

    /// <summary>Garbage of this much since the last give-back is given back to the system at the next rest.</summary>
    public const long GiveBackBytes = 8L << 20;

    private long allocatedAtGiveBack;

    /// <summary>The renderer's compiler is let go at rest at most this often: a rest a second (a running clock) need not ask each time.</summary>
    private const double DriverCodeSeconds = 2;
    private double driverCodeReleased = double.NegativeInfinity;

    /// <summary>
    /// At rest: a compacting collection once a game's worth of garbage has piled up, and the C
    /// heap's free pages handed back. The collector keeps what a deal's garbage took (some 15 MiB
    /// over 50 deals) for its next allocations, and a table at rest makes none; the C heap keeps
    /// what the start's buffers freed (some 7 MiB).
    /// </summary>
    internal void GiveBackIfDue()
    {
        if (Now - driverCodeReleased > DriverCodeSeconds)
        {
            DriverCode.Release();
            driverCodeReleased = Now;
        }
        var allocated = GC.GetTotalAllocatedBytes();
        if (allocated - allocatedAtGiveBack < GiveBackBytes) return;
        SpriteFactory.GiveBackMemory();
        NativeHeap.Trim();
        allocatedAtGiveBack = GC.GetTotalAllocatedBytes();
    }

    private static void AfterFirstFrame()
    {
        TableWarmUp.Start();
        TableRehearsal.Start();
        // the sprites not on the first frame are drawn now, on idle time; that gives memory back itself when done
        if (!SpriteFactory.DrawRest().IsCompleted) return;
        // the start's reading leaves buffers behind; give them back to the system
        SpriteFactory.GiveBackMemory();
    }

    /// <summary>One frame of the engine and what moves with it.</summary>
    internal void Step(float dt)
    {
        runtime.Tick(dt);
        title.Update(runtime);
        cursor.Update(runtime);
        drivers.AfterTick();
        sound?.Update();
        jolt.Advance(dt);
    }

    /// <summary>When the loop must run again: next frame while anything moves, else when the engine's next wait falls due.</summary>
    private double NextDeadline(double frameStart, bool busy)
    {
        // a scene's own entrance is not decoration either
        if (input.Sent > 0 || runtime.Pointer.IsDown || runtime.Scenes.IsLoading || runtime.Scenes.ActiveName != lastScene)
            lastInput = frameStart;
        lastScene = runtime.Scenes.ActiveName;
        var nextFrame = frameStart + FrameSeconds;
        // what moves by itself away from the table, a while after the last input, is decoration
        // (the title's turn, the falling coins, the demonstration): half the frames look as smooth
        if (busy && runtime.Scenes.ActiveName != GameplayScene.Name && frameStart - lastInput > DecorationAfterSeconds)
            // and what moves where it cannot be seen (a title turning behind a panel) need hardly move at all
            nextFrame = frameStart + (unseenFrames >= UnseenFrames ? UnseenFrameSeconds : DecorationFrameSeconds);
        // every timer lives in a routine or asks the runtime for its frame, on every screen
        if (busy || jolt.Active) return nextFrame;
        var deadline = double.PositiveInfinity;
        if (runtime.NextDue() is double due) deadline = Math.Max(nextFrame, Now + (due - runtime.Time));
        if (sound is { LoopPlaying: true }) deadline = Math.Min(deadline, frameStart + MusicFeedSeconds);
        return Math.Min(deadline, drivers.NextDeadline(Now));
    }

    /// <summary>Waits until the deadline or the first input; true when it slept past the next frame (the loop was at rest).</summary>
    private bool Wait(double deadline)
    {
        var now = Now;
        if (deadline - now <= 0.0005)
        {
            TakeRawClicks();
            WindowPoll.Poll();
            return false;
        }
        var rest = deadline - now > 2 * FrameSeconds;
        if (companion != null)
        {
            companion.WakeAt(double.IsInfinity(deadline) ? long.MaxValue
                : Stopwatch.GetTimestamp() + (long)((deadline - now) * Stopwatch.Frequency));
            TakeRawClicks();
            if (rawClicks.Count > 0)
            {
                // a click heard since the last poll is handled now, not after the next wake
                WindowPoll.Poll();
                companion.WakeAt(long.MaxValue);
                return false;
            }
            Raylib.EnableEventWaiting();
            WindowPoll.Poll();
            Raylib.DisableEventWaiting();
            companion.WakeAt(long.MaxValue);
            // the click that woke the wait, and one more poll so the window has seen every move before it
            TakeRawClicks();
            WindowPoll.Poll();
            return rest;
        }
        // without a way to be woken, poll often so that input is answered at once
        while (true)
        {
            var left = deadline - Now;
            if (left <= 0.0005) break;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, PollSeconds)));
            WindowPoll.Poll();
            Sample();
            if (input.Sent > 0 || WindowPoll.CloseAsked || signals!.Requested) break;
        }
        return rest;
    }

    /// <summary>Clicks heard by the companion up to now: taken before a poll, so the window has seen every move before them.</summary>
    private void TakeRawClicks()
    {
        companion?.TakeClicks(rawClicks);
    }

    /// <summary>After a poll: refit to the window first, so input maps through the size it arrived at.</summary>
    internal void Sample()
    {
        if (view.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
        {
            sizeChanged = true;
            runtime.CanvasSize = view.Size;
            runtime.PixelsPerUnit = view.Scale;
        }
        if (companion is { HearsClicks: true })
        {
            input.FeedRaw(runtime.Pointer, view, rawClicks, Raylib.GetMousePosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            rawClicks.Clear();
        }
        else
        {
            input.Sample(runtime.Pointer, view);
        }
        keys.Sample(runtime, companion);
        if (keys.FullscreenAsked)
        {
            keys.FullscreenAsked = false;
            windowPlace?.ToggleFullscreen();
        }
    }

    /// <summary>Draws the current frame and saves it as a PNG; false when the file could not be written.</summary>
    internal bool Screenshot(string path)
    {
        // The driver gives its back buffer the window's size only at a swap, and nothing was shown
        // yet: a window grown past the size it opened at would be drawn into the old, smaller one.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(SceneRenderer.Bars);
        Raylib.EndDrawing();
        view.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        runtime.CanvasSize = view.Size;
        runtime.PixelsPerUnit = view.Scale;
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
        renderer.EndDrawing();
        return saved;
    }

    internal static int Fail(string message)
    {
        Console.Error.WriteLine($"turnabout: {message}");
        return 1;
    }
}
