using System.Text;

namespace Turnabout.Model;

/// <summary>
/// The table as a value: the cards of each of the fifteen piles, bottom first, each face up or
/// down. Changes give a new table; two tables are equal when every pile holds the same cards
/// in the same order, facing the same way.
/// </summary>
public sealed class Table : IEquatable<Table>
{
    private readonly TableCard[][] piles;

    private Table(TableCard[][] piles) => this.piles = piles;

    public static Table Empty { get; } = new(Enumerable.Range(0, PileRole.Count).Select(_ => Array.Empty<TableCard>()).ToArray());

    /// <summary>A table whose piles hold what <paramref name="cardsOf"/> gives for each role, bottom first.</summary>
    public static Table Of(Func<PileRole, IEnumerable<TableCard>> cardsOf)
    {
        var piles = new TableCard[PileRole.Count][];
        foreach (var role in PileRole.All) piles[role.Index] = cardsOf(role).ToArray();
        return new Table(piles);
    }

    /// <summary>A table of the given piles, indexed by <see cref="PileRole.Index"/>, each bottom first; the arrays are copied.</summary>
    public static Table Of(IReadOnlyList<TableCard[]> piles)
    {
        if (piles.Count != PileRole.Count) throw new ArgumentException($"a table has {PileRole.Count} piles, not {piles.Count}", nameof(piles));
        var copy = new TableCard[PileRole.Count][];
        for (var i = 0; i < copy.Length; i++) copy[i] = piles[i] is { Length: > 0 } p ? (TableCard[])p.Clone() : [];
        return new Table(copy);
    }

    /// <summary>
    /// A table of the given piles, indexed by <see cref="PileRole.Index"/>, each bottom first,
    /// without copying: for readers that build the arrays afresh and hand them over.
    /// </summary>
    public static Table Wrap(TableCard[][] piles)
    {
        if (piles.Length != PileRole.Count) throw new ArgumentException($"a table has {PileRole.Count} piles, not {piles.Length}", nameof(piles));
        for (var i = 0; i < piles.Length; i++) piles[i] ??= [];
        return new Table(piles);
    }

    /// <summary>A copy of this table with the pile of that role holding <paramref name="cards"/>, bottom first.</summary>
    public Table With(PileRole role, IEnumerable<TableCard> cards)
    {
        var copy = (TableCard[][])piles.Clone();
        copy[role.Index] = cards.ToArray();
        return new Table(copy);
    }

    /// <summary>The pile's cards, bottom first.</summary>
    public IReadOnlyList<TableCard> Cards(PileRole role) => piles[role.Index];

    public int Count(PileRole role) => piles[role.Index].Length;

    /// <summary>The pile's top card, or null when it is empty.</summary>
    public TableCard? Top(PileRole role)
    {
        var pile = piles[role.Index];
        return pile.Length == 0 ? null : pile[^1];
    }

    public Card? TopCard(PileRole role) => Top(role)?.Card;

    /// <summary>Where a card lies: its pile and its place there (0 is the bottom); null when the table lacks it.</summary>
    public (PileRole Pile, int Index)? Find(Card card)
    {
        foreach (var role in PileRole.All)
        {
            var pile = piles[role.Index];
            for (var i = 0; i < pile.Length; i++)
                if (pile[i].Card == card) return (role, i);
        }
        return null;
    }

    /// <summary>Every card on the table.</summary>
    public int CardCount
    {
        get
        {
            var n = 0;
            foreach (var pile in piles) n += pile.Length;
            return n;
        }
    }

    /// <summary>The cards of stock and waste together.</summary>
    public int StockAndWasteCount =>
        Count(PileRole.Stock) + Count(PileRole.WasteFront) + Count(PileRole.WasteMiddle) + Count(PileRole.WasteBack);

    /// <summary>Foundations holding all thirteen cards of their suit.</summary>
    public int CompleteFoundations
    {
        get
        {
            var n = 0;
            foreach (var f in PileRole.Foundations)
                if (piles[f.Index].Length == 13) n++;
            return n;
        }
    }

    public bool IsWon => CompleteFoundations == PileRole.FoundationCount;

    /// <summary>Whether any tableau pile still holds a face-down card.</summary>
    public bool TableauHasFaceDown
    {
        get
        {
            foreach (var t in PileRole.Tableaus)
                foreach (var c in piles[t.Index])
                    if (!c.FaceUp) return true;
            return false;
        }
    }

    /// <summary>
    /// Whether the player can take the card at <paramref name="index"/> of that pile (with the cards
    /// above it): any face-up tableau card, the top card of a foundation, the waste's front card.
    /// </summary>
    public bool CanTake(PileRole role, int index)
    {
        var pile = piles[role.Index];
        if (index < 0 || index >= pile.Length || !pile[index].FaceUp) return false;
        return role.Kind switch
        {
            PileKind.Tableau => true,
            PileKind.Foundation => index == pile.Length - 1,
            PileKind.Waste => role == PileRole.WasteFront && index == pile.Length - 1,
            _ => false,
        };
    }

    /// <summary>The card at <paramref name="index"/> of pile <paramref name="from"/> and every card above it go, in order, on top of pile <paramref name="to"/>.</summary>
    public Table MoveRun(PileRole from, int index, PileRole to)
    {
        var source = piles[from.Index];
        if (index < 0 || index > source.Length) throw new ArgumentOutOfRangeException(nameof(index));
        if (from == to) return this;
        var copy = (TableCard[][])piles.Clone();
        copy[from.Index] = source[..index];
        copy[to.Index] = [.. piles[to.Index], .. source[index..]];
        return new Table(copy);
    }

    /// <summary>The card at <paramref name="index"/> of that pile turned face up or down.</summary>
    public Table Turn(PileRole role, int index, bool faceUp)
    {
        var copy = (TableCard[][])piles.Clone();
        var pile = (TableCard[])piles[role.Index].Clone();
        pile[index] = pile[index] with { FaceUp = faceUp };
        copy[role.Index] = pile;
        return new Table(copy);
    }

    public bool Equals(Table? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        for (var i = 0; i < piles.Length; i++)
            if (!piles[i].AsSpan().SequenceEqual(other.piles[i])) return false;
        return true;
    }

    public override bool Equals(object? obj) => Equals(obj as Table);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var pile in piles)
        {
            hash.Add(pile.Length);
            foreach (var c in pile) hash.Add(c);
        }
        return hash.ToHashCode();
    }

    /// <summary>"Pile1=ace-of-spades+|Pile2=…-,…+|…": each pile's cards bottom first, "+" face up, "-" face down.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var role in PileRole.All)
        {
            sb.Append(role.NodeName).Append('=');
            sb.AppendJoin(',', piles[role.Index]);
            sb.Append('|');
        }
        return sb.ToString();
    }
}
