using System.Text;
using K4os.Compression.LZ4;

namespace Turnabout.Desktop.Art;

/// <summary>
/// Writes a sprite cache file one sprite at a time, in any order and from any thread, so that
/// sprites drawn at start-up go to the file as they are done instead of all being held until
/// the last one is. Each sprite is packed losslessly with a codec made for fast reading (the
/// file is a fraction of the pixels, and reads back about as fast) and goes after the last one
/// written; the index, of a length known up front, is written last at the front and carries
/// every sprite's place, length and hash.
/// </summary>
internal sealed class SpriteCacheWriter
{
    private readonly Stream stream;
    private readonly byte[] fingerprint;
    private readonly IReadOnlyList<(string Name, int Width, int Height, int Levels)> layout;
    private readonly long[] offsets;
    private readonly int[] lengths;
    private readonly byte[]?[] hashes;
    private long next;

    public SpriteCacheWriter(Stream stream, byte[] fingerprint, IReadOnlyList<(string Name, int Width, int Height, int Levels)> layout)
    {
        this.stream = stream;
        this.fingerprint = fingerprint;
        this.layout = layout;
        offsets = new long[layout.Count];
        lengths = new int[layout.Count];
        hashes = new byte[layout.Count][];
        next = Index().Length + SpriteCache.HashBytes;
    }

    /// <summary>The pixels as the file keeps them.</summary>
    internal static byte[] Pack(ReadOnlySpan<byte> pixels)
    {
        var room = GC.AllocateUninitializedArray<byte>(LZ4Codec.MaximumOutputSize(pixels.Length));
        var length = LZ4Codec.Encode(pixels, room, LZ4Level.L00_FAST);
        return room.AsSpan(0, length).ToArray();
    }

    /// <summary>Pixels of a known length back from what <see cref="Pack"/> made; null when they do not come back whole.</summary>
    internal static byte[]? Unpack(byte[] packed, int length)
    {
        var data = GC.AllocateUninitializedArray<byte>(length);
        // exactly the pixels' length, or it is another sprite (the codec answers -1 for damage)
        return LZ4Codec.Decode(packed, data) == length ? data : null;
    }

    /// <summary>Writes the sprite at <paramref name="index"/> of the layout; its size must be the one the layout gave.</summary>
    public void Put(int index, SpritePixels pixels)
    {
        var (name, w, h, levels) = layout[index];
        if ((pixels.Width, pixels.Height, pixels.Levels) != (w, h, levels) || pixels.Data.Length != SpriteCache.ChainBytes(w, h, levels))
            throw new ArgumentException($"sprite {name} is not the size its place in the file was made for");
        var packed = Pack(pixels.Data.Span);
        var hash = SpriteCache.Hash(packed);
        lock (stream)
        {
            offsets[index] = next;
            lengths[index] = packed.Length;
            stream.Position = next;
            stream.Write(packed);
            next += packed.Length;
            hashes[index] = hash;
        }
    }

    /// <summary>A sprite put earlier, read back from the file; null when it was not put or does not read back whole.</summary>
    public SpritePixels? Read(int index)
    {
        var (_, w, h, levels) = layout[index];
        try
        {
            byte[]? hash;
            byte[] packed;
            lock (stream)
            {
                hash = hashes[index];
                if (hash == null) return null;
                packed = GC.AllocateUninitializedArray<byte>(lengths[index]);
                stream.Position = offsets[index];
                stream.ReadExactly(packed);
            }
            if (!SpriteCache.Hash(packed).AsSpan().SequenceEqual(hash)) return null;
            return Unpack(packed, SpriteCache.ChainBytes(w, h, levels)) is { } data ? new SpritePixels(w, h, levels, data) : null;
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
                w.Write(lengths[i]);
                w.Write(hashes[i] ?? blank);
            }
        }
        return index.ToArray();
    }
}
