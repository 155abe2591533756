/*
 * Exercises the sprite cache file: what is written must read back the same, and a file that is
 * damaged, stale or of another kind must read as no cache instead of throwing. The tests on the
 * format stay in memory through File and Open, while those on replacing and cleaning up files work
 * in a temporary folder that they delete at the end. A cache opens only under the fingerprint it
 * was written with, and a sprite is then read by name.
 */
using Turnabout.Desktop.Art;

namespace Turnabout.Tests.Art;

public class SpriteCacheTests
{
    /// <summary>
    /// The bytes 0 to 31 in order: reversed they differ, which is how a test below gets another
    /// build's fingerprint.
    /// </summary>
    private static readonly byte[] Fingerprint = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();

    /// <summary>
    /// The order matters: "white" is written last, so the file's last byte is one of its pixels.
    /// Each call makes new arrays, so a test can compare what it read with pixels that the cache
    /// never held.
    /// </summary>
    private static List<(string, SpritePixels)> Sprites() =>
    [
        ("card", new SpritePixels(4, 2, 3, Enumerable.Range(0, SpriteCache.ChainBytes(4, 2, 3)).Select(i => (byte)i).ToArray())),
        ("white", new SpritePixels(1, 1, 1, new byte[] { 255, 255, 255, 255 })),
    ];

    /// <summary>
    /// Within this class the name File means this method, which is why the tests below write
    /// System.IO.File in full.
    /// </summary>
    private static byte[] File(IReadOnlyList<(string, SpritePixels)>? sprites = null)
    {
        var stream = new MemoryStream();
        SpriteCache.Write(stream, Fingerprint, sprites ?? Sprites());
        return stream.ToArray();
    }

    private static SpriteCache? Open(byte[] file, byte[]? fingerprint = null) =>
        SpriteCache.Open(new MemoryStream(file), fingerprint ?? Fingerprint);

    [Fact]
    public void What_was_written_reads_back_whole()
    {
        using var cache = Open(File())!;
        foreach (var (name, p) in Sprites())
        {
            var read = cache.Read(name)!.Value;
            Assert.Equal((p.Width, p.Height, p.Levels), (read.Width, read.Height, read.Levels));
            Assert.Equal(p.Data.ToArray(), read.Data.ToArray());
        }
        Assert.Null(cache.Read("not-there"));
    }

    [Fact]
    public void A_sprite_damaged_in_the_file_reads_as_none_and_the_others_still_read()
    {
        var file = File();
        // Open still succeeds on this file, so damage to pixels shows only when that sprite is
        // read.
        file[^1] ^= 1; // the last byte belongs to the last sprite's pixels
        using var cache = Open(file)!;
        Assert.NotNull(cache.Read("card"));
        Assert.Null(cache.Read("white"));
    }

    [Fact]
    public void Sprites_put_in_any_order_read_back_as_they_were_put_and_packed_smaller()
    {
        var sprites = Sprites();
        var stream = new MemoryStream();
        // The writer is told each sprite's name, size and levels up front; Put then refers to a
        // sprite by its index in this list, which is what lets them come in any order.
        var writer = new SpriteCacheWriter(stream, Fingerprint, sprites.Select(s => (s.Item1, s.Item2.Width, s.Item2.Height, s.Item2.Levels)).ToList());
        writer.Put(1, sprites[1].Item2);
        writer.Put(0, sprites[0].Item2);
        writer.Finish();
        using var cache = SpriteCache.Open(new MemoryStream(stream.ToArray()), Fingerprint)!;
        foreach (var (name, pixels) in sprites)
            Assert.True(cache.Read(name)!.Value.Data.Span.SequenceEqual(pixels.Data.Span), name);

        // a flat sprite of a card's size keeps a small part of its pixels' room
        var flat = new SpritePixels(189, 264, 1, new byte[SpriteCache.ChainBytes(189, 264, 1)]);
        // One level of 189 by 264 texels at four bytes each is 199584 bytes, so the packed form
        // must stay under 9979.
        Assert.True(SpriteCacheWriter.Pack(flat.Data.Span).Length < flat.Data.Length / 20);
    }

    [Fact]
    public void A_sprite_of_another_size_or_one_never_put_is_refused()
    {
        var sprites = Sprites();
        var writer = new SpriteCacheWriter(new MemoryStream(), Fingerprint, sprites.Select(s => (s.Item1, s.Item2.Width, s.Item2.Height, s.Item2.Levels)).ToList());
        // Index 1 was announced as 1 by 1 with one level, and this sprite is 4 by 2 with three.
        Assert.Throws<ArgumentException>(() => writer.Put(1, sprites[0].Item2));
        writer.Put(0, sprites[0].Item2);
        // The refused Put left index 1 unfilled, so finishing must fail although index 0 is there.
        Assert.Throws<InvalidOperationException>(writer.Finish);
    }

