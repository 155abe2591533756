namespace Turnabout.Engine.Nodes;

/// <summary>Every live behaviour, for start hooks and per-frame steps.</summary>
internal sealed class BehaviourRegistry
{
    private readonly Runtime runtime;
    private readonly List<Behaviour> all = new();
    // the ones with a step of their own, in the same order: the frame's pass reads only these
    private readonly List<Behaviour> stepping = new();
    // a node can leave the scene and come back; its behaviours must still step once a frame
    private readonly HashSet<Behaviour> members = new(ReferenceEqualityComparer.Instance);
    private bool hasPending;

    // whether a type overrides the per-frame step: most behaviours (one on every card) have none,
    // and asking each of them every frame whether it is active walks its node's parents
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Steps = new();

    private static bool HasStep(Behaviour b) => Steps.GetOrAdd(b.GetType(), t =>
        t.GetMethod(nameof(Behaviour.Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour));

    public BehaviourRegistry(Runtime runtime) { this.runtime = runtime; }

    public int Count => all.Count;

    public void Added(Behaviour b)
    {
        if (!members.Add(b)) return;
        b.Steps = HasStep(b);
        all.Add(b);
        if (b.Steps) stepping.Add(b);
        hasPending = true;
    }

    /// <summary>Runs the start hooks of a freshly built scene, in tree order.</summary>
    public void StartScene(Node root)
    {
        foreach (var n in root.SelfAndDescendants().ToList())
            foreach (var c in n.Components.ToArray())
                if (c is Behaviour b) StartOne(b);
    }

    private void StartOne(Behaviour b)
    {
        if (b.Started || !b.IsActiveAndEnabled) return;
        b.Started = true;
        try { b.Start(); }
        catch (Exception ex) { runtime.ReportFault(ex, $"start of {b.GetType().Name} on '{b.Node.Name}'"); }
    }

    /// <summary>Start hooks of behaviours added since (copies, late activations), then every per-frame step.</summary>
    public void UpdateAll()
    {
        // the behaviours there now: ones added during the pass are only appended, and none is
        // taken out before its end, so the first count of them is the snapshot, with no copy a frame
        var count = all.Count;
        var removed = false;
        if (hasPending)
        {
            hasPending = false;
            for (var i = 0; i < count; i++)
            {
                var b = all[i];
                if (b.Node == null || b.Node.IsDestroyed) removed = true;
                else if (!b.Started && b.IsActiveAndEnabled) StartOne(b);
                else if (!b.Started) hasPending = true;
            }
        }
        count = stepping.Count;
        for (var i = 0; i < count; i++)
        {
            var b = stepping[i];
            if (b.Node == null || b.Node.IsDestroyed) { removed = true; continue; }
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { b.Update(); }
            catch (Exception ex) { runtime.ReportFault(ex, $"frame step of {b.GetType().Name} on '{b.Node.Name}'"); }
        }
        if (removed)
        {
            all.RemoveAll(b => b.Node == null || b.Node.IsDestroyed);
            stepping.RemoveAll(b => b.Node == null || b.Node.IsDestroyed);
            members.RemoveWhere(b => b.Node == null || b.Node.IsDestroyed);
        }
    }
}
