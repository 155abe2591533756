using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;

namespace Turnabout.Desktop.Art;

/// <summary>
/// The sprites of a start that found no cache: each is drawn when first asked for, or by the
/// background drawing, whichever comes first, and goes straight into the new cache file, from
/// which it is read back when shown; none is kept in memory. When the file cannot be written
/// (no folder, a full disk, a read-only folder) the sprites from then on are kept in memory
/// instead, and one that does not read back is drawn again: the player never misses one.
/// </summary>
internal sealed class ColdSprites : IDisposable
{
    private readonly IReadOnlyList<SpriteEntry> entries;
    private readonly Func<SpriteEntry, SpritePixels> draw;
    private readonly string? path;
    private readonly string? temp;
    private readonly ILog? log;
    private readonly object gate = new();
    private readonly bool[] written;
    private readonly SpritePixels?[] kept;
    private Stream? file;
    private SpriteCacheWriter? writer;
    // set once the file is finished or could not be written: no sprite is put there again, though those in it are still read
    private bool closed;

    /// <param name="file">The new cache file, open for writing and reading; null to keep every sprite in memory.</param>
    public ColdSprites(IReadOnlyList<SpriteEntry> entries, byte[] fingerprint, Func<SpriteEntry, SpritePixels> draw,
        Stream? file, string? path, string? temp, ILog? log)
    {
        this.entries = entries;
        this.draw = draw;
        this.path = path;
        this.temp = temp;
        this.log = log;
        written = new bool[entries.Count];
        kept = new SpritePixels?[entries.Count];
        this.file = file;
        if (file != null)
            writer = new SpriteCacheWriter(file, fingerprint, entries.Select(e => SpriteFactory.Layout(e) is var l ? (e.Name, l.Width, l.Height, l.Levels) : default).ToList());
    }

    /// <summary>True when the sprite has a home (the file or memory) and need not be drawn again.</summary>
    public bool Has(int index)
    {
        lock (gate) return written[index] || kept[index] != null;
    }

    /// <summary>The sprite's pixels for an upload: read back, kept, or drawn now by the caller, which never waits for the background drawing.</summary>
    public SpritePixels Pixels(int index)
    {
        SpriteCacheWriter? from;
        lock (gate)
        {
            if (kept[index] is { } held) return held;
            from = written[index] ? writer : null;
        }
        if (from?.Read(index) is { } read) return read;
        var drawn = draw(entries[index]);
        Store(index, drawn, owned: true);
        return drawn;
    }

    /// <summary>
    /// Gives a drawn sprite its home, unless it has one already. Pixels not <paramref name="owned"/>
    /// are lent (their buffer goes to the next sprite) and are copied if they must be kept.
    /// </summary>
    public void Store(int index, SpritePixels pixels, bool owned)
    {
        lock (gate)
        {
            if (written[index] || kept[index] != null) return;
            if (writer != null && !closed)
            {
                try
                {
                    writer.Put(index, pixels);
                    written[index] = true;
                    return;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    Fail(ex);
                }
            }
            kept[index] = owned ? pixels : pixels with { Data = pixels.Data.ToArray() };
        }
    }

    // What is in the file already stays readable through the open stream; nothing more goes there.
    private void Fail(Exception ex)
    {
        closed = true;
        log?.Warn($"Sprite cache {temp} could not be written ({ex.Message}); the sprites are kept in memory this time");
        TryDelete(temp);
    }

    /// <summary>Once every sprite has its home: the file's index is written, the file flushed and renamed into place.</summary>
    public void Finish()
    {
        lock (gate)
        {
            if (writer == null || closed || path == null || temp == null) return;
            try
            {
                writer.Finish();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // every sprite is in the file already and reads back from it; only the next start loses it
                Fail(ex);
                return;
            }
            closed = true;
        }
        Commit(file!);
    }

    private void Commit(Stream f)
    {
        try
        {
            // the stream stays open: this run goes on reading the file under its new name
            if (f is FileStream fs) fs.Flush(flushToDisk: true);
            else f.Flush();
            AtomicFile.Commit(temp!, path!);
            SpriteCache.RemoveOtherBuilds(path!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            log?.Info($"Sprite cache {path} could not be saved ({ex.Message}); the next start draws the sprites again");
            TryDelete(temp);
        }
    }

    private static void TryDelete(string? path)
    {
        if (path == null) return;
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer = null;
            file?.Dispose();
            file = null;
        }
    }
}
