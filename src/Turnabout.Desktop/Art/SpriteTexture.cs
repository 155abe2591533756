using Raylib_cs;
using Turnabout.Engine.Nodes;

namespace Turnabout.Desktop.Art;

/// <summary>
/// A sprite's texture, uploaded the first time it is drawn: a table shows a fraction of all
/// the sprites, and the rest cost no memory until a screen asks for them.
/// </summary>
internal sealed class SpriteTexture
{
    private readonly object gate = new();
    private Func<SpritePixels> pixels;
    private Texture2D texture;

    public SpriteTexture(Func<SpritePixels> pixels) { this.pixels = pixels; }

    public bool Loaded => texture.Id != 0;

    public Texture2D Texture
    {
        get
        {
            if (texture.Id != 0) return texture;
            Func<SpritePixels> source;
            lock (gate) source = pixels;
            texture = SpriteFactory.Upload(source());
            return texture;
        }
    }

    /// <summary>Where the pixels come from if not uploaded yet (the cache, once written, instead of memory); safe from any thread.</summary>
    public void Replace(Func<SpritePixels> source)
    {
        lock (gate) pixels = source;
    }

    public void Unload()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
    }

    /// <summary>The sprite's texture, uploading it now if this is its first use; null for a sprite with none.</summary>
    public static Texture2D? Of(Sprite? sprite) => sprite?.HostData is SpriteTexture t ? t.Texture : null;
}
