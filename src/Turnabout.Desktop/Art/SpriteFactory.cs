using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using Raylib_cs;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;

namespace Turnabout.Desktop.Art;

/// <summary>
/// Gives every sprite its pixels, from the cache or drawn on the CPU, and uploads each as a texture when first drawn.
/// Textures hold straight (not premultiplied) alpha, are upright, clamp at the edges and filter
/// bilinearly (trilinearly where a mipmap chain was uploaded).
/// </summary>
public static class SpriteFactory
{
    /// <summary>Every sprite name the factory draws.</summary>
    public static IReadOnlyList<string> Names { get; } = SpriteCatalog.All.Select(s => s.Name).ToArray();

    /// <summary>How long the last <see cref="Build"/> took, with <see cref="DrawRest"/>'s drawing when it drew.</summary>
    public static TimeSpan LastBuildTime { get; private set; }

    /// <summary>Bytes of pixels the last <see cref="Build"/> draws, mipmaps included; 0 when they came from the cache.</summary>
    public static long LastTextureBytes { get; private set; }

    /// <summary>The canvas size a sprite is designed for; zero for a name the factory does not know.</summary>
    public static Vector2 NativeSize(string name) =>
        SpriteCatalog.ByName.TryGetValue(name, out var entry) ? entry.Size : Vector2.Zero;

    /// <summary>True when the last <see cref="Build"/> found its sprites in the cache instead of drawing them.</summary>
    public static bool LastFromCache { get; private set; }

    private static SpriteCache? openCache;
    private static ColdSprites? cold;
    private static Task? rest;
    private static volatile bool stopped;
    private static readonly object Gate = new();

    /// <summary>
    /// Gives every sprite its texture as host data, uploaded when first drawn: from the cache in
    /// <paramref name="cacheFolder"/> when it holds this build's sprites, else drawn when first
    /// asked for, and all of them by <see cref="DrawRest"/>, each straight into a new cache file
    /// and read back from there. Needs no window: only the upload does.
    /// </summary>
    public static void Build(SpriteStore store, string? cacheFolder = null, ILog? log = null) =>
        Build(store, cacheFolder, log, temp => new FileStream(temp, FileMode.Create, FileAccess.ReadWrite, FileShare.Read | FileShare.Delete));

    /// <param name="openFile">Creates the new cache file at the temporary path it is given.</param>
    internal static void Build(SpriteStore store, string? cacheFolder, ILog? log, Func<string, Stream> openFile)
    {
        var clock = Stopwatch.StartNew();
        var entries = SpriteCatalog.All;
        var fingerprint = SpriteCache.Fingerprint(entries);
        var path = cacheFolder == null ? null : SpriteCache.FileFor(cacheFolder, fingerprint);
        Stop();
        stopped = false;
        var cache = path == null ? null : SpriteCache.Open(path, fingerprint);
        if (cache != null && !entries.All(e => cache.Contains(e.Name)))
        {
            cache.Dispose();
            cache = null;
        }
        LastFromCache = cache != null;
        LastTextureBytes = LastFromCache ? 0 : entries.Sum(e => (long)Layout(e).Bytes);
        if (cache != null)
        {
            lock (Gate) openCache = cache;
            foreach (var entry in entries) Attach(store, entry.Name, FromCache(cache, entry, path));
            LastBuildTime = clock.Elapsed;
            return;
        }

        var (file, temp) = path == null || SpriteCache.KeepInMemory ? (null, null) : CreateFile(path, openFile, log);
        // the cache keeps the usual faces, whatever style the player has chosen
        var sprites = new ColdSprites(entries, fingerprint, e => FaceStyle.Usual(() => DrawOne(e)), file, path, temp, log);
        for (var i = 0; i < entries.Count; i++)
        {
            var k = i;
            Attach(store, entries[i].Name, () => sprites.Pixels(k));
        }
        lock (Gate) cold = sprites;
        LastBuildTime = clock.Elapsed;
    }

