namespace Turnabout.Engine.Services;

/// <summary>Local wall-clock time, injectable so day-boundary rules can be tested with any date.</summary>
public interface IClock
{
    /// <summary>The current local time (DateTimeKind.Local).</summary>
    DateTime Now { get; }

    /// <summary>The current instant.</summary>
    DateTime UtcNow => Now.ToUniversalTime();

    /// <summary>The zone whose calendar days count (a test may give any zone).</summary>
    TimeZoneInfo Zone => TimeZoneInfo.Local;
}
