using Turnabout.Engine.Nodes;

namespace Turnabout.Engine.Scenes;

/// <summary>Scenes by name: one active at a time, replaced by synchronous or asynchronous loads.</summary>
public sealed class SceneManager
{
    /// <summary>Frames an asynchronous load takes before the scene is replaced.</summary>
    public const int AsyncFrames = 3;

    private readonly Runtime runtime;
    private readonly Dictionary<string, Action<Node>> builders = new(StringComparer.Ordinal);
    private readonly List<AsyncLoad> pending = new();

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        KeepAliveRoot = new Node("KeepAlive") { Runtime = runtime, Root = RootKind.KeepAlive };
    }

    /// <summary>Fires after every load with the new scene's name.</summary>
    public event Action<string>? SceneLoaded;

    public Node? ActiveRoot { get; private set; }
    public string ActiveName => ActiveRoot?.Name ?? "";

    /// <summary>Nodes that survive scene changes hang here; it is drawn above the scene.</summary>
    public Node KeepAliveRoot { get; }

    public bool IsLoading => pending.Count > 0;

    public void Register(string name, Action<Node> builder) => builders[name] = builder;

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Replaces the active scene at once.</summary>
    public void Load(string name)
    {
        if (!builders.TryGetValue(name, out var build))
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        var old = ActiveRoot;
        ActiveRoot = null;
        old?.DestroyNow();
        var root = new Node(name) { Runtime = runtime, Root = RootKind.Scene };
        ActiveRoot = root;
        runtime.Names.AddTree(root);
        build(root);
        runtime.Behaviours.StartScene(root);
        runtime.Touch();
        if (SceneLoaded == null) return;
        foreach (var listener in SceneLoaded.GetInvocationList().Cast<Action<string>>())
        {
            try { listener(name); }
            catch (Exception ex) { runtime.ReportFault(ex, $"scene-loaded listener for '{name}'"); }
        }
    }

    /// <summary>Starts an asynchronous load; the scene is replaced a few frames later.</summary>
    public AsyncLoad LoadAsync(string name)
    {
        if (!builders.ContainsKey(name))
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        var op = new AsyncLoad(name, AsyncFrames);
        pending.Add(op);
        return op;
    }

    /// <summary>Marks a node to survive scene changes: it moves, keeping its screen place, under the keep-alive root.</summary>
    public void KeepAlive(Node node)
    {
        if (node.Root == RootKind.KeepAlive && node.Parent == KeepAliveRoot) return;
        node.SetParent(KeepAliveRoot);
    }

    /// <summary>End of frame: loads whose frames are over replace the scene, oldest first.</summary>
    internal void FinishLoads()
    {
        if (pending.Count == 0) return;
        foreach (var op in pending.ToArray())
        {
            op.FramesLeft--;
            if (op.FramesLeft > 0) continue;
            pending.Remove(op);
            // a faulting builder must not take the frame loop down with it
            try { Load(op.SceneName); }
            catch (Exception ex) { runtime.ReportFault(ex, $"loading scene '{op.SceneName}'"); }
            op.IsDone = true;
        }
    }
}
