using System.Collections;
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Routines;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>The rule book of the three game types, the win check and auto-complete.</summary>
public sealed class PileCompare : Behaviour
{
    public static PileCompare PC = null!;
    public static Node pulltop = null!, pullmid = null!, pullpile = null!;
    public static Node drawPile = null!;

    public Node? topCard;
    public Node? secondCard, thirdCard;

    private Routine? autoRoutine;

    /// <summary>True while auto-complete is moving cards.</summary>
    public bool autocompleteRunning => autoRoutine is { IsRunning: true };

    protected override void Start()
    {
        PC = this;
        pulltop = Tree.Get("PullTop");
        pullmid = Tree.Get("PullMid");
        pullpile = Tree.Get("PullPile");
        drawPile = Tree.Get("DrawPile");
    }

    // ---- placement rules ------------------------------------------------------------

    public static bool finalpilecompare(int cardCount, string pullCard, string pileCard)
    {
        if (cardCount != 1) return false;
        if (getSuit(pullCard) != getSuit(pileCard) && getSuit(pileCard) != "none") return false;
        var type = Keys.GameType.Get();
        if (type == Keys.NumberReverse || type == Keys.DoubleReverse)
            return getNumber(pullCard) == getNumber(pileCard) - 1;
        return getNumber(pullCard) == getNumber(pileCard) + 1;
    }

    public static bool regularpilecompare(string pullCard, string pileCard)
    {
        var type = Keys.GameType.Get();
        if (type == Keys.NumberReverse)
        {
            if (getColor(pullCard) != getColor(pileCard) && getNumber(pullCard) == getNumber(pileCard) + 1) return true;
        }
        else if (type == Keys.ColorReverse)
        {
            if (getColor(pullCard) == getColor(pileCard) && getNumber(pileCard) == getNumber(pullCard) + 1) return true;
            return getColor(pileCard) == "none" && getNumber(pullCard) == 13;
        }
        else
        {
            if (getColor(pullCard) == getColor(pileCard) && getNumber(pullCard) == getNumber(pileCard) + 1) return true;
        }
        return getColor(pileCard) == "none" && getNumber(pullCard) == 1;
    }

    // ---- win --------------------------------------------------------------------------

    public static void gamewincheck()
    {
        if (completeFoundations() != 4) return;

        // A win by hand while auto-complete runs: left going, it would draw the gathered cards
        // and bring them home again, winning and paying a second time.
        PC.stopAutocomplete();
        timergo = false;
        if (coinTotal > 0) coinTotal = draw3Bonus ? 150 : 100;
        var s = (int)timer;
        if (s > 30) score += (int)(700000f / s);

        var back = Sprites.Get(Keys.CardType.Get());
        for (var n = 1; n <= 4; n++)
        {
            var pile = Tree.Get("FinalPile" + n);
            for (var i = pile.ChildCount - 1; i >= 0; i--)
            {
                var card = pile.GetChild(i);
                GPF.moveCardCall(card, drawPile, Vector3.Zero);
                card.Require<Image>().Sprite = back;
            }
        }

        var movesKey = Keys.Stat(Keys.MovesDraw);
        if (movesKey.Get() == 0 || moves < movesKey.Get()) movesKey.Set(moves);
        var timeKey = Keys.Stat(Keys.TimeDraw);
        if (timeKey.Get() == 0 || s < timeKey.Get()) timeKey.Set(s);
        var scoreKey = Keys.Stat(Keys.ScoreDraw);
        if (scoreKey.Get() < score) scoreKey.Set(score);
        var games = Keys.Stat(Keys.GamesDraw);
        games.Set(games.Get() + 1);
        var played = Keys.Stat(Keys.PlayedDraw);
        played.Set(played.Get() + 1);

        Tree.Get("FinalMoves").Require<Label>().Text = moves.ToString();
        Tree.Get("FinalTime").Require<Label>().Text = clockText(timer);
        Tree.Get("FinalCoins").Require<Label>().Text = coinTotal.ToString();
        Tree.Get("FinalScore").Require<Label>().Text = score.ToString();

        TopBar.blockBackground();
        Tree.Get("GameEndPanel").SetAsLastSibling();
        GameMovements.GM.StartRoutine(GameMovements.GM.addCoins(coinTotal));
        GameEndAd.GEA.showGameEndAd();
        // the game is over: nothing is left to finish, so the offer goes with it
        setAutoCompleteOffered(false);
    }

    // ---- auto-complete ------------------------------------------------------------------

