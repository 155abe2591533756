using Turnabout.Model;

namespace Turnabout.Solver;

/// <summary>
/// Whether a table has come to a standstill, judged from what the player sees: no card can go
/// home or onto a pile, and no card that a whole turn of the stock brings up can either, so
/// all that is left is turning the stock over and over.
/// </summary>
public static class Stuck
{
    public static bool NothingLeft(GameType type, int draw, Table table)
    {
        if (table.IsWon) return false;
        foreach (var from in PileRole.All)
        {
            if (from.IsStock) continue;
            var cards = table.Cards(from);
            for (var i = 0; i < cards.Count; i++)
            {
                if (!table.CanTake(from, i)) continue;
                foreach (var to in PileRole.All)
                {
                    // a whole pile onto an empty one, or a card from one foundation to another, changes nothing
                    if (from.IsTableau && i == 0 && to.IsTableau && table.Count(to) == 0) continue;
                    if (from.IsFoundation && to.IsFoundation) continue;
                    if (type.MayMove(table, from, i, to)) return false;
                }
            }
        }
        foreach (var card in StockTurn(table, draw))
            if (Fits(type, table, card)) return false;
        return true;
    }

    /// <summary>Every card that comes up on the waste's front in one whole turn of the stock from here, and one more after it is turned over.</summary>
    private static IEnumerable<Card> StockTurn(Table table, int draw)
    {
        // the stock and the waste as one sequence in drawing order; the waste is its first part
        var sequence = new List<Card>();
        foreach (var place in new[] { PileRole.WasteBack, PileRole.WasteMiddle, PileRole.WasteFront })
            sequence.AddRange(table.Cards(place).Select(c => c.Card));
        var waste = sequence.Count;
        var stock = table.Cards(PileRole.Stock);
        for (var i = stock.Count - 1; i >= 0; i--) sequence.Add(stock[i].Card);
        var n = sequence.Count;
        var step = Math.Max(1, draw);
        for (var pos = waste; pos < n; ) { pos = Math.Min(pos + step, n); yield return sequence[pos - 1]; }
        for (var pos = 0; pos < n; ) { pos = Math.Min(pos + step, n); yield return sequence[pos - 1]; }
    }

    private static bool Fits(GameType type, Table table, Card card)
    {
        foreach (var f in PileRole.Foundations)
            if (type.MayGoOnFoundation(card, table.TopCard(f))) return true;
        foreach (var t in PileRole.Tableaus)
            if (type.MayGoOnTableau(card, table.TopCard(t))) return true;
        return false;
    }
}
