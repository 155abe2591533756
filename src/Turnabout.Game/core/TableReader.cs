using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Model;

namespace Turnabout.Game;

/// <summary>
/// Reads the node tree into the model: each pile's cards bottom first, face up or down. The
/// tree stays the state of the table; this is how the rest of the game asks about it.
/// </summary>
public static class TableReader
{
    public static Table read()
    {
        var back = Sprites.Get(Keys.CardType.Get());
        var piles = new TableCard[PileRole.Count][];
        foreach (var role in PileRole.All)
            piles[role.Index] = cardsOf(Piles.node(role), back);
        return Table.Wrap(piles);
    }

    /// <summary>The top card of one pile, or null when the pile is empty: all a placement rule needs of its target.</summary>
    public static Card? topCard(PileRole role) => cardOf(Piles.node(role).LastChild);

    /// <summary>The card a node is, or null for a node that is no card (the sentinel "Canvas", a pile).</summary>
    public static Card? cardOf(Node? node) => node != null && Card.TryParse(node.Name, out var card) ? card : null;

    private static TableCard[] cardsOf(Node pile, Sprite back)
    {
        var count = pile.ChildCount;
        if (count == 0) return [];
        var cards = new TableCard[count];
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var child = pile.GetChild(i);
            if (Card.TryParse(child.Name, out var card))
                cards[n++] = new TableCard(card, child.Get<Image>()?.Sprite != back);
        }
        return n == count ? cards : cards[..n];
    }
}
