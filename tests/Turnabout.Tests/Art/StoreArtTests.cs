/*
 * Compares the sprite names used by the customize and store scenes and by the custom catalogue
 * with what SpriteFactory can draw, so a missing picture shows up here and not as a gap on screen.
 */
using Turnabout.Desktop.Art;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using Turnabout.Tests.Game;

namespace Turnabout.Tests.Art;

public class StoreArtTests
{
    /// <summary>Every sprite a node of the scene shows, plus those the store's code switches to.</summary>
    private static IEnumerable<string> SpritesOf(string scene)
    {
        // Only sprites set on an Image once the scene is loaded are found; nodes without an image
        // or sprite drop out through OfType.
        var t = new TableFixture(load: false);
        t.Runtime.Scenes.Load(scene);
        return t.Runtime.Scenes.ActiveRoot!.SelfAndDescendants()
            .Select(n => n.Get<Image>()?.Sprite?.Name).OfType<string>().ToList();
    }

    [Fact]
    public void Every_sprite_the_store_scenes_and_the_catalogue_name_is_drawn()
    {
        var names = new HashSet<string>(SpriteFactory.Names);
        // Names that depend on state are spelled out by hand, such as "custom-card-locked" or
        // "Card-custom-button-pressed". A new state needs adding here, since loading a scene does
        // not reveal it.
        var wanted = SpritesOf(CustomizeScene.Name).Concat(SpritesOf(StoreScene.Name))
            .Concat(CustomCatalog.CardBacks.Concat(CustomCatalog.Backgrounds).Select(i => i.Key))
            .Concat(new[] { "selected", "unlocked", "locked" }.SelectMany(s => new[] { "custom-card-" + s, "custom-background-" + s }))
            .Concat(new[] { "Card", "Background" }.SelectMany(t => new[] { t + "-custom-button-pressed", t + "-custom-button-notpressed" }))
            .Concat(new[] { "page-custom-button-pressed", "page-custom-button-notpressed", "extra-coin-button", "extra-coin-button-disabled" })
            .Distinct();
        Assert.All(wanted, n => Assert.Contains(n, names));
    }

    [Fact]
    public void Backs_and_backgrounds_are_drawn_at_the_sizes_of_the_table()
    {
        // Backs share the 126×176 of the card faces, so swapping one needs no change of layout.
        Assert.All(CustomCatalog.CardBacks, i => Assert.Equal(new System.Numerics.Vector2(126, 176), SpriteFactory.NativeSize(i.Key)));
        Assert.All(CustomCatalog.Backgrounds, i => Assert.Equal(new System.Numerics.Vector2(1920, 1080), SpriteFactory.NativeSize(i.Key)));
    }
}
