using Turnabout.Engine;

namespace Turnabout.Game;

/// <summary>Everything the store sells, page by page, and the check of the stored back before a deal.</summary>
public static class CustomCatalog
{
    public const string DefaultCardBack = "card-back";
    public const string FreeCardBack = "card-back-blue";
    public const string DefaultBackground = "background";

    /// <summary>The three things every player owns from the start.</summary>
    public static readonly IReadOnlyList<string> FreeItems = [DefaultCardBack, FreeCardBack, DefaultBackground];

    public const int CardsPerPage = 4;
    public const int BackgroundsPerPage = 3;

    public static readonly IReadOnlyList<CustomItem> CardBacks =
    [
        new(DefaultCardBack, "Classic Red", 0, CustomItem.CardType),
        new(FreeCardBack, "Royal Blue", 0, CustomItem.CardType),
        new("card-back-green", "Forest Lattice", 100, CustomItem.CardType),
        new("card-back-purple", "Plum Lattice", 150, CustomItem.CardType),
        new("card-back-checks", "Tavern Checks", 200, CustomItem.CardType),
        new("card-back-stripes", "Navy Pinstripe", 250, CustomItem.CardType),
        new("card-back-dots", "Teal Dots", 300, CustomItem.CardType),
        new("card-back-waves", "Ocean Waves", 400, CustomItem.CardType),
        new("card-back-argyle", "Argyle", 500, CustomItem.CardType),
        new("card-back-rosette", "Sunset Rosette", 600, CustomItem.CardType),
        new("card-back-chevron", "Gold Chevron", 750, CustomItem.CardType),
        new("card-back-stars", "Midnight Stars", 1000, CustomItem.CardType),
    ];

    public static readonly IReadOnlyList<CustomItem> Backgrounds =
    [
        new(DefaultBackground, "Green Felt", 0, CustomItem.BackgroundType),
        new("background-navy", "Navy Felt", 150, CustomItem.BackgroundType),
        new("background-burgundy", "Burgundy Felt", 200, CustomItem.BackgroundType),
        new("background-teal", "Teal Felt", 250, CustomItem.BackgroundType),
        new("background-slate", "Slate Felt", 300, CustomItem.BackgroundType),
        new("background-plum", "Plum Velvet", 400, CustomItem.BackgroundType),
        new("background-wood", "Oak Table", 500, CustomItem.BackgroundType),
        new("background-walnut", "Walnut Table", 700, CustomItem.BackgroundType),
        new("background-maple", "Maple Table", 900, CustomItem.BackgroundType),
    ];

    public static IReadOnlyList<CustomItem> Of(string type) => type == CustomItem.CardType ? CardBacks : Backgrounds;

    public static int PerPage(string type) => type == CustomItem.CardType ? CardsPerPage : BackgroundsPerPage;

    /// <summary>The items of the type, split into its pages (page 1 first).</summary>
    public static IReadOnlyList<IReadOnlyList<CustomItem>> Pages(string type) =>
        Of(type).Chunk(PerPage(type)).Select(p => (IReadOnlyList<CustomItem>)p).ToList();

    /// <summary>The page count of the longer carousel: one shared row of page buttons serves both.</summary>
    public static int MostPages => Math.Max(Pages(CustomItem.CardType).Count, Pages(CustomItem.BackgroundType).Count);

    public static CustomItem? Find(string key) =>
        CardBacks.FirstOrDefault(i => i.Key == key) ?? Backgrounds.FirstOrDefault(i => i.Key == key);

    /// <summary>
    /// Before a deal: a chosen card back that names a card's face (a damaged or hand-edited
    /// preferences file) goes back to the default. Face down is told by the back's sprite, so
    /// such a card would count as face down while showing its face.
    /// </summary>
    public static void settleChoices()
    {
        var chosen = Keys.CardType.Get();
        if (!CardNames.Deck.Contains(chosen)) return;
        Platform.Log.Info($"\"{Keys.CardType.Name}\" named the card '{chosen}'; using '{Keys.CardType.Default}'");
        Keys.CardType.Set(Keys.CardType.Default);
    }
}
