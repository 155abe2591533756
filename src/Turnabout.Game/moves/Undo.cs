using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>The move history (four lists growing side by side) and the undo button that reverses its newest move.</summary>
public sealed class Undo : Behaviour
{
    public static readonly List<string> cards = new();
    public static readonly List<string> originalpiles = new();
    public static readonly List<string> newpiles = new();
    public static readonly List<string> flipcards = new();

    protected override void Start() => clearHistory();

    public static void clearHistory()
    {
        cards.Clear();
        originalpiles.Clear();
        newpiles.Clear();
        flipcards.Clear();
    }

    /// <summary>Appends a record's first three entries; the caller appends its fourth to <see cref="flipcards"/> at once.</summary>
    public static void saveMove(Node card, Node originalPile, Node newPile)
    {
        cards.Add(card.Name);
        originalpiles.Add(originalPile.Name);
        newpiles.Add(newPile.Name);
    }

    protected override void Update()
    {
        var any = cards.Count > 0;
        Node.Require<Image>().Enabled = any;
        Node.Require<Button>().Interactable = any;
    }

    public void undoMove()
    {
        if (cards.Count == 0) return;
        // Auto-complete reads the table as it goes; taking a card back under it would leave it
        // moving face-down cards or never finishing.
        if (PileCompare.PC.autocompleteRunning) return;

        var last = cards.Count - 1;
        var C = Tree.Get(cards[last]);
        var O = Tree.Get(originalpiles[last]);
        var N = Tree.Get(newpiles[last]);
        var flip = flipcards[last];
        var pullTop = Tree.Get("PullTop");
        var pullMid = Tree.Get("PullMid");
        var pullPile = Tree.Get("PullPile");
        var stock = Tree.Get("DrawPile");

        moves -= 1;
        if (N.Name.Contains("Final"))
        {
            // Never below zero: a negative amount paid later would take coins out of the wallet.
            if (coinTotal > 0) coinTotal -= 1;
            if (!GPF.shuffledDeck.Contains(C.Name)) GPF.shuffledDeck.Add(C.Name);
        }

        var records = 1;
        if (O.Name == "PullTop" && N == stock)
        {
            if (stock.ChildCount > 0)
            {
                var bottom = stock.GetChild(0);
                CardState.showFace(bottom);
                GPF.moveCardCall(bottom, pullTop, Vector3.Zero);
                CardState.setPlayable(bottom, true);
            }
            if (stock.ChildCount > 0)
            {
                var bottom = stock.GetChild(0);
                CardState.showFace(bottom);
                GPF.moveCardCall(bottom, pullMid, Vector3.Zero);
            }
            while (stock.ChildCount > 0)
            {
                var top = stock.LastChild!;
                CardState.showFace(top);
                GPF.moveCardCall(top, pullPile, Vector3.Zero);
            }
        }
        else if (O.Name == "PullTop")
        {
            if (pullMid.ChildCount > 0) GPF.moveCardCall(pullMid.GetChild(0), pullPile, Vector3.Zero);
            if (pullTop.ChildCount > 0)
            {
                var front = pullTop.GetChild(0);
                GPF.moveCardCall(front, pullMid, Vector3.Zero);
                CardState.setPlayable(front, false);
            }
            GPF.moveCardCall(C, pullTop, Vector3.Zero);
            score = N.Name.Contains("Final") ? Less(score, 10) : Less(score, 5);
        }
        else if (N.Name == "PullTop")
        {
            DrawPile.turnToStock(C, O);
            if (pullMid.ChildCount > 0)
            {
                var mid = pullMid.GetChild(0);
                GPF.moveCardCall(mid, pullTop, Vector3.Zero);
                CardState.setPlayable(mid, true);
            }
            if (pullPile.ChildCount > 0) GPF.moveCardCall(pullPile.LastChild!, pullMid, Vector3.Zero);
        }
        else if (N.Name == "PullMid" || N.Name == "PullPile")
        {
            records = N.Name == "PullMid" ? 2 : 3;
            for (var k = records - 1; k >= 1; k--)
                DrawPile.turnToStock(Tree.Get(cards[last - k]), Tree.Get(originalpiles[last - k]));
            DrawPile.turnToStock(C, O);
            if (pullPile.ChildCount > 0)
            {
                var top = pullPile.LastChild!;
                GPF.moveCardCall(top, pullTop, Vector3.Zero);
                CardState.setPlayable(top, true);
            }
            if (pullPile.ChildCount > 0) GPF.moveCardCall(pullPile.LastChild!, pullMid, Vector3.Zero);
        }
        else if (O.Name.Contains("Final"))
        {
            GPF.moveCardCall(C, O, Vector3.Zero);
            score = Less(score, 10);
        }
        else
        {
            var L = CardState.topOf(O);
            var turnedDown = false;
            if (flip != "none")
            {
                CardState.showBack(L);
                CardState.setPlayable(L, false);
                score = Less(score, 5);
                turnedDown = true;
            }
            var s = C.SiblingIndex;
            var hCard = C.Height;
            var hPile = O.Height;
            var yL = GPF.restPosition(L).Y;
            // bounded by the run's length, so a record naming one pile twice cannot loop for ever
            var runLength = N.ChildCount - s;
            for (var i = 0; i < runLength && N.ChildCount > s; i++)
            {
                var child = N.GetChild(s);
                float y;
                if (turnedDown) y = yL - hCard / 10 - hCard / 4.75f * i;
                else if (L.Name == "Canvas") y = hPile / 2 - hCard / 2 - hCard / 4.75f * O.ChildCount;
                else y = yL - hCard / 4.75f * (i + 1);
                GPF.moveCardCall(child, O, new Vector3(0, y, 0));
            }
            score = N.Name.Contains("Final") ? Less(score, 10) : Less(score, 3);
        }

        for (var k = 0; k < records; k++)
        {
            cards.RemoveAt(cards.Count - 1);
            originalpiles.RemoveAt(originalpiles.Count - 1);
            newpiles.RemoveAt(newpiles.Count - 1);
            flipcards.RemoveAt(flipcards.Count - 1);
        }

        // An undo that leaves a face-down card in the tableau takes back the offer to finish by itself.
        if (PileCompare.tableauHasFaceDown()) PileCompare.setAutoCompleteOffered(false);
    }

    /// <summary>Subtracts, clamped at zero.</summary>
    private static int Less(int value, int amount) => value < amount ? 0 : value - amount;
}
