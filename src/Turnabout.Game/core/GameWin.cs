using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Model;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>The end of a won game: the clock, the bonus, the cards gathered, statistics, the results and the coins.</summary>
public static class GameWin
{
    /// <summary>Ends the game when all four foundations are complete; otherwise does nothing.</summary>
    public static void check(Table table)
    {
        if (!table.IsWon) return;
        // a game played back was counted and paid when it was won
        if (GameReplay.watching) return;

        // A win by hand while auto-complete runs: left going, it would draw the gathered cards
        // and bring them home again, winning and paying a second time.
        PileCompare.PC.stopAutocomplete();
        GPF.stopClockForGood();
        if (coinTotal > 0) coinTotal = draw3Bonus ? 150 : 100;
        var seconds = (int)timer;
        if (seconds > 30) score += (int)(700000f / seconds);

        gatherCards();
        // the statistics and the coins go to disk together, before the saved game is removed
        GameSaver.settle(() =>
        {
            GameStatistics.recordWin(moves, seconds, score);
            GameContext.Current.Calls.Won();
        });
        GameSaver.gameWon();
        // the game is over: nothing is left to finish, so the offer goes with it
        AutoComplete.setOffered(false);
    }

    /// <summary>Every foundation card flies onto the stock, top first, and shows its back; the results panel covers the table, so play states stay as they are.</summary>
    private static void gatherCards()
    {
        var stock = Piles.stock;
        foreach (var role in PileRole.Foundations)
        {
            var pile = Piles.node(role);
            for (var i = pile.ChildCount - 1; i >= 0; i--)
            {
                var card = pile.GetChild(i);
                GPF.moveCardCall(card, stock, Vector3.Zero);
                CardState.showBack(card);
            }
        }
    }
}
