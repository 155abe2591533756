using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Model;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>Every card's tap and drag handler: both lead into the same move.</summary>
public sealed class PileDrag : Behaviour, ICardGrip, ITapHandler, IDragBeginHandler, IDragHandler, IDragEndHandler
{
    private static ICardEffects effects => GameContext.Current.Effects!;

    public Node pulltop = null!;
    public Node pullmid = null!;
    public Node pullpile = null!;
    public Node lastcard = null!;
    public Node originalPile = null!;
    public Vector3 originalPosition;
    public int index;

    private bool dragging;
    private readonly List<Node> dragged = new();

    protected override void Start()
    {
        pulltop = Waste.front;
        pullmid = Waste.middle;
        pullpile = Waste.back;
        lastcard = Piles.canvas;
        originalPile = Piles.stock;
        originalPosition = Vector3.Zero;
        index = 0;
    }

    /// <summary>
    /// Only the top card of a foundation can be taken: a card under it (reachable while one is
    /// still flying in) would drag the cards above it along, out of the history's reach.
    /// </summary>
    private bool takeable()
    {
        var pile = Node.Parent;
        return pile != null && (!Piles.isFoundation(pile) || pile.LastChild == Node);
    }

    // ---- tap ----------------------------------------------------------------------

    public void OnTap(PointerEvent e)
    {
        if (!takeable()) return;
        tap();
    }

    public void tap()
    {
        var C = Node;
        var P = C.Parent!;
        startClockOnFirstAction();
        playClick();
        for (var i = C.SiblingIndex; i < P.ChildCount; i++) effects.cardGrowCall(P.GetChild(i));
        originalPile = P;
        index = C.SiblingIndex;

        // foundations first, and only for a lone top card; a tap never sends a card back onto its own pile
        var target = firstTaker(C, P);
        if (target != null)
        {
            moveRun(C, P, target);
            refillWaste(P);
            record(C, P, target);
        }
        else
        {
            for (var i = index; i < P.ChildCount; i++)
            {
                var card = P.GetChild(i);
                effects.cardShakeCall(card);
                effects.cardShrinkCall(card);
            }
        }
        afterMove();
    }

    /// <summary>The first pile that takes C's run: foundations 1 to 4, then tableau piles 1 to 7.</summary>
    private Node? firstTaker(Node C, Node P)
    {
        if (TableReader.cardOf(C) is not { } card) return null;
        var type = Piles.gameType;
        var from = Piles.roleOf(P);
        var runLength = P.ChildCount - C.SiblingIndex;
        // the rules look at nothing but the top card of each pile they are asked about
        if (runLength == 1)
            foreach (var f in PileRole.Foundations)
                if (f != from && type.MayGoOnFoundation(card, TableReader.topCard(f), runLength)) return Piles.node(f);
        foreach (var t in PileRole.Tableaus)
            if (t != from && type.MayGoOnTableau(card, TableReader.topCard(t))) return Piles.node(t);
        return null;
    }

    /// <summary>
    /// The move a tap or a drop makes, onto the pile given: clock, click, the run sent and scored,
    /// the waste refilled, the card beneath turned up, the record, and the end-of-move checks.
    /// False, with nothing changed, when the pile does not take the run.
    /// </summary>
    public bool playTo(Node target)
    {
        var C = Node;
        var P = C.Parent!;
        if (target == P || !takeable() || !takes(target, C, P)) return false;
        startClockOnFirstAction();
        playClick();
        originalPile = P;
        index = C.SiblingIndex;
        for (var i = index; i < P.ChildCount; i++) effects.cardGrowCall(P.GetChild(i));
        moveRun(C, P, target);
        refillWaste(P);
        record(C, P, target);
        afterMove();
        return true;
    }

    // ---- drag ---------------------------------------------------------------------

    public void OnDragBegin(PointerEvent e)
    {
        if (!takeable()) return;
        var C = Node;
        var P = C.Parent!;
        dragging = true;
        originalPile = P;
        originalPosition = GPF.restPosition(C);
        P.SetAsLastSibling();
        index = C.SiblingIndex;
        startClockOnFirstAction();
        playClick();
        for (var i = index; i < P.ChildCount; i++)
        {
            var card = P.GetChild(i);
            GPF.stopFlight(card);
            // the whole run, not just the card held: the pointer must reach the pile beneath it
            CardHits.setDragged(card, true);
            dragged.Add(card);
            effects.cardGrowCall(card);
            var p = card.LocalPosition;
            card.LocalPosition = new Vector3(p.X, p.Y, -1);
            follow(card, e.Delta);
        }
    }

    public void OnDrag(PointerEvent e)
    {
        if (!dragging) return;
        var P = originalPile;
        for (var i = index; i < P.ChildCount; i++) follow(P.GetChild(i), e.Delta);
    }

