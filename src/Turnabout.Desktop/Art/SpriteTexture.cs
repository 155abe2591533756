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
    // read or drawn ahead on another thread, waiting for the upload
    private SpritePixels? prepared;
    private int sourceVersion;
    private Texture2D texture;

    public SpriteTexture(Func<SpritePixels> pixels) { this.pixels = pixels; }

    /// <summary>Textures given back so far: a kept frame may show pixels a reused texture id no longer has.</summary>
    public static int Unloads { get; private set; }

    public Texture2D Texture
    {
        get
        {
            if (texture.Id != 0) return texture;
            texture = SpriteFactory.Upload(TakePixels());
            return texture;
        }
    }

    /// <summary>The pixels to upload: those prepared, else read or drawn now.</summary>
    internal SpritePixels TakePixels()
    {
        Func<SpritePixels> source;
        SpritePixels? ready;
        lock (gate)
        {
            source = pixels;
            ready = prepared;
            prepared = null;
        }
        return ready ?? source();
    }

    /// <summary>
    /// Reads or draws the pixels now, on any thread, so that the first draw only uploads them;
    /// a source replaced meanwhile wins over what was prepared.
    /// </summary>
    public void Prepare()
    {
        Func<SpritePixels> source;
        int version;
        lock (gate)
        {
            if (texture.Id != 0 || prepared != null) return;
            (source, version) = (pixels, sourceVersion);
        }
        var ready = source();
        lock (gate)
            if (version == sourceVersion && texture.Id == 0) prepared = ready;
    }

    /// <summary>
    /// New pixels (another face style): an uploaded texture goes, and the next draw uploads these.
    /// Safe from any thread before the first upload; after it, call on the window's thread.
    /// </summary>
    public void Replace(Func<SpritePixels> source)
    {
        lock (gate)
        {
            pixels = source;
            prepared = null;
            sourceVersion++;
        }
        Unload();
    }

    public void Unload()
    {
        lock (gate) prepared = null;
        if (texture.Id == 0) return;
        Raylib.UnloadTexture(texture);
        texture = default;
        Unloads++;
    }

    /// <summary>The sprite's texture, uploading it now if this is its first use; null for a sprite with none.</summary>
    public static Texture2D? Of(Sprite? sprite) => sprite?.HostData is SpriteTexture t ? t.Texture : null;
}
