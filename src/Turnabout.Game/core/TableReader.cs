using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Model;

namespace Turnabout.Game;

/// <summary>
/// Reads the table into the model: each pile's cards bottom first (where the nodes lie), face up
/// or down (as the session has them).
/// </summary>
public static class TableReader
{
    public static Table read()
    {
        var session = GameplayFunctions.table;
        var piles = new TableCard[PileRole.Count][];
        foreach (var role in PileRole.All)
            piles[role.Index] = cardsOf(Piles.node(role), session);
        return Table.Wrap(piles);
    }

    /// <summary>The top card of one pile, or null when the pile is empty: all a placement rule needs of its target.</summary>
    public static Card? topCard(PileRole role) => cardOf(Piles.node(role).LastChild);

    /// <summary>The card a node is, or null for a node that is no card (the sentinel "Canvas", a pile).</summary>
    public static Card? cardOf(Node? node) => node != null && Card.TryParse(node.Name, out var card) ? card : null;

    private static TableCard[] cardsOf(Node pile, TableSession session)
    {
        var count = pile.ChildCount;
        if (count == 0) return [];
        var cards = new TableCard[count];
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var child = pile.GetChild(i);
            if (Card.TryParse(child.Name, out var card))
                cards[n++] = new TableCard(card, !session.IsFaceDown(card));
        }
        return n == count ? cards : cards[..n];
    }
}
