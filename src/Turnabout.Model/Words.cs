namespace Turnabout.Model;

/// <summary>The words and letters a card's name and the table's text are written with: the one place they are spelt.</summary>
public static class Words
{
    private static readonly string[] RankWords =
        ["ace", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "jack", "queen", "king"];

    private static readonly string[] SuitWords = ["spades", "clubs", "hearts", "diamonds"];
    private static readonly string[] SuitLetters = ["S", "C", "H", "D"];

    /// <summary>"ace" … "king".</summary>
    public static string Of(Rank rank) => RankWords[(int)rank - 1];

    /// <summary>"spades", "clubs", "hearts", "diamonds".</summary>
    public static string Of(Suit suit) => SuitWords[(int)suit];

    /// <summary>"S", "C", "H", "D".</summary>
    public static string Letter(Suit suit) => SuitLetters[(int)suit];

    /// <summary>"red" or "black".</summary>
    public static string Of(Colour colour) => colour == Colour.Red ? "red" : "black";

    public static IReadOnlyList<string> Ranks => RankWords;
    public static IReadOnlyList<string> Suits => SuitWords;
}
