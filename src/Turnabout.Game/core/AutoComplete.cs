using System.Collections;
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Routines;
using Turnabout.Model;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>
/// Finishing the game by itself once the tableau is all face up: every card that can go home
/// goes, one at a time, drawing from the stock when nothing else moves. Runs on <see cref="PileCompare"/>.
/// </summary>
public static class AutoComplete
{
    private const float Pause = 0.2f;

    /// <summary>Offers the button once no tableau card lies face down (and, drawing three, stock and waste are empty); never withdraws it.</summary>
    public static void offerIfFinishable(Table table)
    {
        if (table.TableauHasFaceDown) return;
        if (Keys.Draw.Get() == 3 && table.StockAndWasteCount > 0) return;
        setOffered(true);
    }

    /// <summary>Offers or withdraws the "AutoComplete" button (its image and its button together).</summary>
    public static void setOffered(bool offered)
    {
        var auto = Tree.Get("AutoComplete");
        auto.Require<Image>().Enabled = offered;
        auto.Require<Button>().Enabled = offered;
    }

    /// <summary>The first foundation, 1 to 4, that takes the card alone; null when none does or the node is no card.</summary>
    private static Node? homeFor(Node top)
    {
        if (TableReader.cardOf(top) is not { } card) return null;
        var table = TableReader.read();
        var type = Piles.gameType;
        foreach (var f in PileRole.Foundations)
            if (type.MayGoOnFoundation(card, table.TopCard(f))) return Piles.node(f);
        return null;
    }

    public static IEnumerator run(PileCompare pc)
    {
        timergo = false;
        var idlePasses = 0;
        while (true)
        {
            var cardsMoved = 0;
            // each tableau pile gives at most one card a pass
            foreach (var t in PileRole.Tableaus)
            {
                var pullCard = CardState.topOf(Piles.node(t));
                if (homeFor(pullCard) is not { } foundation) continue;
                cardsMoved++;
                coinTotal++;
                moves++;
                score += 10;
                GPF.shuffledDeck.Remove(pullCard.Name);
                GPF.moveCardCall(pullCard, foundation, Vector3.Zero);
                yield return Wait.Seconds(Pause);
            }

            // then the waste's front card; this one counts no move and keeps its place in shuffledDeck
            pc.topCard = CardState.topOf(Waste.front);
            if (homeFor(pc.topCard) is { } home)
            {
                cardsMoved++;
                coinTotal++;
                score += 10;
                GPF.moveCardCall(pc.topCard, home, Vector3.Zero);
                Waste.shiftUp();
                yield return Wait.Seconds(Pause);
            }

            if (cardsMoved == 0)
            {
                // A table that cannot be finished (it should not be offered) must not spin for ever:
                // two full turns of stock and waste without a card going home end the routine.
                var cycle = TableReader.read().StockAndWasteCount + 1;
                if (++idlePasses > 2 * cycle + 2)
                {
                    giveUp();
                    break;
                }
                drawOne(pc);
                yield return Wait.Seconds(Pause);
            }
            else idlePasses = 0;

            if (TableReader.read().IsWon) break;
        }
        PileCompare.gamewincheck();
    }

    /// <summary>
    /// The routine's draws and its cards sent home are not in the move history, so once it stops
    /// short of a win the history no longer describes the table: an undo would take back a move
    /// that did not happen. The history goes (and the undo button with it), and so does the offer.
    /// </summary>
    private static void giveUp()
    {
        GameplayFunctions.table.ClearHistory();
        setOffered(false);
    }

    /// <summary>The routine's own one-card draw, whatever the draw mode; an empty stock turns the waste back over. Counts a move.</summary>
    public static void drawOne(PileCompare pc)
    {
        var stock = Piles.stock;
        if (stock.ChildCount > 0)
        {
            var card = stock.LastChild!;
            pc.topCard = card;
            Waste.makeRoom();
            GPF.moveCardCall(card, Waste.front, Vector3.Zero);
            CardState.showFace(card);
            CardState.setPlayable(card, true);
        }
        else
        {
            DrawPile.recycleWaste(stock, Waste.front, Waste.middle, Waste.back);
        }
        moves++;
    }
}
