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

    /// <summary>Draws every sprite and sets its texture as the sprite's host data. Call after the window opens.</summary>
    public static void Build(SpriteStore store)
    {
        var clock = Stopwatch.StartNew();
        var entries = SpriteCatalog.All;
        var pixels = new (byte[] data, int w, int h, int levels)[entries.Count];
        // the biggest canvases first, so no worker is left with a background at the end
        var order = Enumerable.Range(0, entries.Count)
            .OrderByDescending(i => entries[i].Size.X * entries[i].Size.Y * entries[i].PixelsPerUnit * entries[i].PixelsPerUnit)
            .ToArray();
        Parallel.ForEach(Partitioner.Create(order, loadBalance: true), i =>
        {
            var entry = entries[i];
            var canvas = new Canvas(entry.Size.X, entry.Size.Y, entry.PixelsPerUnit);
            entry.Draw(canvas);
            var data = canvas.ToRgba8(entry.Mipmaps, out int levels);
            pixels[i] = (data, canvas.Width, canvas.Height, levels);
        });

        long bytes = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var (data, w, h, levels) = pixels[i];
            var texture = Upload(data, w, h, levels);
            bytes += data.Length;
            var sprite = store.Get(entries[i].Name);
            if (sprite.HostData is Texture2D old && old.Id != 0) Raylib.UnloadTexture(old);
            sprite.HostData = texture;
        }
        LastTextureBytes = bytes;
        LastBuildTime = clock.Elapsed;
    }

    /// <summary>Frees the textures <see cref="Build"/> made; call before the window closes.</summary>
    public static void Unload(SpriteStore store)
    {
        foreach (var sprite in store.All)
            if (sprite.HostData is Texture2D texture && texture.Id != 0)
            {
                Raylib.UnloadTexture(texture);
                sprite.HostData = null;
            }
    }

    private static unsafe Texture2D Upload(byte[] data, int w, int h, int levels)
    {
        Texture2D texture;
        fixed (byte* p = data)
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
