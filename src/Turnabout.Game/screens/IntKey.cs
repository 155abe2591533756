using Turnabout.Engine;

namespace Turnabout.Game;

/// <summary>An integer preference; read afresh with its default at every use.</summary>
public sealed class IntKey
{
    public IntKey(string name, int @default)
    {
        Name = name;
        Default = @default;
    }

    public string Name { get; }
    public int Default { get; }

    public int Get() => Prefs.GetInt(Name, Default);
    public void Set(int value) => Prefs.SetInt(Name, value);

    public override string ToString() => Name;
}
