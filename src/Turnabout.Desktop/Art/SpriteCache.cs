using System.IO.Hashing;
using System.Text;
using Turnabout.Engine.Storage;

namespace Turnabout.Desktop.Art;

/// <summary>One drawn sprite as uploaded: straight RGBA8, its mipmap chain after the base level.</summary>
internal readonly record struct SpritePixels(int Width, int Height, int Levels, ReadOnlyMemory<byte> Data);

/// <summary>
/// The drawn sprites kept between runs, so a start needs no drawing. The file names its format
/// and the build that drew it; its index carries a hash of itself and one of every sprite,
/// checked when the sprite is read. A file that is short, foreign, from another build or
/// damaged is not trusted: the caller draws instead and writes the file anew.
/// </summary>
internal sealed class SpriteCache : IDisposable
{
    public const int FormatVersion = 4;

    /// <summary>Far above this build's sprites (some tens of megabytes); anything larger is no cache of ours.</summary>
    public const long MaxFileBytes = 1L << 30;
    internal static readonly byte[] Magic = "TURNSPRT"u8.ToArray();
    // Damage, not an attacker, is what the hashes guard against; a non-cryptographic one keeps
    // the system's cryptography library out of the process.
    internal const int HashBytes = 16;

    private readonly Stream stream;
    private readonly Dictionary<string, Entry> entries;

    private readonly record struct Entry(int Width, int Height, int Levels, long Offset, int Length, byte[] Hash);

    private SpriteCache(Stream stream, Dictionary<string, Entry> entries)
    {
        this.stream = stream;
        this.entries = entries;
    }

    /// <summary>Set when the cache folder was found unable to take writes: the sprites of this run stay in memory.</summary>
    public static volatile bool KeepInMemory;

