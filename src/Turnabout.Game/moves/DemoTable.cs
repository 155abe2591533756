namespace Turnabout.Game;

/// <summary>How a game type's demonstration table rests: two foundations of 13 cards and the cards of its short run.</summary>
public sealed record DemoTable(string GameType, string FirstSuit, string SecondSuit, bool AceAtBottom, string[] RunCards)
{
    public static readonly DemoTable NumberReverse =
        new(Keys.NumberReverse, "hearts", "spades", false, ["ten-of-hearts", "queen-of-hearts", "jack-of-spades"]);

    public static readonly DemoTable DoubleReverse =
        new(Keys.DoubleReverse, "hearts", "diamonds", false, ["ten-of-hearts", "queen-of-hearts", "jack-of-diamonds"]);

    public static readonly DemoTable ColorReverse =
        new(Keys.ColorReverse, "hearts", "diamonds", true, ["four-of-hearts", "two-of-hearts", "three-of-diamonds"]);

    public static readonly IReadOnlyList<DemoTable> All = [NumberReverse, ColorReverse, DoubleReverse];

    public static DemoTable Of(string gameType) =>
        All.FirstOrDefault(t => t.GameType == gameType) ?? throw new ArgumentException($"no game type '{gameType}'");

    /// <summary>The cards of one foundation at rest, bottom first.</summary>
    public IEnumerable<string> Foundation(string suit)
    {
        var ranks = AceAtBottom ? Enumerable.Range(1, 13) : Enumerable.Range(1, 13).Reverse();
        return ranks.Select(r => CardNames.Ranks[r - 1] + "-of-" + suit);
    }
}
