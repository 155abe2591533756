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
    private OpaqueShape? prepareShape;

    public SpriteTexture(Func<SpritePixels> pixels) { this.pixels = pixels; }

    /// <summary>Textures given back so far: a kept frame may show pixels a reused texture id no longer has.</summary>
    public static int Unloads { get; private set; }

    public Texture2D Texture
    {
        get
        {
            if (texture.Id != 0) return texture;
            var (taken, shape) = TakeWithShape();
            texture = SpriteFactory.Upload(taken);
            Shape = shape;
            return texture;
        }
    }

    /// <summary>True once the texture is in the GPU's hands.</summary>
    public bool IsUploaded => texture.Id != 0;

    /// <summary>What of the uploaded texture is surely opaque; none before the upload.</summary>
    public OpaqueShape Shape { get; private set; } = OpaqueShape.None;

    /// <summary>The pixels to upload: those prepared, else read or drawn now.</summary>
    internal SpritePixels TakePixels() => TakeWithShape(measure: false).Item1;

    /// <summary>The pixels to upload with their shape (when asked to measure it): those prepared, else read or drawn now.</summary>
    private (SpritePixels, OpaqueShape) TakeWithShape(bool measure = true)
    {
        OpaqueShape? shape;
        SpritePixels? ready;
        Func<SpritePixels> source;
        lock (gate)
        {
            source = pixels;
            ready = prepared;
            shape = prepareShape;
            prepared = null;
            prepareShape = null;
        }
        var taken = ready ?? source();
        return (taken, shape ?? (measure ? ShapeOf(taken) : OpaqueShape.None));
    }

    private static OpaqueShape ShapeOf(SpritePixels p) => OpaqueShape.Of(p.Data.Span, p.Width, p.Height);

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
        var shape = ShapeOf(ready);
        lock (gate)
            if (version == sourceVersion && texture.Id == 0) (prepared, prepareShape) = (ready, shape);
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
            prepareShape = null;
            sourceVersion++;
        }
        Unload();
    }

    public void Unload()
    {
        lock (gate) (prepared, prepareShape) = (null, null);
        if (texture.Id == 0) return;
        Raylib.UnloadTexture(texture);
        texture = default;
        Shape = OpaqueShape.None;
        Unloads++;
    }

    /// <summary>The sprite's texture, uploading it now if this is its first use; null for a sprite with none.</summary>
    public static Texture2D? Of(Sprite? sprite) => sprite?.HostData is SpriteTexture t ? t.Texture : null;

    /// <summary>The sprite's texture object, uploaded or not; null for a sprite with none.</summary>
    public static SpriteTexture? For(Sprite? sprite) => sprite?.HostData as SpriteTexture;
}