    public static TheoryData<string> Damage => new()
    {
        "empty", "truncated", "a byte flipped in the index", "another build", "another format", "foreign",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_foreign_or_stale_file_is_not_trusted(string damage)
    {
        var file = File();
        var fingerprint = Fingerprint;
        switch (damage)
        {
            case "empty": file = []; break;
            case "truncated": file = file[..60]; break;
            case "a byte flipped in the index": file[50] ^= 0x10; break;
            // Here the file stays intact and the caller's fingerprint changes, as when a newer
            // build meets an older cache.
            case "another build": fingerprint = fingerprint.Reverse().ToArray(); break;
            case "another format": file[8]++; break;
            // The spaces bring the text to 224 bytes, so it is not refused merely for being as
            // short as the empty or truncated file.
            case "foreign": file = System.Text.Encoding.UTF8.GetBytes("{\"ints\":{},\"strings\":{}}" + new string(' ', 200)); break;
        }
        Assert.Null(Open(file, fingerprint));
    }

    [Fact]
    public void A_file_is_replaced_whole_and_a_missing_or_unreadable_one_reads_as_none()
    {
        var folder = Directory.CreateTempSubdirectory("turnabout-cache-").FullName;
        try
        {
            // The folder "deeper" does not exist yet, so the first Open meets a missing folder as
            // well as a missing file.
            var path = SpriteCache.FileFor(Path.Combine(folder, "deeper"), Fingerprint);
            Assert.Null(SpriteCache.Open(path, Fingerprint));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            System.IO.File.WriteAllText(path, "not a cache");
            Assert.Null(SpriteCache.Open(path, Fingerprint));
            Assert.True(SpriteCache.Write(path, Fingerprint, Sprites()));
            using (var cache = SpriteCache.Open(path, Fingerprint)) Assert.NotNull(cache?.Read("card"));
            // One file only: the unreadable one was replaced, and no temporary file was left
            // beside it.
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
            // a folder where the file should be is no cache either, and no crash
            var dir = Path.Combine(folder, "dir");
            Directory.CreateDirectory(dir);
            Assert.Null(SpriteCache.Open(dir, Fingerprint));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a link loop")]
    [InlineData("a huge file")]
    public async Task Something_else_in_the_caches_place_is_never_opened_and_the_next_write_replaces_it(string kind)
    {
        var folder = Directory.CreateTempSubdirectory("turnabout-cache-").FullName;
        try
        {
            var path = SpriteCache.FileFor(folder, Fingerprint);
            switch (kind)
            {
                case "a named pipe": Storage.KeptFilesTests.MakeFifo(path); break;
                case "a link to /dev/zero": System.IO.File.CreateSymbolicLink(path, "/dev/zero"); break;
                // Each link points at the other, so following them never reaches a file.
                case "a link loop":
                    System.IO.File.CreateSymbolicLink(path, path + ".b");
                    System.IO.File.CreateSymbolicLink(path + ".b", path);
                    break;
                case "a huge file":
                    // One byte over the limit; setting the length avoids writing that much data.
                    using (var huge = new FileStream(path, FileMode.CreateNew)) huge.SetLength(SpriteCache.MaxFileBytes + 1);
                    break;
            }

            // a pipe would hang the start for good: the guard only keeps a fault from hanging the run
            Assert.Null(await Task.Run(() => SpriteCache.Open(path, Fingerprint)).WaitAsync(TimeSpan.FromMinutes(1)));
            Assert.True(SpriteCache.Write(path, Fingerprint, Sprites()));
            // A null link target shows that the link itself was replaced. Writing through it would
            // have sent the cache to /dev/zero and left the link in place.
            Assert.Null(new FileInfo(path).LinkTarget);
            using var cache = SpriteCache.Open(path, Fingerprint);
            Assert.NotNull(cache?.Read("card"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static TheoryData<string?, string?, string?> Folders => new()
    {
        // XDG_CACHE_HOME, HOME, the folder
        { "/x/cache", "/home/p", "/x/cache/turnabout" },
        { null, "/home/p", "/home/p/.cache/turnabout" },
        { "", "/home/p", "/home/p/.cache/turnabout" },
        // a relative XDG path is not one the standard allows
        { "rel/cache", "/home/p", "/home/p/.cache/turnabout" },
        { null, null, null },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_cache_lives_under_the_users_cache_folder(string? xdg, string? home, string? expected)
    {
        // The variables come from a lookup function, so the cases need not change the environment
        // of the test process. An unset, empty or relative XDG_CACHE_HOME falls back to HOME, and
        // with neither there is no folder.
        var folder = SpriteCache.Folder(name => name switch { "XDG_CACHE_HOME" => xdg, "HOME" => home, _ => null });
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void Writing_this_builds_cache_removes_the_other_builds_files_and_nothing_else()
    {
        var folder = Directory.CreateTempSubdirectory("turnabout-cache-").FullName;
        try
        {
            var path = SpriteCache.FileFor(folder, Fingerprint);
            // Two finished caches under other fingerprints and one temporary file that an
            // interrupted write could leave; all three must go.
            string[] others = ["sprites-0123456789abcdef.bin", "sprites-fedcba9876543210.bin", "sprites-0123456789abcdef.bin.tmp-4242"];
            foreach (var name in others) System.IO.File.WriteAllText(Path.Combine(folder, name), "an older build's");
            System.IO.File.WriteAllText(Path.Combine(folder, "notes.txt"), "the player's own");

            Assert.True(SpriteCache.Write(path, Fingerprint, Sprites()));

            // GetFiles promises no order, so the names are sorted; ordinally "notes.txt" comes
            // before "sprites-".
            Assert.Equal(["notes.txt", Path.GetFileName(path)], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            using var cache = SpriteCache.Open(path, Fingerprint);
            Assert.NotNull(cache?.Read("card"));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
