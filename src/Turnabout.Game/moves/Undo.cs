using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Model;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>The move history, kept by the table's session as moves, and the undo button that reverses its newest move.</summary>
public sealed class Undo : Behaviour
{
    private static List<Move> records => table.History;

    /// <summary>The moves made, oldest first.</summary>
    public static IReadOnlyList<Move> history() => records;

    /// <summary>How many moves the history holds.</summary>
    public static int count => records.Count;

    /// <summary>The newest move, if any.</summary>
    public static Move? newest => table.Newest;

    /// <summary>The saved form of a record whose move turned no card up.</summary>
    public const string NoFlip = SavedGame.NoFlip;

    protected override void Start() => clearHistory();

    public static void clearHistory() => table.ClearHistory();

    /// <summary>Appends one record: the card, the pile it left, the pile it reached and the card the move turned up ("none" when none).</summary>
    public static void saveMove(Node card, Node originalPile, Node newPile, string flipcard = NoFlip) =>
        table.Record(card, originalPile, newPile, flipcard);

    public static void saveMove(Move move) => table.Record(move);

    /// <summary>The record at <paramref name="index"/>.</summary>
    public static Move moveAt(int index) => records[index];

    protected override void Update()
    {
        var any = records.Count > 0;
        Node.Require<Image>().Enabled = any;
        Node.Require<Button>().Interactable = any;
    }

    public void undoMove()
    {
        if (records.Count == 0) return;
        // Auto-complete reads the table as it goes; taking a card back under it would leave it
        // moving face-down cards or never finishing.
        if (PileCompare.PC.autocompleteRunning) return;

        var last = records.Count - 1;
        var move = records[last];
        var card = Tree.Get(move.Card.ToString());

        moves -= 1;
        if (move.To.IsFoundation) takeBackCoin(card);

        var taken = 1;
        if (move.From == PileRole.WasteFront && move.To.IsStock) undoRecycle();
        else if (move.From == PileRole.WasteFront) undoFromWaste(card, move);
        else if (move.To == PileRole.WasteFront) undoDraw(card, Piles.node(move.From));
        else if (move.To.IsWaste) taken = undoThreeDraw(last, move);
        else if (move.From.IsFoundation) undoFromFoundation(card, move);
        else undoTableauMove(card, move);

        Redo.remember(records.GetRange(records.Count - taken, taken).ToArray());
        records.RemoveRange(records.Count - taken, taken);

        // An undo that leaves a face-down card in the tableau takes back the offer to finish by itself.
        if (PileCompare.tableauHasFaceDown()) PileCompare.setAutoCompleteOffered(false);
    }

    /// <summary>A card that went home gives back its coin, never below zero: a negative amount paid later would take coins out of the wallet.</summary>
    private static void takeBackCoin(Node card)
    {
        if (coinTotal > 0) coinTotal -= 1;
        if (!GPF.shuffledDeck.Contains(card.Name)) GPF.shuffledDeck.Add(card.Name);
    }

    /// <summary>The stock was turned back: its bottom card returns to the front, the next to the middle, the rest to the back, face up.</summary>
    private static void undoRecycle()
    {
        var stock = Piles.stock;
        if (stock.ChildCount > 0)
        {
            var bottom = stock.GetChild(0);
            CardState.showFace(bottom);
            GPF.moveCardCall(bottom, Waste.front, Vector3.Zero);
            CardState.setPlayable(bottom, true);
        }
        if (stock.ChildCount > 0)
        {
            var bottom = stock.GetChild(0);
            CardState.showFace(bottom);
            GPF.moveCardCall(bottom, Waste.middle, Vector3.Zero);
        }
        while (stock.ChildCount > 0)
        {
            var top = stock.LastChild!;
            CardState.showFace(top);
            GPF.moveCardCall(top, Waste.back, Vector3.Zero);
        }
    }

    /// <summary>The waste's front card went onto the table: it comes back to the front and the waste makes room for it.</summary>
    private static void undoFromWaste(Node card, Move move)
    {
        Waste.makeRoom();
        GPF.moveCardCall(card, Waste.front, Vector3.Zero);
        score = Less(score, move.To.IsFoundation ? 10 : 5);
    }

    /// <summary>A one-card draw: the card goes back onto the stock and the waste moves up.</summary>
    private static void undoDraw(Node card, Node stock)
    {
        DrawPile.turnToStock(card, stock);
        Waste.shiftUp();
    }

    /// <summary>A three-card draw left two or three records, the front card's newest; all go back onto the stock, in the order drawn.</summary>
    private static int undoThreeDraw(int last, Move move)
    {
        var taken = move.To == PileRole.WasteMiddle ? 2 : 3;
        for (var k = taken - 1; k >= 0; k--)
        {
            var drawn = records[last - k];
            DrawPile.turnToStock(Tree.Get(drawn.Card.ToString()), Piles.node(drawn.From));
        }
        Waste.shiftUp();
        return taken;
    }

    private static void undoFromFoundation(Node card, Move move)
    {
        GPF.moveCardCall(card, Piles.node(move.From), Vector3.Zero);
        score = Less(score, 10);
    }

    /// <summary>A tableau card or run went elsewhere: the card it uncovered turns back down, and the run fans out on it again.</summary>
    private static void undoTableauMove(Node card, Move move)
    {
        var from = Piles.node(move.From);
        var to = Piles.node(move.To);
        var below = CardState.topOf(from);
        var turnedDown = move.TurnedUp != null;
        if (turnedDown)
        {
            CardState.showBack(below);
            CardState.setPlayable(below, false);
            score = Less(score, 5);
        }
        var at = card.SiblingIndex;
        var hCard = card.Height;
        var yBelow = GPF.restPosition(below).Y;
        var emptyBefore = below == Piles.canvas;
        // bounded by the run's length, so a record naming one pile twice cannot loop for ever
        var runLength = to.ChildCount - at;
        for (var i = 0; i < runLength && to.ChildCount > at; i++)
        {
            float y;
            if (turnedDown) y = yBelow - Fan.belowFaceDown(hCard) - Fan.belowFaceUp(from, hCard) * i;
            else if (emptyBefore) y = Fan.first(from, hCard) - Fan.belowFaceUp(from, hCard) * from.ChildCount;
            else y = yBelow - Fan.belowFaceUp(from, hCard) * (i + 1);
            GPF.moveCardCall(to.GetChild(at), from, new Vector3(0, y, 0));
        }
        score = Less(score, move.To.IsFoundation ? 10 : 3);
    }

    /// <summary>Subtracts, clamped at zero.</summary>
    private static int Less(int value, int amount) => value < amount ? 0 : value - amount;
}
