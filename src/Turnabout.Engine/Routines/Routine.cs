using System.Collections;
using Turnabout.Engine.Nodes;

namespace Turnabout.Engine.Routines;

/// <summary>A running routine: a C# iterator resumed by the scheduler after each wait.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }

    /// <summary>False once the routine has run its last step or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// A routine that runs for as long as its owner does (a game clock): it does not keep the
    /// runtime from being at rest, though its waits still fall due.
    /// </summary>
    public bool IsBackground { get; set; }

    internal long WaitFromFrame { get; set; }
    internal double WaitFromTime { get; set; }
    internal double WaitSeconds { get; set; }
    internal Func<bool>? WaitCondition { get; set; }

    /// <summary>Runs steps until the next wait; returns false when the routine is over.</summary>
    internal bool Step(Runtime rt)
    {
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            if (!IsRunning) return false;
            WaitFromFrame = rt.FrameCount;
            WaitFromTime = rt.Time;
            WaitCondition = null;
            WaitSeconds = 0;
            switch (top.Current)
            {
                case WaitSeconds w:
                    WaitSeconds = w.Duration;
                    return true;
                case WaitUntil u:
                    WaitCondition = u.Condition;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }
        return false;
    }

    /// <summary>The runtime time from which this routine's wait may be over; the current time when it waits by frames or on a condition.</summary>
    internal double DueAt(Runtime rt) =>
        WaitCondition == null && WaitSeconds > 0 ? WaitFromTime + WaitSeconds : rt.Time;

    internal bool Ready(Runtime rt)
    {
        if (rt.FrameCount <= WaitFromFrame) return false;
        if (WaitCondition != null) return WaitCondition();
        // frame lengths and waits are floats, so a wait of a whole number of frames can land a
        // rounding error short; allow for it (far less than any frame's length)
        return rt.Time - WaitFromTime >= WaitSeconds - 1e-6 * Math.Max(1, WaitSeconds);
    }
}
