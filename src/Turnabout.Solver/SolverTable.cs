using Turnabout.Model;

namespace Turnabout.Solver;

/// <summary>
/// A table as the search starts from it: every pile's cards bottom first as card indices, the
/// tableau piles with how many of their bottom cards lie face down, the waste as one pile.
/// </summary>
internal sealed class SolverTable
{
    public List<int>[] Tableau { get; } = Enumerable.Range(0, 7).Select(_ => new List<int>()).ToArray();
    public int[] FaceDown { get; } = new int[7];
    public List<int>[] Foundations { get; } = Enumerable.Range(0, 4).Select(_ => new List<int>()).ToArray();
    public List<int> Stock { get; } = new();
    public List<int> Waste { get; } = new();

    /// <summary>
    /// The model's table, checked: one deck's worth of cards, and in each tableau pile the
    /// face-down cards all under the face-up ones, with a face-up card on top.
    /// </summary>
    public static SolverTable From(Table table)
    {
        var t = new SolverTable();
        for (var p = 0; p < 7; p++)
        {
            var pile = table.Cards(PileRole.Tableau(p + 1));
            foreach (var c in pile)
            {
                if (!c.FaceUp)
                {
                    if (t.FaceDown[p] != t.Tableau[p].Count) throw new ArgumentException($"tableau {p + 1}: {c.Card} lies face down on a face-up card");
                    t.FaceDown[p]++;
                }
                t.Tableau[p].Add(c.Card.Index);
            }
            if (pile.Count > 0 && !pile[^1].FaceUp) throw new ArgumentException($"tableau {p + 1}: the top card lies face down");
        }
        for (var f = 0; f < 4; f++) t.Foundations[f].AddRange(table.Cards(PileRole.Foundation(f + 1)).Select(c => c.Card.Index));
        t.Stock.AddRange(table.Cards(PileRole.Stock).Select(c => c.Card.Index));
        foreach (var place in new[] { PileRole.WasteBack, PileRole.WasteMiddle, PileRole.WasteFront })
            t.Waste.AddRange(table.Cards(place).Select(c => c.Card.Index));

        var seen = new bool[Cards.Count];
        var count = 0;
        foreach (var c in t.Tableau.SelectMany(p => p).Concat(t.Foundations.SelectMany(p => p)).Concat(t.Stock).Concat(t.Waste))
        {
            if (seen[c]) throw new ArgumentException($"{Card.FromIndex(c)} lies twice");
            seen[c] = true;
            count++;
        }
        if (count != Cards.Count) throw new ArgumentException($"the table holds {count} cards, not {Cards.Count}");
        return t;
    }
}