    private void follow(Node card, Vector2 delta)
    {
        var s = originalPile.WorldScale.X;
        if (s == 0) s = 1;
        var sign = Keys.FullReverse.Get() != 0 ? -1f : 1f;
        card.LocalPosition += new Vector3(sign * delta.X / s, sign * delta.Y / s, 0);
    }

    public void OnDragEnd(PointerEvent e)
    {
        if (!dragging) return;
        dragging = false;
        var C = Node;
        var P = originalPile;
        foreach (var card in dragged) CardHits.setDragged(card, false);
        dragged.Clear();
        var T = publicPile;
        publicPile = Piles.canvas;

        // the run may have left its pile meanwhile (undo, a scene change): nothing to drop then
        if (C.Parent != P || C.IsDestroyed) return;

        if (T != P && takes(T, C, P))
        {
            moveRun(C, P, T);
            refillWaste(P);
            record(C, P, T);
        }
        else
        {
            returnRun(C, P);
        }
        afterMove();
    }

    /// <summary>Whether the pile under the pointer, a tableau pile or a foundation, takes C's run.</summary>
    private bool takes(Node pile, Node C, Node P)
    {
        if (Piles.roleOf(pile) is not { } role || TableReader.cardOf(C) is not { } card) return false;
        lastcard = CardState.topOf(pile);
        return Piles.gameType.MayGoOn(role, card, TableReader.cardOf(lastcard), P.ChildCount - C.SiblingIndex);
    }

    private void returnRun(Node C, Node P)
    {
        var start = C.SiblingIndex;
        var run = new List<Node>();
        for (var i = start; i < P.ChildCount; i++) run.Add(P.GetChild(i));
        for (var k = 0; k < run.Count; k++)
        {
            var y = originalPosition.Y - Fan.belowFaceUp(P, C.Height) * k;
            GPF.moveCardCall(run[k], P, new Vector3(0, y, 0));
            effects.cardShakeCall(run[k]);
            effects.cardShrinkCall(run[k]);
        }
    }

    // ---- shared steps -------------------------------------------------------------------

    /// <summary>
    /// Sends C's run to the pile that takes it and scores it: home +10 and the first-arrival coin;
    /// onto the tableau −15 from a foundation, +5 from the waste, +3 from another tableau pile.
    /// </summary>
    private void moveRun(Node C, Node P, Node target)
    {
        lastcard = CardState.topOf(target);
        var at = C.SiblingIndex;
        if (Piles.isFoundation(target))
        {
            sendRun(P, at, target, _ => Vector3.Zero);
            score += 10;
            earnCoin(C);
        }
        else
        {
            sendRunToTableau(P, at, target, lastcard, C.Height);
            scoreTableauMove(P);
        }
        moves += 1;
    }

    private static void playClick()
    {
        if (Keys.MuteSounds.Get() == 0)
            Piles.canvas.Require<AudioSource>().PlayOneShot(GPF.click, 1f);
    }

    private static void sendRun(Node from, int at, Node to, Func<int, Vector3> position)
    {
        var runLength = from.ChildCount - at;
        for (var a = 0; a < runLength && from.ChildCount > at; a++)
            GPF.moveCardCall(from.GetChild(at), to, position(a));
    }

    /// <summary>The run fans out below the pile's former top card, or from the pile's top edge when it was empty.</summary>
    private static void sendRunToTableau(Node from, int at, Node pile, Node last, float hCard)
    {
        var empty = last == Piles.canvas;
        var yLast = empty ? 0 : GPF.restPosition(last).Y;
        sendRun(from, at, pile, a => empty
            ? new Vector3(0, Fan.first(pile, hCard) - Fan.belowFaceUp(pile, hCard) * pile.ChildCount, 0)
            : new Vector3(0, yLast - Fan.belowFaceUp(pile, hCard) * (a + 1), 0));
    }

    private static void scoreTableauMove(Node from)
    {
        var role = Piles.roleOf(from);
        if (role?.IsFoundation == true) score -= 15;
        else if (role?.IsWaste == true) score += 5;
        else score += 3;
    }

    private static void earnCoin(Node card)
    {
        if (!GPF.shuffledDeck.Contains(card.Name)) return;
        coinTotal += 1;
        GPF.shuffledDeck.Remove(card.Name);
    }

    private void refillWaste(Node from)
    {
        if (from == pulltop) Waste.shiftUp();
    }

    /// <summary>Turns up a face-down card left on top of the pile (+5) and records the move with it.</summary>
    private static void record(Node C, Node P, Node target)
    {
        var flip = Undo.NoFlip;
        var top = P.LastChild;
        if (top != null && CardState.isFaceDown(top))
        {
            CardState.showFace(top);
            CardState.setPlayable(top, true);
            flip = top.Name;
            score += 5;
        }
        Undo.saveMove(C, P, target, flip);
    }

    /// <summary>Every tap and drop ends with the offer to finish and the win check, on the table as it now is.</summary>
    private static void afterMove()
    {
        var table = TableReader.read();
        AutoComplete.offerIfFinishable(table);
        GameWin.check(table);
    }
}
