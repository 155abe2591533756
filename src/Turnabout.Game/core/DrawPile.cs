using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>The stock: a tap draws one or three cards onto the waste, or turns the waste back over.</summary>
public sealed class DrawPile : Behaviour
{
    public Node? topCard, secondCard, thirdCard;
    // the scene sets these four
    public Node Pile = null!;
    public Node pulltop = null!, pullmid = null!, pullpile = null!;

    public void drawCard()
    {
        // the cards about to be dealt lie on the stock: one drawn now would change the deal
        if (GPF.dealing) return;
        if (Keys.MuteSounds.Get() == 0)
            Piles.canvas.Require<AudioSource>().PlayOneShot(GPF.click, 1f);
        startClockOnFirstAction();

        if (Pile.ChildCount == 0)
        {
            recycleWaste(Pile, pulltop, pullmid, pullpile);
            moves += 1;
            recycles += 1;
            var draw = Keys.Draw.Get();
            if (draw == 1 && recycles >= 2) score = score < 100 ? 0 : score - 100;
            else if (draw == 3 && recycles >= 5) score = score < 20 ? 0 : score - 20;
            return;
        }

        var mode = Keys.Draw.Get();
        topCard = Pile.LastChild!;
        if (mode == 1) draw3Bonus = false;
        // drawing three, the old front card goes to the back unless the stock's last card comes alone
        Waste.makeRoom(frontToBack: mode != 1 && Pile.ChildCount > 1);

        var count = Pile.ChildCount;
        if (mode != 1 && count >= 2)
        {
            // the stock's top card lands furthest back; the last one taken is the front, in play
            secondCard = Pile.GetChild(count - 2);
            thirdCard = count > 2 ? Pile.GetChild(count - 3) : null;
            var drawn = count > 2 ? new[] { topCard, secondCard, thirdCard! } : new[] { topCard, secondCard };
            var places = count > 2 ? new[] { pullpile, pullmid, pulltop } : new[] { pullmid, pulltop };
            for (var i = 0; i < drawn.Length; i++)
            {
                GPF.moveCardCall(drawn[i], places[i], Vector3.Zero);
                CardState.showFace(drawn[i]);
            }
            // the history lists the front card first
            for (var i = drawn.Length - 1; i >= 0; i--) GameplayFunctions.table.Record(drawn[i], Pile, places[i]);
            CardState.setPlayable(drawn[^1], true);
            moves += 1;
            return;
        }

        GPF.moveCardCall(topCard, pulltop, Vector3.Zero);
        CardState.showFace(topCard);
        GameplayFunctions.table.Record(topCard, Pile, pulltop);
        CardState.setPlayable(topCard, true);
        moves += 1;
    }

    /// <summary>
    /// Turns the waste back into the stock, face down: the "PullTop" card first (the only one
    /// recorded), then "PullMid", then "PullPile" from its top down. Counters are the caller's.
    /// </summary>
    public static void recycleWaste(Node stock, Node pulltop, Node pullmid, Node pullpile)
    {
        if (pulltop.ChildCount > 0)
        {
            var card = pulltop.LastChild!;
            turnToStock(card, stock);
            GameplayFunctions.table.Record(card, pulltop, stock);
        }
        if (pullmid.ChildCount > 0) turnToStock(pullmid.LastChild!, stock);
        for (var i = pullpile.ChildCount - 1; i >= 0; i--) turnToStock(pullpile.GetChild(i), stock);
    }

    /// <summary>Flies a card onto the stock and turns it face down, out of play.</summary>
    public static void turnToStock(Node card, Node stock)
    {
        GPF.moveCardCall(card, stock, Vector3.Zero);
        CardState.showBack(card);
        CardState.setPlayable(card, false);
    }
}
