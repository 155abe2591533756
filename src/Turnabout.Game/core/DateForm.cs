using System.Globalization;

namespace Turnabout.Game;

/// <summary>
/// The stored text of a date: the decimal of <see cref="DateTime.ToBinary"/> for a local time
/// (bit 63 set for local, bits 0–61 the UTC ticks), so a value written under one time-zone
/// offset reads back as the same instant under another.
/// </summary>
public static class DateForm
{
    public static string Encode(DateTime local)
    {
        // Only the local form is stored; other kinds would set different marker bits.
        var asLocal = local.Kind switch
        {
            DateTimeKind.Utc => local.ToLocalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(local, DateTimeKind.Local),
            _ => local,
        };
        return asLocal.ToBinary().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Reads the stored text back as local time; throws <see cref="FormatException"/> when it is not a date.</summary>
    public static DateTime Decode(string text) =>
        TryDecode(text, out var value) ? value : throw new FormatException($"\"{text}\" is not a stored date");

    /// <summary>The stored text of an instant, written as <see cref="Encode"/> writes a local time.</summary>
    public static string EncodeInstant(DateTime utc)
    {
        var ticks = DateTime.SpecifyKind(utc, DateTimeKind.Utc).Ticks;
        return (ticks | LocalMarker).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads the stored text back as the instant it names (UTC), whatever zone reads it: each
    /// instant keeps the offset it had, so a daylight-saving change moves no stored visit.
    /// </summary>
    public static bool TryDecodeInstant(string? text, out DateTime utc)
    {
        utc = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary)) return false;
        if ((binary & LocalMarker) != 0)
        {
            var ticks = binary & TicksMask;
            // the runtime stores instants just before year 1 wrapped round the top of the range
            if (ticks > TicksCeiling - TimeSpan.TicksPerDay) ticks -= TicksCeiling;
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
            utc = new DateTime(ticks, DateTimeKind.Utc);
            return true;
        }
        if (!TryDecode(text, out var local)) return false;
        utc = local.ToUniversalTime();
        return true;
    }

    private const long LocalMarker = unchecked((long)0x8000000000000000);
    private const long TicksMask = 0x3FFFFFFFFFFFFFFF;
    private const long TicksCeiling = 0x4000000000000000;

    public static bool TryDecode(string? text, out DateTime local)
    {
        local = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary)) return false;
        DateTime value;
        try { value = DateTime.FromBinary(binary); }
        catch (ArgumentException) { return false; }
        local = value.Kind switch
        {
            DateTimeKind.Utc => value.ToLocalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(value, DateTimeKind.Local),
            _ => value,
        };
        return true;
    }
}
