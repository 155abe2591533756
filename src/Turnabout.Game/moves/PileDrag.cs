using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>Every card's tap and drag handler: both lead into the same move.</summary>
public sealed class PileDrag : Behaviour, ITapHandler, IDragBeginHandler, IDragHandler, IDragEndHandler
{
    public Node pulltop = null!;
    public Node pullmid = null!;
    public Node pullpile = null!;
    public Node lastcard = null!;
    public Node originalPile = null!;
    public Vector3 originalPosition;
    public int index;

    private bool dragging;

    protected override void Start()
    {
        pulltop = Tree.Get("PullTop");
        pullmid = Tree.Get("PullMid");
        pullpile = Tree.Get("PullPile");
        lastcard = Tree.Get("Canvas");
        originalPile = Tree.Get("DrawPile");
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
        return pile != null && (!pile.Name.Contains("Final") || pile.LastChild == Node);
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
        for (var i = C.SiblingIndex; i < P.ChildCount; i++) GameMovements.GM.cardGrowCall(P.GetChild(i));
        originalPile = P;
        index = C.SiblingIndex;

        var moved = false;
        if (P.LastChild == C)
        {
            for (var n = 1; n <= 4 && !moved; n++)
            {
                var foundation = Tree.Get("FinalPile" + n);
                if (foundation == P) continue; // a tap never sends a card back onto its own pile
                moved = tryFoundation(C, P, foundation);
            }
        }
        for (var n = 1; n <= 7 && !moved; n++)
        {
            var pile = Tree.Get("Pile" + n);
            if (pile == P) continue;
            moved = tryTableau(C, P, pile);
        }

        if (moved)
        {
            refillWaste(P);
            if (turnUp(P))
            {
                PileCompare.autocompletecheck();
                PileCompare.gamewincheck();
                return;
            }
        }
        else
        {
            for (var i = index; i < P.ChildCount; i++)
            {
                var card = P.GetChild(i);
                GameMovements.GM.cardShakeCall(card);
                GameMovements.GM.cardShrinkCall(card);
            }
        }
        PileCompare.autocompletecheck();
        PileCompare.gamewincheck();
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
        C.Require<InputGroup>().BlocksPointerHits = false;
        startClockOnFirstAction();
        playClick();
        for (var i = index; i < P.ChildCount; i++)
        {
            var card = P.GetChild(i);
            GPF.stopFlight(card);
            GameMovements.GM.cardGrowCall(card);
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
        C.Require<InputGroup>().BlocksPointerHits = true;
        var T = publicPile;

        // the run may have left its pile meanwhile (undo, a scene change): nothing to drop then
        if (C.Parent != P || C.IsDestroyed)
        {
            publicPile = Tree.Get("Canvas");
            return;
        }

        var legal = false;
        if (T.Name.Contains("Final")) legal = tryFoundation(C, P, T);
        else if (T.Name.Contains("Pile") && T != P) legal = tryTableau(C, P, T);

        if (legal)
        {
            turnUp(P);
            refillWaste(P);
        }
        else
        {
            returnRun(C, P);
        }
        publicPile = Tree.Get("Canvas");
        PileCompare.autocompletecheck();
        PileCompare.gamewincheck();
    }

    private void returnRun(Node C, Node P)
    {
        var start = C.SiblingIndex;
        var run = new List<Node>();
        for (var i = start; i < P.ChildCount; i++) run.Add(P.GetChild(i));
        for (var k = 0; k < run.Count; k++)
        {
            var y = originalPosition.Y - C.Height / 4.75f * k;
            GPF.moveCardCall(run[k], P, new Vector3(0, y, 0));
            GameMovements.GM.cardShakeCall(run[k]);
            GameMovements.GM.cardShrinkCall(run[k]);
        }
    }

    // ---- shared steps -------------------------------------------------------------------

    /// <summary>Sends C home when the foundation takes it (only a lone top card can go): +10, a move, the first-arrival coin.</summary>
    private bool tryFoundation(Node C, Node P, Node foundation)
    {
        lastcard = CardState.topOf(foundation);
        if (!PileCompare.finalpilecompare(P.ChildCount - C.SiblingIndex, C.Name, lastcard.Name)) return false;
        sendRun(P, C.SiblingIndex, foundation, _ => Vector3.Zero);
        Undo.saveMove(C, P, foundation);
        score += 10;
        moves += 1;
        earnCoin(C);
        return true;
    }

    /// <summary>Sends C's run onto the tableau pile when it takes C.</summary>
    private bool tryTableau(Node C, Node P, Node pile)
    {
        lastcard = CardState.topOf(pile);
        if (!PileCompare.regularpilecompare(C.Name, lastcard.Name)) return false;
        sendRunToTableau(P, C.SiblingIndex, pile, lastcard, C.Height);
        Undo.saveMove(C, P, pile);
        scoreTableauMove(P);
        moves += 1;
        return true;
    }

    private static void playClick()
    {
        if (Keys.MuteSounds.Get() == 0)
            Tree.Get("Canvas").Require<AudioSource>().PlayOneShot(GPF.click, 1f);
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
        var empty = last.Name == "Canvas";
        var yLast = empty ? 0 : GPF.restPosition(last).Y;
        sendRun(from, at, pile, a => empty
            ? new Vector3(0, pile.Height / 2 - hCard / 2 - hCard / 4.75f * (pile.ChildCount), 0)
            : new Vector3(0, yLast - hCard / 4.75f * (a + 1), 0));
    }

    private static void scoreTableauMove(Node from)
    {
        if (from.Name.Contains("Final")) score -= 15;
        else if (from.Name.Contains("Pull")) score += 5;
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
        if (from != pulltop) return;
        if (pullmid.ChildCount > 0)
        {
            var mid = pullmid.LastChild!;
            GPF.moveCardCall(mid, pulltop, Vector3.Zero);
            CardState.setPlayable(mid, true);
        }
        if (pullpile.ChildCount > 0) GPF.moveCardCall(pullpile.LastChild!, pullmid, Vector3.Zero);
    }

    /// <summary>Turns up a face-down card left on top of the pile; records it (or "none") in the history.</summary>
    private static bool turnUp(Node from)
    {
        var top = from.LastChild;
        if (top != null && CardState.isFaceDown(top))
        {
            CardState.showFace(top);
            CardState.setPlayable(top, true);
            Undo.flipcards.Add(top.Name);
            score += 5;
            return true;
        }
        Undo.flipcards.Add("none");
        return false;
    }
}
