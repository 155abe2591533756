namespace Turnabout.Engine.Services;

/// <summary>A settable instant read in a zone of the test's choosing, daylight-saving changes included.</summary>
public sealed class ZonedClock : IClock
{
    public ZonedClock(DateTime utc, TimeZoneInfo zone)
    {
        UtcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        Zone = zone;
    }

    public DateTime UtcNow { get; set; }
    public TimeZoneInfo Zone { get; }

    /// <summary>The wall-clock time in <see cref="Zone"/>.</summary>
    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, Zone), DateTimeKind.Local);

    public void Advance(TimeSpan by) => UtcNow += by;
}
