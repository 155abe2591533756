using System.Collections.Concurrent;
using System.Numerics;
using Turnabout.Desktop.Art;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Image = Turnabout.Engine.Nodes.Image;

namespace Turnabout.Desktop.Host;

/// <summary>
/// The sprites the loaded scene shows, read from the cache (or drawn, the first time) on worker
/// threads before the first frame, so that the frame itself only uploads them.
/// </summary>
internal static class FirstFrameSprites
{
    /// <summary>Prepares every sprite an active image on the canvas shows, in the scene or the keep-alive nodes; returns how many.</summary>
    public static int Prepare(Runtime runtime)
    {
        var textures = new List<SpriteTexture>();
        var seen = new HashSet<SpriteTexture>();
        void Walk(Node node, Matrix4x4 parent)
        {
            if (!node.ActiveSelf || node.IsDestroyed) return;
            var world = node.LocalMatrix * parent;
            // a panel parked off the canvas is not drawn, so its pixels would only wait in memory
            if (node.Get<Image>() is { Enabled: true, Sprite.HostData: SpriteTexture texture } && OnCanvas(node, world, runtime.CanvasSize) && seen.Add(texture))
                textures.Add(texture);
            for (var i = 0; i < node.ChildCount; i++) Walk(node.GetChild(i), world);
        }
        if (runtime.Scenes.ActiveRoot is { } root) Walk(root, Matrix4x4.Identity);
        Walk(runtime.Scenes.KeepAliveRoot, Matrix4x4.Identity);
        // one at a time to each worker: a drawn background takes many times a card's time
        Parallel.ForEach(Partitioner.Create(textures, loadBalance: true), texture => texture.Prepare());
        return textures.Count;
    }

    // canvas units with the origin at the centre, as the renderer's world matrices are
    private static bool OnCanvas(Node node, Matrix4x4 world, Vector2 canvas)
    {
        float hw = node.Width / 2, hh = node.Height / 2;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(-hw, -hh), new(-hw, hh), new(hw, -hh), new(hw, hh)])
        {
            var p = Vector2.Transform(corner, world);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        float w = canvas.X / 2, h = canvas.Y / 2;
        return max.X > -w && min.X < w && max.Y > -h && min.Y < h;
    }
}
