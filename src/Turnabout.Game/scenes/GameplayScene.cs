using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>Builds the card table's node tree.</summary>
public static class GameplayScene
{
    public static void Build(Node root)
    {
        var canvas = new Node("Canvas", root) { Size = new(1920, 1080) };
        canvas.Add(new AudioSource());
    }
}
