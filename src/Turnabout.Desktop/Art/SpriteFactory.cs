using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Storage;

namespace Turnabout.Desktop.Art;

/// <summary>
/// Draws every sprite at start-up on the CPU and uploads each as a texture.
/// Textures hold straight (not premultiplied) alpha, are upright, clamp at the edges and filter
/// bilinearly (trilinearly where a mipmap chain was uploaded).
/// </summary>
public static class SpriteFactory
{
    /// <summary>Every sprite name the factory draws.</summary>
    public static IReadOnlyList<string> Names { get; } = SpriteCatalog.All.Select(s => s.Name).ToArray();

    /// <summary>How long the last <see cref="Build"/> took, drawing and upload together.</summary>
    public static TimeSpan LastBuildTime { get; private set; }

    /// <summary>Bytes of texture memory the last <see cref="Build"/> uploaded, mipmaps included.</summary>
    public static long LastTextureBytes { get; private set; }

    /// <summary>The canvas size a sprite is designed for; zero for a name the factory does not know.</summary>
    public static Vector2 NativeSize(string name) =>
        SpriteCatalog.ByName.TryGetValue(name, out var entry) ? entry.Size : Vector2.Zero;

    /// <summary>True when the last <see cref="Build"/> found its sprites in the cache instead of drawing them.</summary>
    public static bool LastFromCache { get; private set; }

    private static SpriteCache? openCache;

    /// <summary>
    /// Gives every sprite its texture as host data, uploaded when first drawn: from the cache in
    /// <paramref name="cacheFolder"/> when it holds this build's sprites, else drawn now straight
    /// into a new cache file and read from there. Call after the window opens.
    /// </summary>
    public static void Build(SpriteStore store, string? cacheFolder = null)
    {
        var clock = Stopwatch.StartNew();
        var entries = SpriteCatalog.All;
        var fingerprint = SpriteCache.Fingerprint(entries);
        var path = cacheFolder == null ? null : SpriteCache.FileFor(cacheFolder, fingerprint);
        writing?.Wait();
        lock (Gate)
        {
            openCache?.Dispose();
            openCache = null;
        }
        var cache = path == null ? null : SpriteCache.Open(path, fingerprint);
        if (cache != null && !entries.All(e => cache.Contains(e.Name)))
        {
            cache.Dispose();
            cache = null;
        }
        LastFromCache = cache != null;
        LastTextureBytes = LastFromCache ? 0 : entries.Sum(e => (long)Layout(e).Bytes);

        // what is not shown yet is read from the file when it is, never kept in memory
        if (cache == null && path != null) cache = DrawIntoCache(entries, path, fingerprint);
        if (cache != null)
        {
            lock (Gate) openCache = cache;
            foreach (var entry in entries) Attach(store, entry.Name, FromCache(cache, entry, path));
        }
        else
        {
            // no file to keep them in: every sprite stays in memory as drawn
            var pixels = new SpritePixels[entries.Count];
            Draw(entries, (i, p) => pixels[i] = p, reuse: false);
            for (var i = 0; i < entries.Count; i++)
            {
                var p = pixels[i];
                Attach(store, entries[i].Name, () => p);
            }
        }
        LastBuildTime = clock.Elapsed;
    }

    // flushing the new cache to the disk and renaming it into place, after the game has started
    private static Task? writing;

    private static readonly object Gate = new();

    /// <summary>Draws every sprite into a new cache file at <paramref name="path"/>; null when the file cannot be written.</summary>
    private static SpriteCache? DrawIntoCache(IReadOnlyList<SpriteEntry> entries, string path, byte[] fingerprint)
    {
        // a run killed in the middle of writing leaves its temporary file, a few megabytes, behind
        AtomicFile.RemoveStaleTempFiles(path);
        var temp = AtomicFile.TempPathFor(path);
        FileStream? file = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new FileStream(temp, FileMode.Create, FileAccess.ReadWrite, FileShare.Read | FileShare.Delete);
            var writer = new SpriteCacheWriter(file, fingerprint, entries.Select(e => Layout(e) is var l ? (e.Name, l.Width, l.Height, l.Levels) : default).ToList());
            Draw(entries, writer.Put, reuse: true);
            writer.Finish();
            // read through a stream of its own, which goes on reading the same file once it is renamed
            var cache = SpriteCache.Open(temp, fingerprint) ?? throw new IOException("the sprite cache just written does not read back");
            var written = file;
            file = null;
            writing = Task.Run(() => Commit(written, temp, path));
            return cache;
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            file?.Dispose();
            TryDelete(temp);
            return null;
        }
    }

    private static bool IsFileProblem(Exception ex) =>
        ex is IOException or UnauthorizedAccessException
        || (ex is AggregateException all && all.InnerExceptions.All(IsFileProblem));

    private static void Commit(FileStream file, string temp, string path)
    {
        try
        {
            using (file) file.Flush(flushToDisk: true);
            AtomicFile.Commit(temp, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // this run goes on reading the sprites through its open stream; the next one draws again
            TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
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
        if (path != null) TryDelete(path);
        return DrawOne(entry);
    }

    /// <summary>Canvases being drawn at once stay within this, whatever the number of cores.</summary>
    public const long DrawingBudgetBytes = 16L << 20;

    /// <summary>Float buffers kept for the next canvases; the bytes drawn into get a quarter of it.</summary>
    public const long ReuseBytes = 12L << 20;

    // Left alone, the collector lets the drawing's garbage grow to a hundred megabytes before it
    // looks; a background collection this often keeps it to a few.
    private const long CollectEveryBytes = 4L << 20;

    /// <summary>
    /// Draws every sprite and hands each to <paramref name="done"/>, from any thread. With
    /// <paramref name="reuse"/> its pixels are only lent: they go to the next sprite once it returns.
    /// </summary>
    private static void Draw(IReadOnlyList<SpriteEntry> entries, Action<int, SpritePixels> done, bool reuse)
    {
        var queue = new DrawingQueue(entries.Select(e => DrawingBytes(Layout(e))).ToList(), DrawingBudgetBytes);
        var floats = new CanvasBuffers<float>(ReuseBytes);
        var bytes = reuse ? new CanvasBuffers<byte>(ReuseBytes / 4) : null;
        var collectedAt = GC.GetTotalAllocatedBytes();
        var errors = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        void Work()
        {
            try
            {
                for (var i = queue.Take(); i >= 0; i = queue.Take())
                {
                    try
                    {
                        var pixels = DrawOne(entries[i], floats, bytes, out var data);
                        done(i, pixels);
                        bytes?.Return(data);
                    }
                    finally { queue.Done(i); }
                    var allocated = GC.GetTotalAllocatedBytes();
                    var last = Interlocked.Read(ref collectedAt);
                    if (allocated - last > CollectEveryBytes && Interlocked.CompareExchange(ref collectedAt, allocated, last) == last)
                        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false, compacting: false);
                }
            }
            catch (Exception ex)
            {
                errors.Enqueue(ex);
            }
        }
        // Threads of their own: a worker waiting for room must not hold a pool thread, which the
        // canvases' own parallel fills of the big sprites need.
        var workers = Enumerable.Range(0, Workers).Select(_ => new Thread(Work) { IsBackground = true, Name = "Sprite drawing" }).ToList();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();
        // what the drawing shares between sprites is not needed again until a face style changes
        Fonts.ReleaseArt();
        CardArt.ReleaseBlanks();
        if (!errors.IsEmpty) throw new AggregateException(errors);
    }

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
        lock (Gate)
        {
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
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return texture;
    }
}
