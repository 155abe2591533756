namespace Turnabout.Game;

/// <summary>
/// One deal a calendar day per game type, the same for every player on that date: its number
/// comes from the date and the type alone, mixed so that neighbouring days are far apart.
/// </summary>
public static class DealOfTheDay
{
    public static int number(string gameType, DateOnly date)
    {
        var type = (ulong)Math.Max(0, Keys.GameTypes.ToList().IndexOf(gameType));
        unchecked
        {
            // SplitMix64's finaliser over the day and the type
            var z = (ulong)date.DayNumber * 0x9E3779B97F4A7C15UL + type * 0xD1B54A32D192ED03UL + 0x632BE59BD9B4E019UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (int)(z % (DealNumbers.DrawnBelow - 1)) + 1;
        }
    }

    public static int today(string gameType) => number(gameType, DateOnly.FromDateTime(Turnabout.Engine.Platform.Clock.Now));
}
