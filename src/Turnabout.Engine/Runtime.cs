using System.Collections.Concurrent;
using Turnabout.Engine.Input;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Routines;
using Turnabout.Engine.Scenes;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;

namespace Turnabout.Engine;

/// <summary>
/// The engine: node tree, scenes, routines, pointer routing and services, driven one frame
/// at a time on one thread. The game reaches the current runtime through static entry points:
/// the runtime made last on the calling thread, so two runtimes on two threads never meet.
/// </summary>
public sealed class Runtime
{
    // the thread's, not an async flow's: the game asks for it at nearly every step
    [ThreadStatic] private static Runtime? current;
    private readonly Dictionary<Type, object> owned = new();
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<Node> toDestroy = new();

    public Runtime(RuntimeServices? services = null)
    {
        Services = services ?? new RuntimeServices();
        Names = new NameIndex();
        Behaviours = new BehaviourRegistry(this);
        Routines = new Scheduler(this);
        Scenes = new SceneManager(this);
        Pointer = new PointerRouter(this);
        current = this;
    }

    /// <summary>The runtime the game is running on (the last one made on this thread).</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime has been created.");

    /// <summary>The runtime the game is running on, or null before one is made.</summary>
    public static Runtime? CurrentOrNull => current;

    /// <summary>This runtime is the current one of the calling thread, as a frame makes it.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>
    /// The one <typeparamref name="T"/> this runtime keeps for the game, made on first use: what
    /// lives across scenes belongs to a runtime, not to the process.
    /// </summary>
    public T Own<T>() where T : class, new()
    {
        // the game asks for one object at nearly every step: that one without a look-up
        // (an exact type test: the general cast is a helper call, and this is asked constantly)
        if (first != null && first.GetType() == typeof(T)) return System.Runtime.CompilerServices.Unsafe.As<T>(first);
        if (owned.TryGetValue(typeof(T), out var kept)) return (T)kept;
        var made = new T();
        owned[typeof(T)] = made;
        first ??= made;
        return made;
    }

    private object? first;

