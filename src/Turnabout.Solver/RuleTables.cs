using Turnabout.Model;

namespace Turnabout.Solver;

/// <summary>
/// A game type's placement rules turned into look-up tables once, so the search asks an array
/// instead of the rule object in its inner loop; every answer comes from the game type itself.
/// </summary>
internal sealed class RuleTables
{
    private const int Empty = -1;

    private static readonly Dictionary<GameType, RuleTables> built = new();

    private readonly bool[] stack = new bool[Cards.Count * (Cards.Count + 1)];
    // foundation building order of each suit, and each card's place in its suit's order
    private readonly int[] order = new int[4 * 13];
    private readonly int[] homeIndex = new int[Cards.Count];
    // per card and suit: how many of that suit must be home before the card goes home safely
    private readonly int[] safeNeed = new int[Cards.Count * 4];

    // per card: the cards it may be laid on; per card or empty pile (index card + 1): the cards that may be laid on it
    private readonly byte[][] bases = new byte[Cards.Count][];
    private readonly byte[][] sitters = new byte[Cards.Count + 1][];
    // per card: its bases as a bit each, and whether it may start an empty pile
    private readonly ulong[] baseMask = new ulong[Cards.Count];
    private readonly bool[] startsPile = new bool[Cards.Count];

    public GameType GameType { get; }

    public static RuleTables For(GameType type)
    {
        lock (built)
        {
            if (!built.TryGetValue(type, out var t)) built[type] = t = new RuleTables(type);
            return t;
        }
    }

    private RuleTables(GameType type)
    {
        GameType = type;
        static Card? Of(int c) => c == Empty ? null : Card.FromIndex(c);

        for (var card = 0; card < Cards.Count; card++)
            for (var top = Empty; top < Cards.Count; top++)
                stack[card * (Cards.Count + 1) + top + 1] = top != card && type.MayGoOnTableau(Card.FromIndex(card), Of(top));

        for (var card = 0; card < Cards.Count; card++)
            bases[card] = Enumerable.Range(0, Cards.Count).Where(z => CanStack(card, z)).Select(z => (byte)z).ToArray();
        for (var card = 0; card < Cards.Count; card++)
        {
            foreach (var z in bases[card]) baseMask[card] |= 1UL << z;
            startsPile[card] = CanStack(card, Empty);
        }
        for (var under = Empty; under < Cards.Count; under++)
            sitters[under + 1] = Enumerable.Range(0, Cards.Count).Where(c => CanStack(c, under)).Select(c => (byte)c).ToArray();

        for (var suit = 0; suit < 4; suit++)
        {
            var top = Empty;
            for (var k = 0; k < 13; k++)
            {
                var next = -1;
                for (var rank = 1; rank <= 13 && next < 0; rank++)
                {
                    var card = new Card((Rank)rank, (Suit)suit).Index;
                    if (type.MayGoOnFoundation(Card.FromIndex(card), Of(top))) next = card;
                }
                if (next < 0) throw new ArgumentException($"{type}: the foundation rule does not build each suit through all 13 cards");
                order[suit * 13 + k] = next;
                homeIndex[next] = k;
                top = next;
            }
        }

        // A card may go home at once when no card still in play could ever want to sit on it,
        // directly or on a chain of cards brought back from the foundations for it.
        for (var card = 0; card < Cards.Count; card++)
        {
            var closure = new HashSet<int>();
            var work = new Stack<int>();
            work.Push(card);
            while (work.Count > 0)
            {
                var under = work.Pop();
                for (var over = 0; over < Cards.Count; over++)
                    if (CanStack(over, under) && closure.Add(over)) work.Push(over);
            }
            foreach (var needed in closure)
            {
                var s = Cards.Suit(needed);
                safeNeed[card * 4 + s] = Math.Max(safeNeed[card * 4 + s], homeIndex[needed] + 1);
            }
        }
    }

    /// <summary>Whether the tableau takes the card onto a pile whose top card is given (−1: an empty pile).</summary>
    public bool CanStack(int card, int top) => stack[card * (Cards.Count + 1) + top + 1];

    /// <summary>The cards the card may be laid on (an empty pile aside).</summary>
    public byte[] Bases(int card) => bases[card];

    /// <summary>The cards the card may be laid on, a bit each.</summary>
    public ulong BaseMask(int card) => baseMask[card];

    /// <summary>Whether the card may start an empty pile.</summary>
    public bool StartsPile(int card) => startsPile[card];

    /// <summary>The cards that may be laid on the card (−1: on an empty pile).</summary>
    public byte[] Sitters(int card) => sitters[card + 1];

    /// <summary>The k-th card (from 0) to go onto the suit's foundation.</summary>
    public int HomeCard(int suit, int k) => order[suit * 13 + k];

    /// <summary>The card's place in its suit's foundation order.</summary>
    public int HomeIndex(int card) => homeIndex[card];

    /// <summary>How many cards of the suit must be home before the card can go home safely.</summary>
    public int SafeNeed(int card, int suit) => safeNeed[card * 4 + suit];
}
