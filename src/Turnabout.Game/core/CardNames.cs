using Turnabout.Model;

namespace Turnabout.Game;

/// <summary>The 52 card names: rank word, "-of-", suit word; the same text names the node, its face sprite and its list entries.</summary>
public static class CardNames
{
    public static readonly string[] Ranks = Words.Ranks.ToArray();

    public static readonly string[] Suits = Words.Suits.ToArray();

    /// <summary>The deck in its constructor order: aces, then kings down to twos; spades, clubs, hearts, diamonds within a rank.</summary>
    public static readonly IReadOnlyList<string> Deck = Card.Deck.Select(c => c.Name).ToArray();

    public static bool IsCard(string name) => Card.TryParse(name, out _);
}
