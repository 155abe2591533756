namespace Turnabout.Game;

/// <summary>One thing the store sells: its key (also its sprite's name), what the player reads, and its price in coins.</summary>
public sealed record CustomItem(string Key, string Name, int Price, string Type)
{
    public const string CardType = "Card";
    public const string BackgroundType = "Background";

    /// <summary>The store buttons' own word for the type: "Cards" for a card back, anything else a background.</summary>
    public string ButtonType => Type == CardType ? "Cards" : "Backgrounds";
}
