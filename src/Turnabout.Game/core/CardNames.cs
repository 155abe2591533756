namespace Turnabout.Game;

/// <summary>The 52 card names: rank word, "-of-", suit word; the same text names the node, its face sprite and its list entries.</summary>
public static class CardNames
{
    public static readonly string[] Ranks =
        { "ace", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "jack", "queen", "king" };

    public static readonly string[] Suits = { "spades", "clubs", "hearts", "diamonds" };

    /// <summary>The deck in its constructor order: aces, then kings down to twos; spades, clubs, hearts, diamonds within a rank.</summary>
    public static readonly IReadOnlyList<string> Deck = BuildDeck();

    private static string[] BuildDeck()
    {
        var order = new[] { 0, 12, 11, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 };
        var list = new List<string>(52);
        foreach (var r in order)
            foreach (var s in Suits)
                list.Add(Ranks[r] + "-of-" + s);
        return list.ToArray();
    }

    public static bool IsCard(string name) => Array.IndexOf((string[])Deck, name) >= 0;
}