    private static (Stream?, string?) CreateFile(string path, Func<string, Stream> openFile, ILog? log)
    {
        // a run killed in the middle of writing leaves its temporary file, a few megabytes, behind
        AtomicFile.RemoveStaleTempFiles(path);
        var temp = AtomicFile.TempPathFor(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            return (openFile(temp), temp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"Sprite cache {temp} could not be made ({ex.Message}); the sprites are kept in memory this time");
            return (null, null);
        }
    }

    /// <summary>
    /// Draws, on time the game leaves idle, every sprite not drawn yet, then finishes the cache;
    /// call once the first frame's sprites are drawn. Nothing to do when they came from the cache.
    /// </summary>
    public static Task DrawRest()
    {
        lock (Gate)
        {
            if (rest != null) return rest;
            if (cold is not { } sprites) return Task.CompletedTask;
            rest = Task.Run(() => Finish(sprites));
            return rest;
        }
    }

    private static void Finish(ColdSprites sprites)
    {
        var clock = Stopwatch.StartNew();
        Draw(SpriteCatalog.All, sprites);
        if (stopped) return;
        LastBuildTime += clock.Elapsed;
        // the file is flushed and renamed into place here, off the window's thread
        sprites.Finish();
        // the drawing's garbage goes back to the system
        GiveBackMemory();
    }

    /// <summary>A full compacting collection, large objects too, so freed memory leaves the process.</summary>
    internal static void GiveBackMemory()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    // a sprite damaged in the file is drawn afresh, and the file goes so the next start writes it anew
    private static Func<SpritePixels> FromCache(SpriteCache cache, SpriteEntry entry, string? path) =>
        () => cache.Read(entry.Name) ?? Redraw(entry, path);

    private static SpriteTexture Attach(SpriteStore store, string name, Func<SpritePixels> pixels)
    {
        var sprite = store.Get(name);
        if (sprite.HostData is SpriteTexture old) old.Unload();
        var texture = new SpriteTexture(pixels);
        sprite.HostData = texture;
        return texture;
    }

