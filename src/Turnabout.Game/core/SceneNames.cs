namespace Turnabout.Game;

/// <summary>The scenes by name: what a button or the keys load, without knowing how a scene is built.</summary>
public static class SceneNames
{
    public const string Loading = "Loading";
    public const string Home = "Home";
    public const string Gameplay = "Gameplay";
    public const string Customize = "Customize";
    public const string Store = "Store";
}
