namespace Turnabout.Solver;

/// <summary>
/// A table as the solver is given it, with full knowledge: every pile's cards bottom first,
/// the tableau piles with how many of their bottom cards lie face down.
/// </summary>
public sealed class SolverTable
{
    public List<int>[] Tableau { get; } = Enumerable.Range(0, 7).Select(_ => new List<int>()).ToArray();
    public int[] FaceDown { get; } = new int[7];
    public List<int>[] Foundations { get; } = Enumerable.Range(0, 4).Select(_ => new List<int>()).ToArray();
    public List<int> Stock { get; } = new();
    public List<int> Waste { get; } = new();

    /// <summary>The deck in the order the game starts from: aces, then kings down to twos; spades, clubs, hearts, diamonds within a rank.</summary>
    public static IReadOnlyList<int> ConstructorDeck { get; } = BuildDeck();

    private static int[] BuildDeck()
    {
        var ranks = new[] { 1, 13, 12, 11, 10, 9, 8, 7, 6, 5, 4, 3, 2 };
        return ranks.SelectMany(r => Enumerable.Range(0, 4).Select(s => Cards.Of(r, s))).ToArray();
    }

    /// <summary>
    /// The game's shuffle: cards drawn one by one from what is left of the starting deck at a
    /// uniform index, each drawn card laid next on the stock. Returns the stock, bottom first.
    /// </summary>
    public static List<int> Shuffle(Func<int, int> indexBelow)
    {
        var left = new List<int>(ConstructorDeck);
        var order = new List<int>(Cards.Count);
        while (left.Count > 0)
        {
            var i = indexBelow(left.Count);
            order.Add(left[i]);
            left.RemoveAt(i);
        }
        return order;
    }

    /// <summary>The game's deal from a stock laid bottom first: row by row from the top of the stock, pile p's last card face up.</summary>
    public static SolverTable Dealt(IReadOnlyList<int> stockBottomFirst)
    {
        var t = new SolverTable();
        var stock = new List<int>(stockBottomFirst);
        for (var r = 1; r <= 7; r++)
            for (var p = r; p <= 7; p++)
            {
                t.Tableau[p - 1].Add(stock[^1]);
                stock.RemoveAt(stock.Count - 1);
            }
        for (var p = 0; p < 7; p++) t.FaceDown[p] = p;
        t.Stock.AddRange(stock);
        return t;
    }

    /// <summary>Refuses a table that is not one deck's worth of cards, or that has more face-down cards than a pile holds.</summary>
    public void Check()
    {
        var seen = new bool[Cards.Count];
        var all = Tableau.SelectMany(p => p).Concat(Foundations.SelectMany(p => p)).Concat(Stock).Concat(Waste);
        var count = 0;
        foreach (var c in all)
        {
            if (c < 0 || c >= Cards.Count || seen[c]) throw new ArgumentException($"card {c} is not a card or lies twice");
            seen[c] = true;
            count++;
        }
        if (count != Cards.Count) throw new ArgumentException($"the table holds {count} cards, not 52");
        for (var p = 0; p < 7; p++)
            if (FaceDown[p] < 0 || FaceDown[p] > Tableau[p].Count || (FaceDown[p] > 0 && FaceDown[p] == Tableau[p].Count))
                throw new ArgumentException($"tableau {p + 1}: {FaceDown[p]} face-down cards of {Tableau[p].Count}");
    }
}
