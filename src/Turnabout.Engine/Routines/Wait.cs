namespace Turnabout.Engine.Routines;

/// <summary>What a routine yields to pause.</summary>
public static class Wait
{
    /// <summary>Resumes on the first later frame at which at least <paramref name="seconds"/> have passed.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Resumes on the next frame. Yielding null does the same.</summary>
    public static readonly object Frame = new WaitFrame();

    /// <summary>Resumes on the first frame at which the condition holds (checked from the next frame on).</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) { Duration = seconds; }
    public float Duration { get; }
}

public sealed class WaitFrame { }

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}