    /// <summary>$XDG_CACHE_HOME/turnabout, else ~/.cache/turnabout; null when neither can be told.</summary>
    public static string? Folder(Func<string, string?> environment)
    {
        var xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "turnabout");
        var home = environment("HOME");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "turnabout");
    }

    /// <summary>The file for one build: another build's file is another file, so two builds never fight over one.</summary>
    public static string FileFor(string folder, byte[] fingerprint) =>
        Path.Combine(folder, $"sprites-{Convert.ToHexStringLower(fingerprint, 0, 8)}.bin");

    /// <summary>What the cache must have been drawn by: this build of the drawing code and this catalogue.</summary>
    public static byte[] Fingerprint(IReadOnlyList<SpriteEntry> catalogue)
    {
        var text = new StringBuilder();
        text.Append(typeof(SpriteCache).Assembly.ManifestModule.ModuleVersionId).Append('\n');
        foreach (var e in catalogue)
            text.Append(FormattableString.Invariant($"{e.Name} {e.Size.X} {e.Size.Y} {e.PixelsPerUnit} {e.Mipmaps}\n"));
        return Hash(Encoding.UTF8.GetBytes(text.ToString()));
    }

    public bool Contains(string name) => entries.ContainsKey(name);

    /// <summary>Opens a cache file made for this fingerprint; null for a missing, foreign, stale or damaged one.</summary>
    public static SpriteCache? Open(string path, byte[] fingerprint)
    {
        FileStream stream;
        try
        {
            // a regular file only, looked at before it is opened: a pipe would hang the start, a device never end;
            // whatever else stands there is replaced when the cache is written
            if (AsideName.IsLink(path)) return null;
            StoredFile.Open(path, MaxFileBytes, out var handle);
            if (handle == null) return null;
            // kept open: a file renamed over this one later leaves what this run reads alone
            stream = new FileStream(handle, FileAccess.Read);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var cache = Open(stream, fingerprint);
        if (cache == null) stream.Dispose();
        return cache;
    }

    internal static SpriteCache? Open(Stream stream, byte[] fingerprint)
    {
        try
        {
            var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) return null;
            if (reader.ReadInt32() != FormatVersion) return null;
            if (!reader.ReadBytes(fingerprint.Length).AsSpan().SequenceEqual(fingerprint)) return null;
            var count = reader.ReadInt32();
            if (count < 0 || count > 100_000) return null;
            var entries = new Dictionary<string, Entry>(count, StringComparer.Ordinal);
            for (var i = 0; i < count; i++)
            {
                var name = reader.ReadString();
                int w = reader.ReadInt32(), h = reader.ReadInt32(), levels = reader.ReadInt32();
                var offset = reader.ReadInt64();
                var length = reader.ReadInt32();
                var hash = reader.ReadBytes(HashBytes);
                var chain = ChainBytes(w, h, levels);
                // packed, a sprite can come out a little longer than its pixels, never much
                if (w < 1 || h < 1 || levels < 1 || chain < 0 || length < 1 || length > chain + chain / 256 + 64 || offset < 0
                    || offset + length > stream.Length || hash.Length != HashBytes) return null;
                entries[name] = new Entry(w, h, levels, offset, length, hash);
            }
            var indexEnd = stream.Position;
            var stored = reader.ReadBytes(HashBytes);
            stream.Position = 0;
            var index = new byte[indexEnd];
            stream.ReadExactly(index);
            if (!Hash(index).AsSpan().SequenceEqual(stored)) return null;
            return new SpriteCache(stream, entries);
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The sprite's pixels, or null when they are not here whole (a damaged file).</summary>
    public SpritePixels? Read(string name)
    {
        if (!entries.TryGetValue(name, out var e)) return null;
        try
        {
            var packed = GC.AllocateUninitializedArray<byte>(e.Length);
            lock (stream)
            {
                stream.Position = e.Offset;
                stream.ReadExactly(packed);
            }
            if (!Hash(packed).AsSpan().SequenceEqual(e.Hash)) return null;
            return SpriteCacheWriter.Unpack(packed, ChainBytes(e.Width, e.Height, e.Levels)) is { } data
                ? new SpritePixels(e.Width, e.Height, e.Levels, data) : null;
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or ObjectDisposedException)
        {
            return null;
        }
    }

    public void Dispose() => stream.Dispose();

    /// <summary>Replaces the cache file atomically (a temporary file renamed over it); false when it could not be written.</summary>
    public static bool Write(string path, byte[] fingerprint, IReadOnlyList<(string Name, SpritePixels Pixels)> sprites)
    {
        // a run killed in the middle of writing leaves its temporary file, a few megabytes, behind
        AtomicFile.RemoveStaleTempFiles(path);
        try
        {
            AtomicFile.Replace(path, stream => Write(stream, fingerprint, sprites), AtomicFile.TempPathFor(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        RemoveOtherBuilds(path);
        return true;
    }

    /// <summary>
    /// Every build keeps its own cache of some 50 MB: once this build's is written, the files of
    /// other builds (and what their killed writes left) go, so the folder holds one build's.
    /// </summary>
    internal static void RemoveOtherBuilds(string kept)
    {
        var folder = Path.GetDirectoryName(kept);
        if (folder == null) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "sprites-*.bin*"))
            {
                if (file == kept || file.StartsWith(kept + ".tmp-", StringComparison.Ordinal)) continue;
                // a file a running older build still reads stays readable to it until it closes it
                try { File.Delete(file); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    internal static void Write(Stream stream, byte[] fingerprint, IReadOnlyList<(string Name, SpritePixels Pixels)> sprites)
    {
        var writer = new SpriteCacheWriter(stream, fingerprint, sprites.Select(s => (s.Name, s.Pixels.Width, s.Pixels.Height, s.Pixels.Levels)).ToList());
        for (var i = 0; i < sprites.Count; i++) writer.Put(i, sprites[i].Pixels);
        writer.Finish();
    }

    internal static byte[] Hash(ReadOnlySpan<byte> data) => XxHash128.Hash(data);

    /// <summary>Bytes of an RGBA8 mipmap chain of the given levels.</summary>
    public static int ChainBytes(int w, int h, int levels)
    {
        long bytes = 0;
        for (var i = 0; i < levels; i++)
        {
            bytes += (long)w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return bytes > int.MaxValue ? -1 : (int)bytes;
    }
}
