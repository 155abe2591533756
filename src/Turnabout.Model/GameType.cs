namespace Turnabout.Model;

/// <summary>
/// A game type as a rule object: which way the tableau and the foundations build, and whether
/// the tableau's colours alternate. It answers "may this card go on that pile" and nothing else;
/// a foundation only ever takes a lone top card of its suit.
/// </summary>
public sealed class GameType
{
    private GameType(string name, Build tableau, bool alternateColours, Build foundations)
    {
        Name = name;
        Tableau = tableau;
        AlternateColours = alternateColours;
        Foundations = foundations;
    }

    /// <summary>The tableau up from aces in alternate colours; the foundations down from kings.</summary>
    public static GameType NumberReverse { get; } = new("NumberReverse", Build.Up, alternateColours: true, Build.Down);

    /// <summary>The tableau down from kings in one colour; the foundations up from aces.</summary>
    public static GameType ColorReverse { get; } = new("ColorReverse", Build.Down, alternateColours: false, Build.Up);

    /// <summary>The tableau up from aces in one colour; the foundations down from kings.</summary>
    public static GameType DoubleReverse { get; } = new("DoubleReverse", Build.Up, alternateColours: false, Build.Down);

    public static IReadOnlyList<GameType> All { get; } = [NumberReverse, ColorReverse, DoubleReverse];

    /// <summary>The name the game type is stored under.</summary>
    public string Name { get; }

    public Build Tableau { get; }
    public bool AlternateColours { get; }
    public Build Foundations { get; }

    /// <summary>The only rank an empty tableau pile takes.</summary>
    public Rank TableauBase => Tableau == Build.Up ? Rank.Ace : Rank.King;

    /// <summary>The only rank an empty foundation takes.</summary>
    public Rank FoundationBase => Foundations == Build.Up ? Rank.Ace : Rank.King;

    /// <summary>The game type of that stored name, or null for a name that is none of the three.</summary>
    public static GameType? Find(string? name) => name switch
    {
        "NumberReverse" => NumberReverse,
        "ColorReverse" => ColorReverse,
        "DoubleReverse" => DoubleReverse,
        _ => null,
    };

    /// <summary>The game type of that stored name; a name that is none of the three plays as the default.</summary>
    public static GameType Named(string? name) => Find(name) ?? NumberReverse;

    public override string ToString() => Name;

    /// <summary>Whether a card may go on a tableau pile whose top card is <paramref name="top"/> (null: the pile is empty). The cards above it move along unexamined.</summary>
    public bool MayGoOnTableau(Card card, Card? top)
    {
        if (top is not { } t) return card.Rank == TableauBase;
        if ((int)card.Rank != (int)t.Rank + (int)Tableau) return false;
        return AlternateColours ? card.Colour != t.Colour : card.Colour == t.Colour;
    }

    /// <summary>
    /// Whether a card may go on a foundation whose top card is <paramref name="top"/> (null: empty).
    /// <paramref name="runLength"/> counts the card and every card above it: only 1 ever goes.
    /// </summary>
    public bool MayGoOnFoundation(Card card, Card? top, int runLength = 1)
    {
        if (runLength != 1) return false;
        if (top is not { } t) return card.Rank == FoundationBase;
        return card.Suit == t.Suit && (int)card.Rank == (int)t.Rank + (int)Foundations;
    }

    /// <summary>Whether a card with <paramref name="runLength"/> − 1 cards above it may go on the pile of that role; only tableau piles and foundations take cards by a move.</summary>
    public bool MayGoOn(PileRole target, Card card, Card? top, int runLength = 1) => target.Kind switch
    {
        PileKind.Tableau => MayGoOnTableau(card, top),
        PileKind.Foundation => MayGoOnFoundation(card, top, runLength),
        _ => false,
    };

    /// <summary>Whether the face-up card at <paramref name="index"/> of pile <paramref name="from"/> may go, with the cards above it, onto pile <paramref name="to"/>.</summary>
    public bool MayMove(Table table, PileRole from, int index, PileRole to)
    {
        if (from == to || !table.CanTake(from, index)) return false;
        var pile = table.Cards(from);
        return MayGoOn(to, pile[index].Card, table.TopCard(to), pile.Count - index);
    }
}
