namespace Turnabout.Model;

/// <summary>A card: a rank and a suit. Its name ("ace-of-spades") names its node, its face sprite and its history entries.</summary>
public readonly record struct Card(Rank Rank, Suit Suit)
{
    public const int Count = 52;

    public Colour Colour => ColourOf(Suit);

    /// <summary>0 to 51, rank-major: a dense key for arrays indexed by card.</summary>
    public int Index => ((int)Rank - 1) * 4 + (int)Suit;

    /// <summary>The rank word, "-of-" and the suit word.</summary>
    public string Name => Names[Index];

    public override string ToString() => Name;

    public static Colour ColourOf(Suit suit) => suit is Suit.Hearts or Suit.Diamonds ? Colour.Red : Colour.Black;

    /// <summary>Every card by <see cref="Index"/>.</summary>
    public static IReadOnlyList<Card> All { get; } = BuildAll();

    /// <summary>
    /// The deck in the order the table's deck list starts from: the four aces, then kings down
    /// to twos; spades, clubs, hearts, diamonds within a rank.
    /// </summary>
    public static IReadOnlyList<Card> Deck { get; } = BuildDeck();

    public static Card FromIndex(int index) => All[index];

    /// <summary>The card a name names; false for anything that is not one of the 52 names.</summary>
    public static bool TryParse(string? name, out Card card)
    {
        // the table's nodes are named with the very strings of Name: those are found by reference, without hashing the text
        if (name != null && (ByInstance.TryGetValue(name, out card) || ByName.TryGetValue(name, out card))) return true;
        card = default;
        return false;
    }

    public static Card Parse(string name) =>
        TryParse(name, out var card) ? card : throw new FormatException($"not a card name: \"{name}\"");

    private static readonly string[] Names = BuildNames();
    private static readonly Dictionary<string, Card> ByName = BuildByName();
    private static readonly Dictionary<string, Card> ByInstance = new(ByName, ReferenceEqualityComparer.Instance);

    private static Card[] BuildAll()
    {
        var all = new Card[Count];
        for (var r = 1; r <= 13; r++)
            for (var s = 0; s < 4; s++)
                all[(r - 1) * 4 + s] = new Card((Rank)r, (Suit)s);
        return all;
    }

    private static Card[] BuildDeck()
    {
        var deck = new List<Card>(Count);
        foreach (var r in new[] { 1, 13, 12, 11, 10, 9, 8, 7, 6, 5, 4, 3, 2 })
            for (var s = 0; s < 4; s++)
                deck.Add(new Card((Rank)r, (Suit)s));
        return deck.ToArray();
    }

    private static string[] BuildNames()
    {
        var names = new string[Count];
        for (var r = 1; r <= 13; r++)
            for (var s = 0; s < 4; s++)
                names[(r - 1) * 4 + s] = Words.Of((Rank)r) + "-of-" + Words.Of((Suit)s);
        return names;
    }

    private static Dictionary<string, Card> BuildByName()
    {
        var map = new Dictionary<string, Card>(Count, StringComparer.Ordinal);
        for (var i = 0; i < Count; i++) map[Names[i]] = new Card((Rank)(i / 4 + 1), (Suit)(i % 4));
        return map;
    }
}
