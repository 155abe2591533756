namespace Turnabout.Game;

/// <summary>The daily bonus's calendar: is this start the first of a new day, and does the streak go on.</summary>
public static class DayRule
{
    /// <summary>A streak goes on only while starts come less than this far apart.</summary>
    public const double StreakSpanDays = 2;

    public readonly record struct Verdict(bool NewDay, bool StreakGoesOn);

    /// <summary>
    /// Judges a start at <paramref name="nowUtc"/> after one at <paramref name="lastUtc"/>; calendar days
    /// are those of <paramref name="zone"/> at each instant, so a daylight-saving change neither
    /// pays twice on one day nor skips one.
    /// </summary>
    public static Verdict Judge(DateTime lastUtc, DateTime nowUtc, TimeZoneInfo zone)
    {
        var span = (nowUtc - lastUtc).TotalDays;
        // a clock set back is no new day: paying then would pay twice for the real one
        if (span < 0) return new(false, false);
        var now = TimeZoneInfo.ConvertTimeFromUtc(nowUtc, zone);
        var last = TimeZoneInfo.ConvertTimeFromUtc(lastUtc, zone);
        if (now.DayOfYear == last.DayOfYear && span < StreakSpanDays) return new(false, false);
        var next = now.DayOfYear == last.DayOfYear + 1 || (now.DayOfYear == 1 && last.DayOfYear is 365 or 366);
        return new(true, span < StreakSpanDays && next);
    }

    /// <summary>A stored visit further ahead than this came from a clock that was far off, not from a clock set back a little.</summary>
    public static readonly TimeSpan FarAhead = TimeSpan.FromDays(7);

    /// <summary>
    /// The visit to store after a start at <paramref name="nowUtc"/>: the latest seen, so a start with
    /// the clock set back does not bring the last visit back with it (the next start at the real time
    /// would pay that day again); a visit far ahead is forgotten, or the bonus would wait for it.
    /// </summary>
    public static DateTime LatestVisit(DateTime lastUtc, DateTime nowUtc) =>
        lastUtc > nowUtc && lastUtc - nowUtc <= FarAhead ? lastUtc : nowUtc;

    /// <summary>Coins for a streak of that many days.</summary>
    public static int Coins(int streak) => 5 * streak;

    /// <summary>How many of the panel's five day markers a streak lights.</summary>
    public static int Markers(int streak) => Math.Clamp(streak, 0, 5);
}
