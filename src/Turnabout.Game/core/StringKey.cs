using Turnabout.Engine;

namespace Turnabout.Game;

/// <summary>A string preference; read afresh with its default at every use.</summary>
public sealed class StringKey
{
    public StringKey(string name, string @default)
    {
        Name = name;
        Default = @default;
    }

    public string Name { get; }
    public string Default { get; }

    public string Get() => Prefs.GetString(Name, Default);
    public void Set(string value) => Prefs.SetString(Name, value);

    public override string ToString() => Name;
}
