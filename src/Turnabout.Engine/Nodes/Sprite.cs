namespace Turnabout.Engine.Nodes;

/// <summary>A sprite handle. The store gives one object per name, so identity tests work.</summary>
public sealed class Sprite
{
    internal Sprite(string name) { Name = name; }
    public string Name { get; }
    /// <summary>The host's drawable for this sprite (a texture on the desktop); null headless.</summary>
    public object? HostData { get; set; }
    public override string ToString() => Name;
}

public sealed class SpriteStore
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    /// <summary>The sprite of this name; the same name always gives the same object.</summary>
    public Sprite Get(string name)
    {
        if (!sprites.TryGetValue(name, out var s))
        {
            s = new Sprite(name);
            sprites[name] = s;
        }
        return s;
    }

    public IEnumerable<Sprite> All => sprites.Values;

    private readonly List<Sprite> soon = new();

    /// <summary>
    /// Sprites the game will show shortly (the faces a deal is about to turn up): a host whose
    /// first showing of a sprite costs an upload may make it while it waits, not in that frame.
    /// </summary>
    public void WantSoon(Sprite sprite)
    {
        if (!soon.Contains(sprite)) soon.Add(sprite);
    }

    public bool AnyWantedSoon => soon.Count > 0;

    /// <summary>The sprites wanted soon, taken: asked again, none until more are wanted.</summary>
    public IReadOnlyList<Sprite> TakeWantedSoon()
    {
        var taken = soon.ToArray();
        soon.Clear();
        return taken;
    }
}