    private static SpritePixels Redraw(SpriteEntry entry, string? path)
    {
        if (path != null)
        {
            try { File.Delete(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return FaceStyle.Usual(() => DrawOne(entry));
    }

    /// <summary>Canvases being drawn at once stay within this, whatever the number of cores.</summary>
    public const long DrawingBudgetBytes = 16L << 20;

    /// <summary>Float buffers kept for the next canvases; the bytes drawn into get a quarter of it.</summary>
    public const long ReuseBytes = 12L << 20;

    // Left alone, the collector lets the drawing's garbage grow to a hundred megabytes before it
    // looks, and what a background collection frees stays resident; a compacting one this often
    // gives it back, 20 MiB off the peak while the table is already up, for a few pauses of
    // some milliseconds on a first start only.
    private const long CollectEveryBytes = 16L << 20;

    /// <summary>
    /// Draws every sprite that has no home yet into <paramref name="sprites"/>, on threads of the
    /// lowest priority (the player is already at the table), the cards first, which the deal
    /// turns up soon; each sprite's pixels are lent to it and go to the next one drawn.
    /// </summary>
    private static void Draw(IReadOnlyList<SpriteEntry> entries, ColdSprites sprites)
    {
        var queue = new DrawingQueue(entries.Select(e => DrawingBytes(Layout(e))).ToList(), DrawingBudgetBytes,
            entries.Select(IsCard).ToList());
        var floats = new CanvasBuffers<float>(ReuseBytes);
        var bytes = new CanvasBuffers<byte>(ReuseBytes / 4);
        var collectedAt = GC.GetTotalAllocatedBytes();
        // threads of their own: a worker waiting for room must not hold a pool thread, which the
        // canvases' own parallel fills of the big sprites need
        IdleThreads.Run(Workers, () =>
        {
            for (var i = queue.Take(); i >= 0; i = queue.Take())
            {
                try
                {
                    if (stopped || sprites.Has(i)) continue;
                    var e = entries[i];
                    byte[] data = [];
                    var pixels = FaceStyle.Usual(() => DrawOne(e, floats, bytes, out data));
                    sprites.Store(i, pixels, owned: false);
                    bytes.Return(data);
                }
                finally { queue.Done(i); }
                var allocated = GC.GetTotalAllocatedBytes();
                var last = Interlocked.Read(ref collectedAt);
                if (allocated - last > CollectEveryBytes && Interlocked.CompareExchange(ref collectedAt, allocated, last) == last)
                    GiveBackMemory();
            }
        });
        // what the drawing shares between sprites is not needed again until a face style changes
        Fonts.ReleaseArt();
        CardArt.ReleaseBlanks();
    }

    private static bool IsCard(SpriteEntry entry) =>
        Turnabout.Model.Card.TryParse(entry.Name, out _) || entry.Name.StartsWith("card-back", StringComparison.Ordinal);

    /// <summary>The texture a sprite's entry makes: its size in texels, mipmap levels and bytes.</summary>
    internal static (int Width, int Height, int Levels, int Bytes) Layout(SpriteEntry entry)
    {
        var (w, h) = Canvas.PixelSize(entry.Size.X, entry.Size.Y, entry.PixelsPerUnit);
        var levels = entry.Mipmaps ? Canvas.MipLevels(w, h) : 1;
        return (w, h, levels, SpriteCache.ChainBytes(w, h, levels));
    }

    // the float canvas, its halvings and the bytes made of them, all alive at the end of a drawing
    private static long DrawingBytes((int Width, int Height, int Levels, int Bytes) layout)
    {
        long pixels = (long)layout.Width * layout.Height;
        var floats = pixels * 16 * (layout.Levels > 1 ? 4 : 3) / 3;
        return floats + layout.Bytes + pixels;
    }

    private static SpritePixels DrawOne(SpriteEntry entry) => DrawOne(entry, null, null, out _);

    private static SpritePixels DrawOne(SpriteEntry entry, CanvasBuffers<float>? buffers, CanvasBuffers<byte>? into, out byte[] data)
    {
        var canvas = new Canvas(entry.Size.X, entry.Size.Y, entry.PixelsPerUnit, buffers);
        entry.Draw(canvas);
        data = canvas.ToRgba8(entry.Mipmaps, out int levels, into, out var length);
        canvas.Release();
        return new SpritePixels(canvas.Width, canvas.Height, levels, data.AsMemory(0, length));
    }

    private static int Workers => Math.Max(1, Environment.ProcessorCount);

    /// <summary>
    /// Draws the card faces afresh (another face style), each into the sprite it had, so every card
    /// keeps its sprite; the cache holds the normal faces and is not asked for these.
    /// </summary>
    public static void RebuildFaces(SpriteStore store)
    {
        foreach (var entry in SpriteCatalog.All.Where(e => Turnabout.Model.Card.TryParse(e.Name, out _)))
        {
            var e = entry;
            if (store.Get(e.Name).HostData is SpriteTexture texture) texture.Replace(() => DrawOne(e));
            else Attach(store, e.Name, () => DrawOne(e));
        }
    }

    /// <summary>Frees the textures uploaded so far; call before the window closes.</summary>
    public static void Unload(SpriteStore store)
    {
        foreach (var sprite in store.All)
            if (sprite.HostData is SpriteTexture texture)
            {
                texture.Unload();
                sprite.HostData = null;
            }
        lock (Gate) stopped = true;
        Release();
    }

    // the drawing stops after the sprites in hand, and is waited for
    private static void Stop()
    {
        Task? drawing;
        lock (Gate)
        {
            stopped = true;
            drawing = rest;
            rest = null;
        }
        try { drawing?.Wait(); }
        catch (AggregateException) { }
        Release();
    }

    private static void Release()
    {
        lock (Gate)
        {
            cold?.Dispose();
            cold = null;
            openCache?.Dispose();
            openCache = null;
        }
    }

    internal static unsafe Texture2D Upload(SpritePixels pixels)
    {
        var (w, h, levels) = (pixels.Width, pixels.Height, pixels.Levels);
        Texture2D texture;
        fixed (byte* p = pixels.Data.Span)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = w,
                Height = h,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = (levels > 1 ? TextureStorage.Upload(p, w, h, levels) : null) ?? Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return texture;
    }
}
