using System.Collections;
using Turnabout.Engine.Nodes;

namespace Turnabout.Engine.Routines;

/// <summary>Runs routines: the first step inside the starting call, later steps when their waits are over.</summary>
public sealed class Scheduler
{
    private readonly Runtime runtime;
    private readonly List<Routine> running = new();

    internal Scheduler(Runtime runtime) { this.runtime = runtime; }

    public int Count => running.Count;

    public IReadOnlyList<Routine> Running => running;

    /// <summary>Routines running besides the background ones (the clock): flights, effects, waits of the game.</summary>
    public int ForegroundCount
    {
        get
        {
            var n = 0;
            foreach (var r in running) if (!r.IsBackground) n++;
            return n;
        }
    }

    /// <summary>
    /// The runtime time at which the earliest wait falls due (the current time when one waits
    /// for the next frame or on a condition), or null when no routine runs.
    /// </summary>
    public double? NextDue()
    {
        double? due = null;
        foreach (var r in running)
        {
            var at = r.DueAt(runtime);
            if (due == null || at < due) due = at;
        }
        return due;
    }

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.Node == null || owner.Node.IsDestroyed)
        {
            r.IsRunning = false;
            return r;
        }
        running.Add(r);
        runtime.Touch();
        RunStep(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        running.Remove(r);
    }

    public void StopAll(Behaviour owner)
    {
        for (var i = running.Count - 1; i >= 0; i--)
        {
            var r = running[i];
            if (r.Owner == owner)
            {
                r.IsRunning = false;
                running.RemoveAt(i);
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during this pass wait for a later frame.</summary>
    internal bool Resume()
    {
        if (running.Count == 0) return false;
        var any = false;
        foreach (var r in running.ToArray())
        {
            if (!r.IsRunning) continue;
            if (r.Owner.Node == null || r.Owner.Node.IsDestroyed) { Stop(r); continue; }
            if (!r.Ready(runtime)) continue;
            any = true;
            RunStep(r);
        }
        return any;
    }

    private void RunStep(Routine r)
    {
        bool more;
        try
        {
            more = r.Step(runtime);
        }
        catch (Exception ex)
        {
            runtime.ReportFault(ex, $"routine on '{r.Owner.Node?.Name}'");
            more = false;
        }
        if (!more) Stop(r);
    }
}
