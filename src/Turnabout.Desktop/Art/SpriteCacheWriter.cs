using System.Text;

namespace Turnabout.Desktop.Art;

/// <summary>
/// Writes a sprite cache file one sprite at a time, in any order and from any thread, so that
/// sprites drawn at start-up go to the file as they are done instead of all being held until
/// the last one is. Every sprite's size is known up front, so its place in the file is too; the
/// index, which carries the sprites' hashes, is written last at the front.
/// </summary>
internal sealed class SpriteCacheWriter
{
    private readonly Stream stream;
    private readonly byte[] fingerprint;
    private readonly IReadOnlyList<(string Name, int Width, int Height, int Levels)> layout;
    private readonly long[] offsets;
    private readonly byte[]?[] hashes;

    public SpriteCacheWriter(Stream stream, byte[] fingerprint, IReadOnlyList<(string Name, int Width, int Height, int Levels)> layout)
    {
        this.stream = stream;
        this.fingerprint = fingerprint;
        this.layout = layout;
        offsets = new long[layout.Count];
        hashes = new byte[layout.Count][];
        var at = (long)Index().Length + SpriteCache.HashBytes;
        for (var i = 0; i < layout.Count; i++)
        {
            var (_, w, h, levels) = layout[i];
            offsets[i] = at;
            at += SpriteCache.ChainBytes(w, h, levels);
        }
    }

    /// <summary>Writes the sprite at <paramref name="index"/> of the layout; its size must be the one the layout gave.</summary>
    public void Put(int index, SpritePixels pixels)
    {
        var (name, w, h, levels) = layout[index];
        if ((pixels.Width, pixels.Height, pixels.Levels) != (w, h, levels) || pixels.Data.Length != SpriteCache.ChainBytes(w, h, levels))
            throw new ArgumentException($"sprite {name} is not the size its place in the file was made for");
        var hash = SpriteCache.Hash(pixels.Data.Span);
        lock (stream)
        {
            stream.Position = offsets[index];
            stream.Write(pixels.Data.Span);
            hashes[index] = hash;
        }
    }

    /// <summary>A sprite put earlier, read back from the file; null when it was not put or does not read back whole.</summary>
    public SpritePixels? Read(int index)
    {
        var (_, w, h, levels) = layout[index];
        try
        {
            var data = GC.AllocateUninitializedArray<byte>(SpriteCache.ChainBytes(w, h, levels));
            byte[]? hash;
            lock (stream)
            {
                hash = hashes[index];
                if (hash == null) return null;
                stream.Position = offsets[index];
                stream.ReadExactly(data);
            }
            return SpriteCache.Hash(data).AsSpan().SequenceEqual(hash) ? new SpritePixels(w, h, levels, data) : null;
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or ObjectDisposedException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes the index; every sprite must have been put.</summary>
    public void Finish()
    {
        lock (stream)
        {
            if (Array.IndexOf(hashes, null) is var missing and >= 0)
                throw new InvalidOperationException($"sprite {layout[missing].Name} was never written");
            var head = Index();
            stream.Position = 0;
            stream.Write(head);
            stream.Write(SpriteCache.Hash(head));
            stream.Flush();
        }
    }

    // the same length before the hashes are known as after, so the data's offsets never move
    private byte[] Index()
    {
        var index = new MemoryStream();
        using (var w = new BinaryWriter(index, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(SpriteCache.Magic);
            w.Write(SpriteCache.FormatVersion);
            w.Write(fingerprint);
            w.Write(layout.Count);
            var blank = new byte[SpriteCache.HashBytes];
            for (var i = 0; i < layout.Count; i++)
            {
                var (name, width, height, levels) = layout[i];
                w.Write(name);
                w.Write(width);
                w.Write(height);
                w.Write(levels);
                w.Write(offsets[i]);
                w.Write(SpriteCache.ChainBytes(width, height, levels));
                w.Write(hashes[i] ?? blank);
            }
        }
        return index.ToArray();
    }
}
