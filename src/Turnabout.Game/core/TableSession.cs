using Turnabout.Engine.Nodes;
using Turnabout.Model;

namespace Turnabout.Game;

/// <summary>
/// One game on the table, as values: the deal, the counters and each card's face. The gameplay
/// scene builds one with its nodes, which show what it holds; a new scene is a new session, so
/// nothing of the game before is left to reset.
/// </summary>
public sealed class TableSession : Component
{
    // ---- the deal ----
    /// <summary>The number the deal came from; null for a game saved before deals had numbers.</summary>
    public int? DealNumber;
    /// <summary>The cards not yet shuffled, in the deck's order.</summary>
    public readonly List<string> CardDeck = new(CardNames.Deck);
    /// <summary>The shuffle in the order it was drawn: the stock as laid, before the deal.</summary>
    public readonly List<string> DrawOrder = new();
    /// <summary>The cards that still pay their coin when they first reach a foundation.</summary>
    public readonly List<string> ShuffledDeck = new();
    /// <summary>The shuffle a restart deals again.</summary>
    public readonly List<string> RestartDeck = new();

    // ---- the counters ----
    public int Score;
    public int Moves;
    public int Coins;
    public int Recycles;
    public float Clock;
    public bool ClockRunning;
    public bool ClockStarted;
    /// <summary>Three-card draw's bonus is still to be had: no recycle has cost it.</summary>
    public bool Draw3Bonus = true;

    /// <summary>The pile the pointer entered last, or the canvas: where a drop lands.</summary>
    public Node? PointerPile;

    // ---- the history ----
    /// <summary>Every move made, oldest first: what undo takes back.</summary>
    public readonly List<Move> History = new();
    /// <summary>The moves just undone, the next to redo last.</summary>
    public readonly List<UndoneMove> Undone = new();
    /// <summary>The history's length when the finish button's run began: what follows is the finish's own (its turns of the waste).</summary>
    public int? FinishFrom;
    /// <summary>A redo is making an undone move again: its records keep the rest of the undone list.</summary>
    public bool Replaying;

    /// <summary>The newest move made, if any.</summary>
    public Move? Newest => History.Count > 0 ? History[^1] : null;

    /// <summary>Writes a move made. A new move leaves nothing to redo; a redo's own keeps the rest.</summary>
    public void Record(Move move)
    {
        if (!Replaying) Undone.Clear();
        History.Add(move);
    }

    /// <summary>Writes a card's move between two pile nodes and the card it turned up (<see cref="SavedGame.NoFlip"/> when none).</summary>
    public void Record(Node card, Node from, Node to, string turnedUp = SavedGame.NoFlip) =>
        Record(new Move(Card.Parse(card.Name), PileRole.Parse(from.Name), PileRole.Parse(to.Name),
            turnedUp == SavedGame.NoFlip ? null : Card.Parse(turnedUp)));

    /// <summary>Forgets every move made and undone.</summary>
    public void ClearHistory()
    {
        Undone.Clear();
        History.Clear();
        FinishFrom = null;
    }

    /// <summary>Puts back the undone moves saved with a game, oldest first.</summary>
    public void RestoreUndone(IEnumerable<UndoneMove> saved)
    {
        Undone.Clear();
        Undone.AddRange(saved);
    }

    // ---- the faces ----
    private const int CardCount = 52;
    // every card starts on the stock, face down
    private readonly bool[] faceDown = Enumerable.Repeat(true, CardCount).ToArray();

    public bool IsFaceDown(Card card) => faceDown[Index(card)];

    public void SetFaceDown(Card card, bool down) => faceDown[Index(card)] = down;

    private static int Index(Card card) => (int)card.Suit * 13 + (int)card.Rank - 1;

    // a clone would share the lists and the faces: a table is never copied
    protected override Component Clone() => throw new InvalidOperationException("A table session is not copied.");
}
