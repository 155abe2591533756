using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using Turnabout.Solver;
using Turnabout.Tests.Game;
using static Turnabout.Tests.Game.TableFixture;

namespace Turnabout.Tests.Solver;

/// <summary>Plays a solver's line on the real table, each step as a player makes it: a tap on the stock, or a drag onto the pile.</summary>
public static class LineReplay
{
    public static void Play(TableFixture t, IReadOnlyList<Step> line)
    {
        for (var i = 0; i < line.Count; i++)
        {
            var step = line[i];
            var context = $"step {i + 1} of {line.Count} ({step})\n{t.TableText()}";
            if (step.IsStockTap)
            {
                var before = t["DrawPile"].ChildCount;
                var waste = t["PullTop"].ChildCount + t["PullMid"].ChildCount + t["PullPile"].ChildCount;
                t.TapStock();
                var after = t["DrawPile"].ChildCount;
                Assert.True(before > 0 ? after < before : after == waste, context);
                continue;
            }
            var card = t[step.Card.Name];
            Assert.True(card.Parent == t[step.From.NodeName], $"{context}: the card is not on {step.From}");
            var target = t[step.To.NodeName];
            t.Drag(card, Over(t, target));
            // the winning move's card is gathered onto the stock with all the others at once
            var won = i == line.Count - 1 && Won(t);
            Assert.True(card.Parent == target || won, $"{context}: the game refused the move");
        }
    }

    /// <summary>Whether the game counts the game as won: the results panel is up and the win is in the statistics.</summary>
    public static bool Won(TableFixture t) =>
        t["Canvas"].LastChild == t["GameEndPanel"] && Keys.Stat(Keys.GamesDraw).Get() == 1;

    private static Vector2 Over(TableFixture t, Node pile) =>
        pile.LastChild is { } top ? GrabPoint(top) : CentreOf(pile);
}
