using System.Collections.Concurrent;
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
    /// <summary>Prepares every sprite an active image of the scene or the keep-alive nodes shows; returns how many.</summary>
    public static int Prepare(Runtime runtime)
    {
        var textures = new List<SpriteTexture>();
        var seen = new HashSet<SpriteTexture>();
        void Walk(Node node)
        {
            if (!node.ActiveSelf || node.IsDestroyed) return;
            if (node.Get<Image>() is { Enabled: true, Sprite.HostData: SpriteTexture texture } && seen.Add(texture)) textures.Add(texture);
            for (var i = 0; i < node.ChildCount; i++) Walk(node.GetChild(i));
        }
        if (runtime.Scenes.ActiveRoot is { } root) Walk(root);
        Walk(runtime.Scenes.KeepAliveRoot);
        // one at a time to each worker: a drawn background takes many times a card's time
        Parallel.ForEach(Partitioner.Create(textures, loadBalance: true), texture => texture.Prepare());
        return textures.Count;
    }
}
