using Turnabout.Engine.Nodes;
using Turnabout.Engine.Scenes;

namespace Turnabout.Engine;

/// <summary>Finding nodes by name in the active scene and among the survivors (active nodes only).</summary>
public static class Tree
{
    public static Node? Find(string name) => Runtime.Current.Find(name);

    /// <summary>Like <see cref="Find"/>, for nodes every scene that uses them provides.</summary>
    public static Node Get(string name) =>
        Runtime.Current.Find(name) ?? throw new InvalidOperationException($"The scene has no node '{name}'.");

    /// <summary>True when the named node is found and lies on top of its siblings: a panel raised over the rest.</summary>
    public static bool IsRaised(string name) => Find(name) is { } node && IsRaised(node);

    /// <summary>The same for a node at hand, with no look-up by name.</summary>
    public static bool IsRaised(Node node) => node.Parent is { } parent && parent.LastChild == node;
}

/// <summary>The one sprite store: the same name always gives the same sprite object.</summary>
public static class Sprites
{
    public static Sprite Get(string name) => Runtime.Current.Sprites.Get(name);
}

public static class SceneLoader
{
    public static void Load(string name) => Runtime.Current.Scenes.Load(name);
    public static AsyncLoad LoadAsync(string name) => Runtime.Current.Scenes.LoadAsync(name);
    public static string ActiveName => Runtime.Current.Scenes.ActiveName;
    public static bool Has(string name) => Runtime.Current.Scenes.Has(name);
    public static bool IsLoading => Runtime.Current.Scenes.IsLoading;
    public static void KeepAlive(Node node) => Runtime.Current.Scenes.KeepAlive(node);
}

public static class FrameTime
{
    /// <summary>The duration of the last frame in seconds.</summary>
    public static float Delta => Runtime.Current.DeltaTime;
    public static double Now => Runtime.Current.Time;
}
