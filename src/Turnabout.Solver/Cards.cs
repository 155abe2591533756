namespace Turnabout.Solver;

/// <summary>
/// The solver's card numbers: suit × 13 + rank − 1, suits in the game's order (spades, clubs,
/// hearts, diamonds), so a card fits in a byte and a rule check is a table look-up.
/// </summary>
public static class Cards
{
    public const int Count = 52;
    public const string RankCodes = "A23456789TJQK";
    public const string SuitCodes = "SCHD";

    public static int Of(int rank, int suit) => suit * 13 + rank - 1;
    public static int Rank(int card) => card % 13 + 1;
    public static int Suit(int card) => card / 13;
    public static bool IsRed(int card) => card / 13 >= 2;

    /// <summary>"KS", "TH", "AD".</summary>
    public static string Code(int card) => $"{RankCodes[Rank(card) - 1]}{SuitCodes[Suit(card)]}";

    /// <summary>The card of a two-letter code, or −1.</summary>
    public static int Parse(string code)
    {
        if (code.Length != 2) return -1;
        var rank = RankCodes.IndexOf(code[0]);
        var suit = SuitCodes.IndexOf(code[1]);
        return rank < 0 || suit < 0 ? -1 : Of(rank + 1, suit);
    }
}