    public RuntimeServices Services { get; }
    public IPreferences Preferences => Services.Preferences;
    public SpriteStore Sprites { get; } = new();
    public SceneManager Scenes { get; }
    public Scheduler Routines { get; }
    public PointerRouter Pointer { get; }
    internal NameIndex Names { get; }
    internal BehaviourRegistry Behaviours { get; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Seconds of frame time since the runtime was made.</summary>
    public double Time { get; private set; }

    /// <summary>The duration of the last frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Grows whenever something that is drawn changes; the host redraws when it moved.</summary>
    public long Version { get; private set; }

    /// <summary>Exceptions caught in handlers, frame steps and routines; the game goes on after each.</summary>
    public List<string> Faults { get; } = new();

    /// <summary>True while routines run, input waits or a scene is loading.</summary>
    public bool IsBusy => Routines.Count > 0 || Pointer.HasPending || Scenes.IsLoading || !posted.IsEmpty;

    /// <summary>
    /// Nothing moves or waits to be handled: no routine runs but background ones (the clock),
    /// no input is queued, no scene loads and no notification waits. A scripted tap made now
    /// finds everything where it rests.
    /// </summary>
    public bool IsAtRest => Routines.ForegroundCount == 0 && !Pointer.HasPending && !Scenes.IsLoading && posted.IsEmpty;

    /// <summary>
    /// The runtime time at which the next frame has work to do: the earliest routine wait or
    /// asked-for frame, the current time when input, a notification or a load waits, or null
    /// when nothing will happen until input arrives. A host may sleep until then.
    /// </summary>
    public double? NextDue()
    {
        if (Pointer.HasPending || Scenes.IsLoading || !posted.IsEmpty) return Time;
        var due = Routines.NextDue();
        if (wakeAt is double w && (due == null || w < due)) due = w;
        return due;
    }

    private double? wakeAt;

    /// <summary>Asks for a frame at or after the given runtime time (a service with a timer of its own).</summary>
    public void RequestFrameAt(double time)
    {
        if (wakeAt == null || time < wakeAt) wakeAt = time;
    }

    /// <summary>True when the last frame did something: ran input or a notification, resumed a routine, destroyed or loaded, or changed what is drawn.</summary>
    public bool LastFrameWorked { get; private set; }

    internal void Touch() => Version++;

    /// <summary>Queues an action for the main thread (services post their notifications here).</summary>
    public void Post(Action action)
    {
        posted.Enqueue(action);
        Posted?.Invoke();
    }

    /// <summary>Raised on the posting thread after every <see cref="Post"/>, so a sleeping host can wake for it.</summary>
    public event Action? Posted;

    /// <summary>Wakes a host asleep between frames when the work ends, so a behaviour that polls it sees the end at once.</summary>
    public void WakeWhenDone(Task work) =>
        work.ContinueWith(_ => Post(static () => { }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    public Node? Find(string name) => Names.Find(name);

    /// <summary>
    /// The canvas the window shows, in canvas units: 1920×1080 unless the window's shape asks for
    /// more room across or down. The scenes are laid out on 1920×1080 and follow it (<see cref="Anchor"/>).
    /// </summary>
    public System.Numerics.Vector2 CanvasSize
    {
        get => canvasSize;
        set
        {
            if (canvasSize == value) return;
            canvasSize = value;
            // at once, so the frame about to be drawn (or a screenshot) shows the new shape
            Anchor.FitAll(this, canvasSize);
            fittedAt = Names.Additions;
            Touch();
        }
    }

    private System.Numerics.Vector2 canvasSize = Anchor.DesignCanvas;

    /// <summary>Window pixels per canvas unit: what a text of a given size comes out at on the screen.</summary>
    public float PixelsPerUnit
    {
        get => pixelsPerUnit;
        set
        {
            if (pixelsPerUnit == value) return;
            pixelsPerUnit = value;
            Touch();
        }
    }

    private float pixelsPerUnit = 1;
    // the tree's additions when every node was last fitted: only nodes added since need a walk,
    // and at the design size (restored by the setter) none ever does
    private long fittedAt;

    private void FitCanvas()
    {
        if (canvasSize == Anchor.DesignCanvas || Names.Additions == fittedAt) return;
        Anchor.FitAll(this, canvasSize);
        fittedAt = Names.Additions;
    }

    /// <summary>
    /// One frame: queued notifications and input, each behaviour's per-frame step, routines
    /// whose waits are over, then deferred destroys and finished scene loads.
    /// </summary>
    public void Tick(float deltaTime)
    {
        current = this;
        FrameCount++;
        DeltaTime = deltaTime;
        Time += deltaTime;
        var versionBefore = Version;
        var worked = !posted.IsEmpty || Pointer.HasPending || toDestroy.Count > 0 || Scenes.IsLoading;
        if (wakeAt is double w && Time >= w)
        {
            wakeAt = null;
            worked = true;
        }

        // only what was queued before this frame: an action that posts again runs next frame
        for (var pending = posted.Count; pending > 0 && posted.TryDequeue(out var action); pending--)
        {
            try { action(); }
            catch (Exception ex) { ReportFault(ex, "posted notification"); }
        }
        FitCanvas();
        Pointer.Process();
        Behaviours.UpdateAll();
        worked |= Routines.Resume();
        worked |= toDestroy.Count > 0;
        FlushDestroys();
        Scenes.FinishLoads();
        // what this frame built is drawn at its fitted place
        FitCanvas();
        LastFrameWorked = worked || Version != versionBefore;
    }

    /// <summary>Runs frames of a fixed length for the given span of frame time.</summary>
    public void Run(float seconds, float frame = 1f / 60)
    {
        var frames = (int)Math.Ceiling(seconds / frame - 1e-6);
        for (var i = 0; i < frames; i++) Tick(frame);
    }

    internal void DeferDestroy(Node node) => toDestroy.Add(node);

    private void FlushDestroys()
    {
        if (toDestroy.Count == 0) return;
        var batch = toDestroy.ToArray();
        toDestroy.Clear();
        foreach (var n in batch) n.DestroyNow();
    }

    internal void ReportFault(Exception ex, string where)
    {
        var line = $"Error in {where}: {ex.GetType().Name}: {ex.Message}";
        Faults.Add(line + Environment.NewLine + ex.StackTrace);
        try { Services.Log.Info(line); } catch { /* the log itself failed; nothing more to do */ }
    }
}
