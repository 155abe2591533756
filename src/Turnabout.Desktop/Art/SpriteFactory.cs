using System.Runtime;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Turnabout.Engine.Nodes;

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

    /// <summary>How long the last <see cref="Build"/> took, with the drawing of every sprite when they were drawn.</summary>
    public static TimeSpan LastBuildTime { get; private set; }

    /// <summary>Bytes of pixels the last <see cref="Build"/> drew, mipmaps included; 0 when they came from the cache.</summary>
    public static long LastTextureBytes { get; private set; }

    /// <summary>The canvas size a sprite is designed for; zero for a name the factory does not know.</summary>
    public static Vector2 NativeSize(string name) =>
        SpriteCatalog.ByName.TryGetValue(name, out var entry) ? entry.Size : Vector2.Zero;

    /// <summary>True when the last <see cref="Build"/> found its sprites in the cache instead of drawing them.</summary>
    public static bool LastFromCache { get; private set; }

    private static SpriteCache? openCache;

    /// <summary>
    /// Gives every sprite its texture as host data, uploaded when first drawn: from the cache in
    /// <paramref name="cacheFolder"/> when it holds this build's sprites, else drawn when first
    /// asked for, and all of them by <see cref="DrawRest"/>, which writes the cache for next time.
    /// Needs no window: only the upload does.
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
            // what the first frame shows is drawn first, when asked for; the rest waits for DrawRest
            var drawn = new Lazy<SpritePixels>[entries.Count];
            var sources = new Func<SpritePixels>[entries.Count];
            var textures = new SpriteTexture[entries.Count];
            for (var i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                // the cache keeps the usual faces, whatever style the player has chosen
                // whoever needs it first draws it: the frame never waits on a background thread
                var lazy = drawn[i] = new Lazy<SpritePixels>(() => FaceStyle.Usual(() => DrawOne(e)), LazyThreadSafetyMode.PublicationOnly);
                sources[i] = () => lazy.Value;
                textures[i] = Attach(store, e.Name, sources[i]);
            }
            LastTextureBytes = 0;
            LastBuildTime = clock.Elapsed;
            lock (Gate) rest = new Rest(path, fingerprint, entries, drawn, sources, textures, clock);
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
    private static Rest? rest;

    /// <summary>The sprites of a build that draws them, until all are drawn and the cache is written.</summary>
    private sealed record Rest(string? Path, byte[] Fingerprint, IReadOnlyList<SpriteEntry> Entries,
        Lazy<SpritePixels>[] Drawn, Func<SpritePixels>[] Sources, SpriteTexture[] Textures, Stopwatch Clock);

    /// <summary>
    /// Draws, on time the game leaves idle, every sprite not drawn yet, then writes the cache;
    /// call once the first frame's sprites are drawn. Nothing to do when they came from the cache.
    /// </summary>
    public static Task DrawRest()
    {
        lock (Gate)
        {
            if (rest is not { } r) return writing ?? Task.CompletedTask;
            rest = null;
            writing = Task.Run(() => Finish(r));
            return writing;
        }
    }

    private static void Finish(Rest r)
    {
        var pixels = Draw(r.Entries, r.Drawn);
        if (pixels == null) return;
        LastTextureBytes = pixels.Sum(p => (long)p.Data.Length);
        LastBuildTime = r.Clock.Elapsed;
        // then what is not shown yet is read from the file, not kept in memory
        if (r.Path != null) WriteCache(r.Path, r.Fingerprint, r.Entries, pixels, r.Sources, r.Textures);
    }

    private static void WriteCache(string path, byte[] fingerprint, IReadOnlyList<SpriteEntry> entries, SpritePixels[] pixels,
        Func<SpritePixels>[] sources, SpriteTexture[] textures)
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
        // a face redrawn in another style meanwhile keeps its style
        for (var i = 0; i < entries.Count; i++) textures[i].ReplaceIf(sources[i], FromCache(cache, entries[i], path));
        Array.Clear(pixels);
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private static readonly object Gate = new();
    private static volatile bool stopped;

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

    /// <summary>Draws in parallel what is not drawn yet; null when the factory was stopped meanwhile.</summary>
    private static SpritePixels[]? Draw(IReadOnlyList<SpriteEntry> entries, Lazy<SpritePixels>[] drawn)
    {
        var pixels = new SpritePixels[entries.Count];
        // the cards first, which the deal turns up soon; then the biggest canvases, so no worker
        // is left with a background at the end
        var order = Enumerable.Range(0, entries.Count)
            .OrderByDescending(i => IsCard(entries[i]))
            .ThenByDescending(i => entries[i].Size.X * entries[i].Size.Y * entries[i].PixelsPerUnit * entries[i].PixelsPerUnit)
            .ToArray();
        // on time the game leaves idle: the player is already at the table
        var next = -1;
        IdleThreads.Run(Workers, () =>
        {
            for (var k = Interlocked.Increment(ref next); k < order.Length && !stopped; k = Interlocked.Increment(ref next))
                pixels[order[k]] = drawn[order[k]].Value;
        });
        return stopped ? null : pixels;
    }

    private static bool IsCard(SpriteEntry entry) =>
        Turnabout.Model.Card.TryParse(entry.Name, out _) || entry.Name.StartsWith("card-back", StringComparison.Ordinal);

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
            rest = null;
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
