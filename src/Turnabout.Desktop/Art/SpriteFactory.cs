using System.Runtime;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Turnabout.Engine.Nodes;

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
    /// <paramref name="cacheFolder"/> when it holds this build's sprites, else drawn now (and the
    /// cache written for next time). Call after the window opens.
    /// </summary>
    public static void Build(SpriteStore store, string? cacheFolder = null)
    {
        var clock = Stopwatch.StartNew();
        var entries = SpriteCatalog.All;
        var fingerprint = SpriteCache.Fingerprint(entries);
        var path = cacheFolder == null ? null : SpriteCache.FileFor(cacheFolder, fingerprint);
        writing?.Wait();
        stopped = false;
        openCache?.Dispose();
        openCache = path == null ? null : SpriteCache.Open(path, fingerprint);
        if (openCache != null && !entries.All(e => openCache.Contains(e.Name)))
        {
            openCache.Dispose();
            openCache = null;
        }
        LastFromCache = openCache != null;

        if (!LastFromCache)
        {
            var pixels = Draw(entries);
            var textures = new SpriteTexture[entries.Count];
            for (var i = 0; i < entries.Count; i++)
            {
                var p = pixels[i];
                textures[i] = Attach(store, entries[i].Name, () => p);
            }
            LastTextureBytes = pixels.Sum(p => (long)p.Data.Length);
            LastBuildTime = clock.Elapsed;
            // written while the game starts; then what is not shown yet is read from the file, not kept in memory
            if (path != null)
                writing = Task.Run(() => WriteCache(path, fingerprint, entries, pixels, textures));
            return;
        }
        var cache = openCache!;
        foreach (var entry in entries)
        {
            var e = entry;
            Attach(store, e.Name, FromCache(cache, e, path));
        }
        LastTextureBytes = 0;
        LastBuildTime = clock.Elapsed;
    }

    private static Task? writing;

    private static void WriteCache(string path, byte[] fingerprint, IReadOnlyList<SpriteEntry> entries, SpritePixels[] pixels, SpriteTexture[] textures)
    {
        if (!SpriteCache.Write(path, fingerprint, entries.Select((e, i) => (e.Name, pixels[i])).ToList())) return;
        if (SpriteCache.Open(path, fingerprint) is not { } cache) return;
        lock (Gate)
        {
            if (openCache != null || stopped)
            {
                cache.Dispose();
                return;
            }
            openCache = cache;
        }
        for (var i = 0; i < entries.Count; i++) textures[i].Replace(FromCache(cache, entries[i], path));
        Array.Clear(pixels);
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private static readonly object Gate = new();
    private static bool stopped;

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
        return DrawOne(entry);
    }

    private static SpritePixels[] Draw(IReadOnlyList<SpriteEntry> entries)
    {
        var pixels = new SpritePixels[entries.Count];
        // the biggest canvases first, so no worker is left with a background at the end
        var order = Enumerable.Range(0, entries.Count)
            .OrderByDescending(i => entries[i].Size.X * entries[i].Size.Y * entries[i].PixelsPerUnit * entries[i].PixelsPerUnit)
            .ToArray();
        Parallel.ForEach(Partitioner.Create(order, loadBalance: true), new ParallelOptions { MaxDegreeOfParallelism = Workers },
            i => pixels[i] = DrawOne(entries[i]));
        return pixels;
    }

    private static SpritePixels DrawOne(SpriteEntry entry)
    {
        var canvas = new Canvas(entry.Size.X, entry.Size.Y, entry.PixelsPerUnit);
        entry.Draw(canvas);
        var data = canvas.ToRgba8(entry.Mipmaps, out int levels);
        return new SpritePixels(canvas.Width, canvas.Height, levels, data);
    }

    private static int Workers => Math.Max(1, Environment.ProcessorCount);

    /// <summary>
    /// Draws the card faces afresh (another face style), each into the sprite it had, so every card
    /// keeps its sprite; the cache holds the normal faces and is not asked for these.
    /// </summary>
    public static void RebuildFaces(SpriteStore store)
    {
        // a cache still being written would hand every sprite back its cached (normal) face
        writing?.Wait();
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
            stopped = true;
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
