using Turnabout.Engine;

namespace Turnabout.Game;

/// <summary>A local date and time stored as a string in <see cref="DateForm"/>.</summary>
public sealed class DateKey
{
    /// <summary>An absent or unreadable date reads as this long before now.</summary>
    public static readonly TimeSpan DefaultAge = TimeSpan.FromDays(2);

    public DateKey(string name) { Name = name; }

    public string Name { get; }

    /// <summary>The default at this moment: now minus two days.</summary>
    public DateTime Default => Platform.Clock.Now - DefaultAge;

    public DateTime Get()
    {
        var fallback = Default;
        var text = Prefs.GetString(Name, DateForm.Encode(fallback));
        return DateForm.TryDecode(text, out var value) ? value : fallback;
    }

    public void Set(DateTime local) => Prefs.SetString(Name, DateForm.Encode(local));

    public override string ToString() => Name;
}
