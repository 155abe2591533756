using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>The stock: a tap draws one or three cards onto the waste, or turns the waste back over.</summary>
public sealed class DrawPile : Behaviour
{
    public static DrawPile? DP;

    public Node? topCard, secondCard, thirdCard;
    public Node Pile = null!;
    public Node pulltop = null!, pullmid = null!, pullpile = null!;

    /// <summary>Looks the four nodes up by name; nothing calls it, the scene sets them.</summary>
    public void start()
    {
        Pile = Tree.Get("DrawPile");
        pulltop = Tree.Get("PullTop");
        pullmid = Tree.Get("PullMid");
        pullpile = Tree.Get("PullPile");
        DP = this;
    }

    public void drawCard()
    {
        if (Keys.MuteSounds.Get() == 0)
            Tree.Get("Canvas").Require<AudioSource>().PlayOneShot(GPF.click, 1f);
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
        if (pullmid.ChildCount > 0) GPF.moveCardCall(pullmid.LastChild!, pullpile, Vector3.Zero);
        if (pulltop.ChildCount > 0)
        {
            var prev = pulltop.LastChild!;
            var to = mode == 1 || Pile.ChildCount == 1 ? pullmid : pullpile;
            GPF.moveCardCall(prev, to, Vector3.Zero);
            CardState.setPlayable(prev, false);
        }

        if (mode != 1)
        {
            var count = Pile.ChildCount;
            if (count > 1) secondCard = Pile.GetChild(count - 2);
            if (count > 2) thirdCard = Pile.GetChild(count - 3);
            if (count == 2)
            {
                GPF.moveCardCall(topCard, pullmid, Vector3.Zero);
                GPF.moveCardCall(secondCard!, pulltop, Vector3.Zero);
                CardState.showFace(topCard);
                CardState.showFace(secondCard!);
                record(secondCard!, pulltop);
                record(topCard, pullmid);
                CardState.setPlayable(secondCard!, true);
                moves += 1;
                return;
            }
            if (count >= 3)
            {
                GPF.moveCardCall(topCard, pullpile, Vector3.Zero);
                GPF.moveCardCall(secondCard!, pullmid, Vector3.Zero);
                GPF.moveCardCall(thirdCard!, pulltop, Vector3.Zero);
                CardState.showFace(topCard);
                CardState.showFace(secondCard!);
                CardState.showFace(thirdCard!);
                record(thirdCard!, pulltop);
                record(secondCard!, pullmid);
                record(topCard, pullpile);
                CardState.setPlayable(thirdCard!, true);
                moves += 1;
                return;
            }
        }

        GPF.moveCardCall(topCard, pulltop, Vector3.Zero);
        CardState.showFace(topCard);
        record(topCard, pulltop);
        CardState.setPlayable(topCard, true);
        moves += 1;
    }

    private void record(Node card, Node newPile)
    {
        Undo.saveMove(card, Pile, newPile);
        Undo.flipcards.Add("none");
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
            Undo.saveMove(card, pulltop, stock);
            Undo.flipcards.Add("none");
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
