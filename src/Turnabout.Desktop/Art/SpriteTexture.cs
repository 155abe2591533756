using Raylib_cs;
using Turnabout.Engine.Nodes;

namespace Turnabout.Desktop.Art;

/// <summary>
/// A sprite's texture, uploaded the first time it is drawn: a table shows a fraction of all
/// the sprites, and the rest cost no memory until a screen asks for them.
/// </summary>
internal sealed class SpriteTexture
{
    private Func<SpritePixels> pixels;
    private Texture2D texture;

    public SpriteTexture(Func<SpritePixels> pixels) { this.pixels = pixels; }

    public bool Loaded => texture.Id != 0;

    public Texture2D Texture
    {
        get
        {
            if (texture.Id != 0) return texture;
            texture = SpriteFactory.Upload(pixels());
            return texture;
        }
    }

    /// <summary>New pixels (another face style): an uploaded texture goes, and the next draw uploads these. Call on the window's thread.</summary>
    public void Replace(Func<SpritePixels> source)
    {
        pixels = source;
        Unload();
    }

    public void Unload()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
    }

    /// <summary>The sprite's texture, uploading it now if this is its first use; null for a sprite with none.</summary>
    public static Texture2D? Of(Sprite? sprite) => sprite?.HostData is SpriteTexture t ? t.Texture : null;
}
