namespace Turnabout.Engine.Services;

/// <summary>Local wall-clock time, injectable so day-boundary rules can be tested with any date.</summary>
public interface IClock
{
    /// <summary>The current local time (DateTimeKind.Local).</summary>
    DateTime Now { get; }
}
