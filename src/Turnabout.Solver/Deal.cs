using Turnabout.Model;

namespace Turnabout.Solver;

/// <summary>The game's shuffle and deal, on the model, so a seed's deal can be solved without a table on screen.</summary>
public static class Deal
{
    /// <summary>
    /// The shuffle: cards drawn one by one, each at a uniform index of what is left of the deck
    /// in its starting order, and laid next on the stock. Returns the stock, bottom first.
    /// </summary>
    public static List<Card> Shuffle(Func<int, int> indexBelow)
    {
        var left = new List<Card>(Card.Deck);
        var order = new List<Card>(Card.Count);
        while (left.Count > 0)
        {
            var i = indexBelow(left.Count);
            order.Add(left[i]);
            left.RemoveAt(i);
        }
        return order;
    }

    /// <summary>The deal from a stock laid bottom first: row by row from the top of the stock, the last card of each pile face up.</summary>
    public static Table Out(IReadOnlyList<Card> stockBottomFirst)
    {
        var stock = new List<Card>(stockBottomFirst);
        var piles = Enumerable.Range(0, PileRole.TableauCount).Select(_ => new List<TableCard>()).ToArray();
        for (var r = 1; r <= PileRole.TableauCount; r++)
            for (var p = r; p <= PileRole.TableauCount; p++)
            {
                piles[p - 1].Add(new TableCard(stock[^1], p == r));
                stock.RemoveAt(stock.Count - 1);
            }
        return Table.Of(role => role.IsTableau ? piles[role.Number - 1]
            : role.IsStock ? stock.Select(c => new TableCard(c, false))
            : []);
    }
}
