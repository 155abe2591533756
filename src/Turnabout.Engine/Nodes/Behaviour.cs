using System.Collections;
using Turnabout.Engine.Routines;

namespace Turnabout.Engine.Nodes;

/// <summary>
/// The base of every game class: a start hook when its scene starts, a per-frame step,
/// an enable/disable pair and a destroy hook; routines run on it and end with its node.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Started { get; set; }

    /// <summary>Its type has a per-frame step of its own: the others are not visited each frame.</summary>
    internal bool Steps { get; set; } = true;

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Active and enabled: its per-frame step runs.</summary>
    public bool IsActiveAndEnabled => Enabled && Node != null && !Node.IsDestroyed && Node.ActiveInHierarchy;

    protected override void OnEnabledChanged(bool nowEnabled)
    {
        if (Node == null || !Node.ActiveInHierarchy) return;
        RaiseActiveChanged(nowEnabled);
    }

    internal void RaiseActiveChanged(bool nowActive)
    {
        if (nowActive) Guard(OnEnable, "enable hook");
        else Guard(OnDisable, "disable hook");
    }

    internal void RaiseDestroyed()
    {
        (Node?.Runtime ?? Runtime.CurrentOrNull)?.Routines.StopAll(this);
        Guard(OnDestroy, "destroy hook");
    }

    // a faulting hook must not cut short the activation or destruction of the nodes around it
    private void Guard(Action hook, string what)
    {
        var rt = Node?.Runtime ?? Runtime.CurrentOrNull;
        if (rt == null) { hook(); return; }
        try { hook(); }
        catch (Exception ex) { rt.ReportFault(ex, $"{what} of {GetType().Name} on '{Node?.Name}'"); }
    }

    /// <summary>Starts a routine on this behaviour; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Runtime.Current.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    protected internal override Component Clone()
    {
        var b = (Behaviour)base.Clone();
        b.Started = false;
        return b;
    }
}
