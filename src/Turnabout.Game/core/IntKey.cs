using Turnabout.Engine;

namespace Turnabout.Game;

/// <summary>An integer preference; read afresh with its default at every use.</summary>
public sealed class IntKey
{
    public IntKey(string name, int @default, int? least = null)
    {
        Name = name;
        Default = @default;
        Least = least;
    }

    public string Name { get; }
    public int Default { get; }

    /// <summary>The smallest value the key may hold (the wallet's 0), or null for any.</summary>
    public int? Least { get; }

    public int Get()
    {
        var value = Prefs.GetInt(Name, Default);
        if (Least is not int least || value >= least) return value;
        // Stored below its least (by an old fault or by hand): it is put right once, and said so once.
        Platform.Log.Info($"Preferences: \"{Name}\" held {value}, below {least}; it is {least} now");
        Prefs.SetInt(Name, least);
        return least;
    }

    public void Set(int value) => Prefs.SetInt(Name, Least is int least ? Math.Max(least, value) : value);

    /// <summary>Adds to the stored value without ever wrapping round or going below the least; returns the new value.</summary>
    public int Add(long delta)
    {
        var sum = Math.Clamp(Get() + delta, Least ?? int.MinValue, int.MaxValue);
        Prefs.SetInt(Name, (int)sum);
        return (int)sum;
    }

    public override string ToString() => Name;
}
