using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Model;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>
/// Lays out a table close to its end, for trying the last moves of a game without playing it
/// through: every tableau card face up, the first eight cards of each suit home, the rest on
/// short legal runs and in the stock.
/// </summary>
public static class StagedDeal
{
    public const string Finish = "finish";

    public static bool Arrange(string name)
    {
        if (name != Finish) return false;
        // a winnable search under way would deal over this table when it ends
        WinnableDeals.W?.dealNow();
        GPF.StopAllRoutines();
        // the table laid out here has no past: an undo would take back a move of the game it
        // replaced, and a replay of it would have no moves to play
        GameplayFunctions.table.ClearHistory();
        var type = Piles.gameType.Name;
        var descending = Piles.gameType.Foundations == Build.Down;
        // foundation order per suit
        int[] order = descending ? new[] { 13, 12, 11, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 } : new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 };
        string[] suits = { "spades", "hearts", "clubs", "diamonds" };

        for (var f = 0; f < 4; f++)
        {
            var foundation = Piles.foundation(f + 1);
            for (var k = 0; k < 8; k++)
            {
                var card = Tree.Get(Name(order[k], suits[f]));
                Place(card, foundation, Vector3.Zero, playable: k == 7);
                GPF.shuffledDeck.Remove(card.Name);
            }
        }
        coinTotal = 32;

        // three-card runs on piles 1-4, built by the game type's own tableau rule
        string[][] runs = type switch
        {
            "ColorReverse" => new[]
            {
                new[] { "king-of-spades", "queen-of-clubs", "jack-of-spades" },
                new[] { "king-of-clubs", "queen-of-spades", "jack-of-clubs" },
                new[] { "king-of-hearts", "queen-of-diamonds", "jack-of-hearts" },
                new[] { "king-of-diamonds", "queen-of-hearts", "jack-of-diamonds" },
            },
            "DoubleReverse" => new[]
            {
                new[] { "ace-of-spades", "two-of-clubs", "three-of-spades" },
                new[] { "ace-of-clubs", "two-of-spades", "three-of-clubs" },
                new[] { "ace-of-hearts", "two-of-diamonds", "three-of-hearts" },
                new[] { "ace-of-diamonds", "two-of-hearts", "three-of-diamonds" },
            },
            _ => new[]
            {
                new[] { "ace-of-spades", "two-of-hearts", "three-of-spades" },
                new[] { "ace-of-hearts", "two-of-spades", "three-of-hearts" },
                new[] { "ace-of-clubs", "two-of-diamonds", "three-of-clubs" },
                new[] { "ace-of-diamonds", "two-of-clubs", "three-of-diamonds" },
            },
        };
        for (var p = 0; p < 4; p++)
        {
            var pile = Piles.tableau(p + 1);
            for (var i = 0; i < runs[p].Length; i++)
            {
                var card = Tree.Get(runs[p][i]);
                var y = Fan.first(pile, card.Height) - Fan.belowFaceUp(pile, card.Height) * i;
                Place(card, pile, new Vector3(0, y, 0), playable: true);
            }
        }

        // the two ranks left go to the stock, face down; drawing three, the finish is offered only
        // once stock and waste are empty, so there they extend the runs instead, nearest rank first
        var stock = Piles.stock;
        var drawingThree = Keys.Draw.Get() == 3;
        foreach (var rank in drawingThree ? new[] { order[9], order[8] } : new[] { order[8], order[9] })
            foreach (var suit in suits)
            {
                var card = Tree.Get(Name(rank, suit));
                if (drawingThree && RunTaking(card) is { } pile)
                {
                    var y = Fan.first(pile, card.Height) - Fan.belowFaceUp(pile, card.Height) * pile.ChildCount;
                    Place(card, pile, new Vector3(0, y, 0), playable: true);
                    continue;
                }
                Place(card, stock, Vector3.Zero, playable: false);
                CardState.showBack(card);
            }
        PileCompare.autocompletecheck();
        return true;
    }

    /// <summary>The first of the four runs whose top card takes this one by the game type's rule.</summary>
    private static Node? RunTaking(Node card)
    {
        var c = Card.Parse(card.Name);
        for (var p = 1; p <= 4; p++)
        {
            var pile = Piles.tableau(p);
            if (pile.LastChild is { } top && Piles.gameType.MayGoOnTableau(c, Card.Parse(top.Name))) return pile;
        }
        return null;
    }

    private static string Name(int rank, string suit) => new Card((Rank)rank, Enum.Parse<Suit>(suit, ignoreCase: true)).Name;

    /// <summary>
    /// The parent is set before the position, which is local to the pile; becoming last sibling
    /// makes the card the pile's top card.
    /// </summary>
    private static void Place(Node card, Node pile, Vector3 at, bool playable)
    {
        card.SetParent(pile);
        card.SetAsLastSibling();
        card.LocalPosition = at;
        card.LocalScale = Vector3.One;
        card.LocalRotation = Quaternion.Identity;
        CardState.showFace(card);
        CardState.setPlayable(card, playable);
    }
}
