using System.Text;
using Turnabout.Engine;
using Turnabout.Model;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>The table as one line of text, for logs and for tests that watch the real window.</summary>
public static class TableText
{
    /// <summary>The fifteen pile nodes in the order the text lists them.</summary>
    public static readonly string[] Piles = PileRole.All.Select(r => r.NodeName).ToArray();

    /// <summary>
    /// "Pile1=ace-of-spades+ ...|...|moves=3 score=8 coins=1 time=0:12 history=3 wallet=40 deal=48213":
    /// each pile's cards bottom first, "+" face up, "-" face down; with positions, each card
    /// is followed by "@x,y", where it comes to rest on the canvas.
    /// </summary>
    public static string Describe(bool positions = false)
    {
        var sb = new StringBuilder();
        foreach (var name in Piles)
        {
            var pile = Tree.Find(name);
            sb.Append(name).Append('=');
            if (pile != null)
            {
                var first = true;
                foreach (var card in pile.Children)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    sb.Append(card.Name).Append(CardState.isFaceDown(card) ? '-' : '+');
                    if (positions)
                    {
                        var local = GPF.restPosition(card);
                        var world = System.Numerics.Vector3.Transform(local, pile.WorldMatrix);
                        sb.Append('@').Append((int)MathF.Round(world.X)).Append(',').Append((int)MathF.Round(world.Y));
                    }
                }
            }
            sb.Append('|');
        }
        sb.Append("moves=").Append(moves)
          .Append(" score=").Append(score)
          .Append(" coins=").Append(coinTotal)
          .Append(" time=").Append(clockText(timer))
          .Append(" history=").Append(GameplayFunctions.table.History.Count)
          .Append(" wallet=").Append(Keys.Coins.Get());
        if (table.DealNumber is int deal) sb.Append(" deal=").Append(deal);
        return sb.ToString();
    }
}
