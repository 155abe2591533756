namespace Turnabout.Engine.Services;

/// <summary>The system's clock moved by a fixed span: lets a test start the real program on another day.</summary>
public sealed class ShiftedClock : IClock
{
    private readonly TimeSpan by;

    public ShiftedClock(TimeSpan by) { this.by = by; }

    public DateTime Now => DateTime.Now + by;

    public DateTime UtcNow => DateTime.UtcNow + by;
}