    public static void autocompletecheck()
    {
        if (tableauHasFaceDown()) return;
        if (Keys.Draw.Get() == 3 && (drawPile.ChildCount > 0 || pulltop.ChildCount > 0 || pullmid.ChildCount > 0 || pullpile.ChildCount > 0))
            return;
        setAutoCompleteOffered(true);
    }

    /// <summary>Foundations holding all 13 cards of their suit.</summary>
    public static int completeFoundations()
    {
        var complete = 0;
        for (var n = 1; n <= 4; n++)
            if (Tree.Get("FinalPile" + n).ChildCount == 13) complete++;
        return complete;
    }

    /// <summary>Whether any tableau pile still holds a face-down card.</summary>
    public static bool tableauHasFaceDown()
    {
        for (var i = 1; i <= 7; i++)
            foreach (var card in Tree.Get("Pile" + i).Children)
                if (CardState.isFaceDown(card)) return true;
        return false;
    }

    /// <summary>Offers or withdraws the "AutoComplete" button (its image and its button together).</summary>
    public static void setAutoCompleteOffered(bool offered)
    {
        var auto = Tree.Get("AutoComplete");
        auto.Require<Image>().Enabled = offered;
        auto.Require<Button>().Enabled = offered;
    }

    public void autocompleteCall()
    {
        if (autocompleteRunning) return;
        Tree.Get("AutoComplete").Require<Button>().Enabled = false;
        autoRoutine = StartRoutine(autocomplete());
    }

    /// <summary>Stops a running auto-complete so it never moves the cards of a new deal.</summary>
    public void stopAutocomplete()
    {
        StopRoutine(autoRoutine);
        autoRoutine = null;
    }

    public IEnumerator autocomplete()
    {
        timergo = false;
        var idlePasses = 0;
        while (true)
        {
            var cardsMoved = 0;
            for (var i = 1; i <= 7; i++)
            {
                var pullCard = CardState.topOf(Tree.Get("Pile" + i));
                for (var j = 1; j <= 4; j++)
                {
                    var foundation = Tree.Get("FinalPile" + j);
                    if (!finalpilecompare(1, pullCard.Name, CardState.topOf(foundation).Name)) continue;
                    cardsMoved++;
                    coinTotal++;
                    moves++;
                    score += 10;
                    GPF.shuffledDeck.Remove(pullCard.Name);
                    GPF.moveCardCall(pullCard, foundation, Vector3.Zero);
                    yield return Wait.Seconds(0.2f);
                    break;
                }
            }

            topCard = CardState.topOf(pulltop);
            for (var j = 1; j <= 4; j++)
            {
                var foundation = Tree.Get("FinalPile" + j);
                if (!finalpilecompare(1, topCard.Name, CardState.topOf(foundation).Name)) continue;
                cardsMoved++;
                coinTotal++;
                score += 10;
                GPF.moveCardCall(topCard, foundation, Vector3.Zero);
                if (pullmid.ChildCount > 0) GPF.moveCardCall(pullmid.LastChild!, pulltop, Vector3.Zero);
                if (pullpile.ChildCount > 0) GPF.moveCardCall(pullpile.LastChild!, pullmid, Vector3.Zero);
                yield return Wait.Seconds(0.2f);
                break;
            }

            if (cardsMoved == 0)
            {
                // A table that cannot be finished (it should not be offered) must not spin for ever:
                // two full turns of stock and waste without a card going home end the routine.
                var cycle = drawPile.ChildCount + pulltop.ChildCount + pullmid.ChildCount + pullpile.ChildCount + 1;
                if (++idlePasses > 2 * cycle + 2) break;
                autocompletedrawCard();
                yield return Wait.Seconds(0.2f);
            }
            else idlePasses = 0;

            var pilesComplete = completeFoundations();
            if (pilesComplete == 4) break;
        }
        gamewincheck();
    }

    public void autocompletedrawCard()
    {
        if (drawPile.ChildCount > 0)
        {
            topCard = drawPile.LastChild!;
            if (pullmid.ChildCount > 0) GPF.moveCardCall(pullmid.LastChild!, pullpile, Vector3.Zero);
            if (pulltop.ChildCount > 0)
            {
                var prev = pulltop.LastChild!;
                GPF.moveCardCall(prev, pullmid, Vector3.Zero);
                CardState.setPlayable(prev, false);
            }
            GPF.moveCardCall(topCard, pulltop, Vector3.Zero);
            CardState.showFace(topCard);
            CardState.setPlayable(topCard, true);
        }
        else
        {
            DrawPile.recycleWaste(drawPile, pulltop, pullmid, pullpile);
        }
        moves++;
    }
}
