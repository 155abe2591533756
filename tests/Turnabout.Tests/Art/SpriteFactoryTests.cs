using Turnabout.Desktop.Art;
using Turnabout.Engine.Nodes;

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
        try
        {
            SpriteFactory.Build(first, folder);
            Assert.False(SpriteFactory.LastFromCache);
            // the player's four-colour faces, chosen before the rest is drawn
            FaceStyle.FourColour = true;
            SpriteFactory.RebuildFaces(first);
            await SpriteFactory.DrawRest();
            var shown = Take(first, "ace-of-clubs");

            SpriteFactory.Build(second, folder);
            Assert.True(SpriteFactory.LastFromCache);
            FaceStyle.FourColour = false;
            var cached = Take(second, "ace-of-clubs");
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
}
