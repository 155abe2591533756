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
        card = default;
        if (name == null) return false;
        // The rank word's first two letters and the suit word's first tell the card; the name is
        // then checked whole against the card's own (the table's nodes carry that very string).
        var rank = RankOf(name);
        if (rank == 0) return false;
        var at = Words.Of((Rank)rank).Length + 4;
        if (at >= name.Length) return false;
        var suit = name[at] switch { 's' => 0, 'c' => 1, 'h' => 2, 'd' => 3, _ => -1 };
        if (suit < 0) return false;
        var index = (rank - 1) * 4 + suit;
        var own = Names[index];
        if (!ReferenceEquals(own, name) && !string.Equals(own, name, StringComparison.Ordinal)) return false;
        card = new Card((Rank)rank, (Suit)suit);
        return true;
    }

    public static Card Parse(string name) =>
        TryParse(name, out var card) ? card : throw new FormatException($"not a card name: \"{name}\"");

    private static readonly string[] Names = BuildNames();

    private static int RankOf(string name)
    {
        if (name.Length < 2) return 0;
        return name[0] switch
        {
            'a' => 1,
            't' => name[1] switch { 'w' => 2, 'h' => 3, 'e' => 10, _ => 0 },
            'f' => name[1] switch { 'o' => 4, 'i' => 5, _ => 0 },
            's' => name[1] switch { 'i' => 6, 'e' => 7, _ => 0 },
            'e' => 8,
            'n' => 9,
            'j' => 11,
            'q' => 12,
            'k' => 13,
            _ => 0,
        };
    }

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
}
