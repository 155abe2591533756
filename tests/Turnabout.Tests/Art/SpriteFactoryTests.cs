/*
 * Runs SpriteFactory from first start to cached start: Build fills a store, DrawRest finishes the
 * remaining sprites and the cache file, and a later Build on the same folder reads that file.
 * Pixels are compared with those of a store built without a folder, which serves as the reference.
 * FaceStyle.FourColour and LastFromCache are static, so the tests depend on the order of calls and
 * put the style back at the end.
 */
using System.IO.Hashing;
using Turnabout.Desktop.Art;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;

namespace Turnabout.Tests.Art;

public class SpriteFactoryTests
{
    private static SpritePixels Take(SpriteStore store, string name) => ((SpriteTexture)store.Get(name).HostData!).TakePixels();

    private static bool Same(SpritePixels a, SpritePixels b) =>
        (a.Width, a.Height, a.Levels) == (b.Width, b.Height, b.Levels) && a.Data.Span.SequenceEqual(b.Data.Span);

    [Fact]
    public async Task A_first_start_draws_on_demand_then_caches_the_usual_faces_whatever_style_was_chosen_meanwhile()
    {
        var folder = Directory.CreateTempSubdirectory("turnabout-factory-").FullName;
        var first = new SpriteStore();
        var second = new SpriteStore();
        // an older build's cache, which this build's first start replaces
        File.WriteAllBytes(Path.Combine(folder, "sprites-0123456789abcdef.bin"), new byte[64]);
        try
        {
            SpriteFactory.Build(first, folder);
            Assert.False(SpriteFactory.LastFromCache);
            // the player's four-colour faces, chosen before the rest is drawn
            FaceStyle.FourColour = true;
            SpriteFactory.RebuildFaces(first);
            await SpriteFactory.DrawRest();
            var shown = Take(first, "ace-of-clubs");
            // The older build's file is gone and one new cache stands in its place.
            Assert.Single(Directory.GetFiles(folder, "sprites-*"));

            SpriteFactory.Build(second, folder);
            Assert.True(SpriteFactory.LastFromCache);
            // Set back before the sprite is taken, so that the usual style is in force for both
            // the cached face and the reference drawn below.
            FaceStyle.FourColour = false;
            var cached = Take(second, "ace-of-clubs");
            // The first store showed four-colour clubs while its cache was being made; a
            // difference here means that style did not get into the file.
            Assert.False(Same(shown, cached));

            var usual = new SpriteStore();
            SpriteFactory.Build(usual);
            Assert.True(Same(Take(usual, "ace-of-clubs"), cached));
            Assert.True(Same(Take(usual, "background"), Take(second, "background")));
        }
        finally
        {
            FaceStyle.FourColour = false;
            SpriteFactory.Unload(first);
            SpriteFactory.Unload(second);
            Directory.Delete(folder, recursive: true);
        }
    }

    // -1: the file cannot be made at all; else the writes it takes before the disk is full
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(5)]
    public async Task A_cache_file_that_cannot_be_written_loses_no_sprite(int writesBeforeFailing)
    {
        var folder = Directory.CreateTempSubdirectory("turnabout-factory-").FullName;
        var store = new SpriteStore();
        var log = new MemoryLog();
        try
        {
            // The last argument makes the stream for the temporary file, so a case can fail at its
            // creation or at a later write.
            SpriteFactory.Build(store, folder, log, temp => writesBeforeFailing < 0
                ? throw new UnauthorizedAccessException("read-only folder")
                : new FailingStream(new FileStream(temp, FileMode.Create, FileAccess.ReadWrite, FileShare.Read | FileShare.Delete), writesBeforeFailing));
            // the first frame's sprites are drawn on demand, the rest in the background
            var early = new[] { "background", "ace-of-spades", "card-back", "top-bar", "pile-empty", "undo-button", "king-of-hearts" };
            var seen = early.ToDictionary(n => n, n => Digest(Take(store, n)));
            await SpriteFactory.DrawRest();
            // TryAdd keeps the digests taken before the background drawing, so the next loop
            // compares each early sprite with its first reading.
            foreach (var name in SpriteFactory.Names) seen.TryAdd(name, Digest(Take(store, name)));
            // early ones again: they may have gone to the file before it failed
            foreach (var name in early) Assert.Equal(seen[name], Digest(Take(store, name)));

            // However many sprites were still to be written, the failure is logged once.
            Assert.Single(log.Lines, l => l.StartsWith("Sprite cache", StringComparison.Ordinal));
            // The folder must be empty: neither a cache nor a partly written temporary file may
            // stay.
            Assert.Empty(Directory.GetFiles(folder));

            var fresh = new SpriteStore();
            SpriteFactory.Build(fresh);
            foreach (var name in SpriteFactory.Names) Assert.Equal(Digest(Take(fresh, name)), seen[name]);
            SpriteFactory.Unload(fresh);
        }
        finally
        {
            SpriteFactory.Unload(store);
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Size and levels are part of the text because the hash covers only the bytes, and equal bytes
    /// could belong to sprites of different shapes.
    /// </summary>
    private static string Digest(SpritePixels p) => $"{p.Width}x{p.Height}x{p.Levels} {Convert.ToHexString(XxHash128.Hash(p.Data.Span))}";
}
