/*
 * Gives engine tests a small runtime to drive and components that write down what they hear. A
 * Stage registers and loads one scene, after which tests add nodes under Root and advance time
 * through Frame or the pointer steps, which end in a frame themselves. The probes and hooks made
 * through a stage write to its one Log, so a test can read the order of events across nodes from a
 * single list.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Tests.Engine;

/// <summary>A fresh runtime with one tiny scene loaded, and the frame and pointer steps tests need.</summary>
internal sealed class Stage
{
    public const float Dt = 1f / 60;

    public Stage(Action<Node>? build = null, string scene = "Test")
    {
        Rt = new Runtime();
        Rt.Scenes.Register(scene, build ?? (_ => { }));
        Rt.Scenes.Load(scene);
    }

    public Runtime Rt { get; }
    /// <summary>
    /// Looked up on each read, so after another scene load it gives the new root rather than a
    /// stored one.
    /// </summary>
    public Node Root => Rt.Scenes.ActiveRoot!;
    public List<string> Log { get; } = new();

    /// <summary>A hit-testable node: an image on a rectangle centred at (x, y).</summary>
    public static Node Box(string name, Node parent, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var n = new Node(name, parent) { LocalPosition = new Vector3(x, y, 0), Size = new Vector2(w, h) };
        n.Add(new Image());
        return n;
    }

    public void Frame(int count = 1, float dt = Dt)
    {
        for (var i = 0; i < count; i++) Rt.Tick(dt);
    }

    public void Press(float x, float y) { Rt.Pointer.Press(new Vector2(x, y)); Frame(); }
    public void Move(float x, float y) { Rt.Pointer.Move(new Vector2(x, y)); Frame(); }
    public void Release(float x, float y) { Rt.Pointer.Release(new Vector2(x, y)); Frame(); }

    public void Tap(float x, float y)
    {
        // The move comes first so the pointer is already at the spot when it goes down; a tap
        // therefore takes three frames.
        Move(x, y);
        Press(x, y);
        Release(x, y);
    }

    /// <summary>A probe logging every pointer event it hears, as "kind node dx,dy".</summary>
    public Probe Probe(Node node) => node.Add(new Probe(Log));

    public Hooks Hooks(Node node) => node.Add(new Hooks(Log));
}

/// <summary>Hears every pointer event on its node.</summary>
internal sealed class Probe : Component, ITapHandler, IDragBeginHandler, IDragHandler, IDragEndHandler, IPointerEnterHandler
{
    private readonly List<string> log;
    public Probe(List<string> log) { this.log = log; }

    public Action? Throw { get; set; }

    private void Add(string kind, PointerEvent e, bool withDelta)
    {
        var line = $"{kind} {Node.Name}";
        // Names the target only when the event was aimed at another node than the one hearing it,
        // as in "tap Parent<Child".
        if (e.Target != Node) line += $"<{e.Target?.Name}";
        if (withDelta) line += $" {e.Delta.X:0.##},{e.Delta.Y:0.##}";
        log.Add(line);
        // Runs after the line is logged, so an action that throws still leaves its event in the
        // log.
        Throw?.Invoke();
    }

    public void OnTap(PointerEvent e) => Add("tap", e, false);
    public void OnDragBegin(PointerEvent e) => Add("begin", e, true);
    public void OnDrag(PointerEvent e) => Add("drag", e, true);
    public void OnDragEnd(PointerEvent e) => Add("end", e, false);
    public void OnPointerEnter(PointerEvent e) => Add("enter", e, false);
}

/// <summary>Only hears enter events, so taps and drags pass it by.</summary>
internal sealed class EnterProbe : Component, IPointerEnterHandler
{
    private readonly List<string> log;
    public EnterProbe(List<string> log) { this.log = log; }
    public void OnPointerEnter(PointerEvent e) => log.Add($"enter {Node.Name}");
}

/// <summary>Logs its hooks as "hook node"; each hook can also run a test's action.</summary>
internal sealed class Hooks : Behaviour
{
    private readonly List<string> log;
    public Hooks(List<string> log) { this.log = log; }

    /// <summary>
    /// Set to false to keep frames out of the log; Updates counts them all the same.
    /// </summary>
    public bool LogUpdates { get; set; } = true;
    public int Updates { get; private set; }
    public Action? OnStart { get; set; }
    public Action? OnUpdate { get; set; }
    public Action? OnEnabled { get; set; }
    public Action? OnDestroyed { get; set; }

    /// <summary>
    /// The line goes in before the action runs, so anything the action logs comes after it.
    /// </summary>
    protected internal override void Start() { log.Add($"start {Node.Name}"); OnStart?.Invoke(); }

    protected internal override void Update()
    {
        Updates++;
        if (LogUpdates) log.Add($"update {Node.Name}");
        OnUpdate?.Invoke();
    }

    protected internal override void OnEnable() { log.Add($"enable {Node.Name}"); OnEnabled?.Invoke(); }
    protected internal override void OnDisable() => log.Add($"disable {Node.Name}");
    protected internal override void OnDestroy() { log.Add($"destroy {Node.Name}"); OnDestroyed?.Invoke(); }
}
