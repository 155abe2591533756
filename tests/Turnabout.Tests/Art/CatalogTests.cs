/*
 * Checks the sprite catalogue that SpriteFactory publishes: which names it lists and the native
 * size it reports for each. The layout is built around these sizes, so they are compared exactly.
 */
using Turnabout.Desktop.Art;

namespace Turnabout.Tests.Art;

public class CatalogTests
{
    [Fact]
    public void Names_are_unique_and_sized()
    {
        Assert.Equal(SpriteFactory.Names.Count, SpriteFactory.Names.Distinct().Count());
        // An unknown name gives a width of 0 instead of throwing, so a width above 0 shows that a
        // listed name really has a size.
        Assert.All(SpriteFactory.Names, n => Assert.True(SpriteFactory.NativeSize(n).X > 0));
        Assert.Equal(0, SpriteFactory.NativeSize("no-such-sprite").X);
    }

    [Theory]
    [InlineData("ace-of-spades", 126, 176)]
    [InlineData("ten-of-hearts", 126, 176)]
    [InlineData("king-of-diamonds", 126, 176)]
    [InlineData("card-back-purple", 126, 176)]
    [InlineData("background-wood", 1920, 1080)]
    [InlineData("stock-empty", 126, 176)]
    [InlineData("top-bar", 1920, 90)]
    [InlineData("music-off", 72, 72)]
    [InlineData("coin", 48, 48)]
    [InlineData("autocomplete-button", 120, 120)]
    [InlineData("settings-off", 120, 64)]
    [InlineData("panel", 960, 680)]
    [InlineData("button-grey", 320, 96)]
    [InlineData("hud-strip", 760, 56)]
    [InlineData("white", 16, 16)]
    [InlineData("extra-coin-button-disabled", 260, 96)]
    public void Sizes_match_the_layout(string name, float w, float h)
    {
        Assert.Equal(new System.Numerics.Vector2(w, h), SpriteFactory.NativeSize(name));
    }

    [Fact]
    public void All_fifty_two_faces_are_there()
    {
        // Faces are recognised by "-of-" alone, so any other sprite with that in its name would
        // upset the count of 52.
        var faces = SpriteFactory.Names.Where(n => n.Contains("-of-")).ToList();
        Assert.Equal(52, faces.Count);
        Assert.Contains("queen-of-clubs", faces);
        Assert.Contains("two-of-diamonds", faces);
    }
}
