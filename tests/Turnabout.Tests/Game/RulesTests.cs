/*
 * Pins down which card may lie on which under the three game types, and how a card's name is read
 * as rank, suit and colour. The compare functions are static and follow the game type stored at
 * the moment of the call, so a test stores a type through Under and then calls them directly. The
 * three rule tables share one row shape and all go through Check. The remaining tests cover the
 * card count, a change of type between calls, and names that are no card.
 */
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Tests.Game;

public class RulesTests
{
    /// <summary>
    /// Passed as the top card when a pile is empty. It is no card name, so its suit and colour read
    /// as "none" and its number depends on the game type.
    /// </summary>
    private const string Empty = "Canvas";

    /// <summary>The rules read nothing but the stored game type, so a runtime without a scene will do.</summary>
    private static TableFixture Under(string? gameType) =>
        new(load: false, setup: p => { if (gameType != null) p.SetString("GameType", gameType); });

    /// <summary>
    /// Any word other than "tableau" means a foundation. The count passed there is 1, the only one
    /// a foundation accepts, so the outcome rests on the two cards. A new fixture for each call
    /// keeps one row's game type out of the next.
    /// </summary>
    private static void Check(string? gameType, string where, string card, string top, bool expected)
    {
        Under(gameType);
        var actual = where == "tableau"
            ? PileCompare.regularpilecompare(card, top)
            : PileCompare.finalpilecompare(1, card, top);
        // The message names the type, the cards and the expected answer, which a bare comparison
        // of two booleans would not.
        Assert.True(expected == actual, $"{gameType ?? "(unset)"}: {card} on {where} {top} should be {(expected ? "accepted" : "refused")}");
    }

    // where, card to place, top card of the target (or the empty-pile sentinel), accepted
    public static TheoryData<string, string, string, bool> NumberReverseRules => new()
    {
        { "tableau", "six-of-hearts", "five-of-spades", true },
        { "tableau", "six-of-hearts", "five-of-clubs", true },
        { "tableau", "six-of-hearts", "five-of-diamonds", false },
        { "tableau", "six-of-hearts", "five-of-hearts", false },
        { "tableau", "six-of-hearts", "seven-of-spades", false },
        { "tableau", "king-of-hearts", "queen-of-clubs", true },
        { "tableau", "ace-of-hearts", "king-of-spades", false },
        { "tableau", "ace-of-clubs", Empty, true },
        { "tableau", "king-of-clubs", Empty, false },
        { "tableau", "two-of-clubs", Empty, false },
        { "foundation", "king-of-hearts", Empty, true },
        { "foundation", "ace-of-hearts", Empty, false },
        { "foundation", "queen-of-hearts", Empty, false },
        { "foundation", "queen-of-hearts", "king-of-hearts", true },
        { "foundation", "queen-of-diamonds", "king-of-hearts", false },
        { "foundation", "jack-of-hearts", "king-of-hearts", false },
        { "foundation", "ace-of-spades", "two-of-spades", true },
        { "foundation", "king-of-spades", "ace-of-spades", false },
        { "foundation", "three-of-spades", "two-of-spades", false },
    };

    /// <summary>
    /// Here the tableau runs down in one colour: the five of spades fits the six of clubs, 5 = 6 -
    /// 1 and both black. A king of either colour opens an empty column and an ace an empty
    /// foundation, and the foundations follow suit.
    /// </summary>
    public static TheoryData<string, string, string, bool> ColorReverseRules => new()
    {
        { "tableau", "five-of-spades", "six-of-clubs", true },
        { "tableau", "five-of-spades", "six-of-spades", true },
        { "tableau", "five-of-spades", "six-of-hearts", false },
        { "tableau", "five-of-spades", "four-of-clubs", false },
        { "tableau", "ace-of-diamonds", "two-of-hearts", true },
        { "tableau", "king-of-spades", "ace-of-spades", false },
        { "tableau", "king-of-hearts", Empty, true },
        { "tableau", "king-of-spades", Empty, true },
        { "tableau", "queen-of-spades", Empty, false },
        { "tableau", "ace-of-spades", Empty, false },
        { "foundation", "ace-of-hearts", Empty, true },
        { "foundation", "king-of-hearts", Empty, false },
        { "foundation", "two-of-hearts", Empty, false },
        { "foundation", "two-of-hearts", "ace-of-hearts", true },
        { "foundation", "two-of-diamonds", "ace-of-hearts", false },
        { "foundation", "three-of-hearts", "ace-of-hearts", false },
        { "foundation", "king-of-clubs", "queen-of-clubs", true },
        { "foundation", "ace-of-clubs", "king-of-clubs", false },
    };

    /// <summary>
    /// Mixes the other two: the tableau runs up, but in one colour, so the six of clubs fits the
    /// five of spades. An ace opens a column, while foundations start from the king and run down in
    /// suit.
    /// </summary>
    public static TheoryData<string, string, string, bool> DoubleReverseRules => new()
    {
        { "tableau", "six-of-clubs", "five-of-spades", true },
        { "tableau", "six-of-clubs", "five-of-clubs", true },
        { "tableau", "six-of-clubs", "five-of-hearts", false },
        { "tableau", "six-of-clubs", "seven-of-spades", false },
        { "tableau", "king-of-diamonds", "queen-of-hearts", true },
        { "tableau", "ace-of-spades", "king-of-clubs", false },
        { "tableau", "ace-of-hearts", Empty, true },
        { "tableau", "king-of-hearts", Empty, false },
        { "foundation", "king-of-diamonds", Empty, true },
        { "foundation", "ace-of-diamonds", Empty, false },
        { "foundation", "queen-of-hearts", "king-of-hearts", true },
        { "foundation", "queen-of-diamonds", "king-of-hearts", false },
        { "foundation", "king-of-hearts", "ace-of-hearts", false },
    };

    [Theory]
    [MemberData(nameof(NumberReverseRules))]
    public void NumberReverse_builds_the_tableau_up_in_alternate_colours_and_the_foundations_down_from_kings(
        string where, string card, string top, bool accepted)
    {
        Check("NumberReverse", where, card, top, accepted);
        // no stored game type reads as this one
        Check(null, where, card, top, accepted);
    }

    [Theory]
    [MemberData(nameof(ColorReverseRules))]
    public void ColorReverse_builds_the_tableau_down_in_one_colour_and_the_foundations_up_from_aces(
        string where, string card, string top, bool accepted) =>
        Check("ColorReverse", where, card, top, accepted);

    [Theory]
    [MemberData(nameof(DoubleReverseRules))]
    public void DoubleReverse_builds_the_tableau_up_in_one_colour_and_the_foundations_down_from_kings(
        string where, string card, string top, bool accepted) =>
        Check("DoubleReverse", where, card, top, accepted);

    /// <summary>
    /// Each row is a move that is accepted with a count of 1, so the refusals that follow can only
    /// come from the count.
    /// </summary>
    [Theory]
    [InlineData("NumberReverse", "king-of-hearts", Empty)]
    [InlineData("NumberReverse", "queen-of-hearts", "king-of-hearts")]
    [InlineData("ColorReverse", "ace-of-hearts", Empty)]
    [InlineData("DoubleReverse", "king-of-hearts", Empty)]
    public void Only_a_single_card_ever_goes_to_a_foundation(string gameType, string card, string top)
    {
        Under(gameType);
        Assert.True(PileCompare.finalpilecompare(1, card, top));
        // 0 and -1 are in the list because the rule is exactly one card, not at most one.
        foreach (var count in new[] { 0, 2, 3, 13, -1 })
            Assert.False(PileCompare.finalpilecompare(count, card, top), $"a count of {count} must be refused");
    }

    [Fact]
    public void A_change_of_game_type_between_two_calls_governs_the_next_call()
    {
        // The fixture is kept this time, because its prefs are changed between the calls.
        var t = Under("NumberReverse");
        Assert.True(PileCompare.regularpilecompare("ace-of-clubs", Empty));
        Assert.True(PileCompare.finalpilecompare(1, "king-of-hearts", Empty));
        Assert.True(PileCompare.regularpilecompare("six-of-hearts", "five-of-spades"));

        // Nothing but the pref changes here, so a rule set remembered from the first calls would
        // give the old answers below.
        t.Prefs.SetString("GameType", "ColorReverse");
        Assert.False(PileCompare.regularpilecompare("ace-of-clubs", Empty));
        Assert.True(PileCompare.regularpilecompare("king-of-clubs", Empty));
        Assert.False(PileCompare.finalpilecompare(1, "king-of-hearts", Empty));
        Assert.True(PileCompare.finalpilecompare(1, "ace-of-hearts", Empty));
        Assert.Equal(0, getNumber(Empty));

        t.Prefs.SetString("GameType", "DoubleReverse");
        Assert.True(PileCompare.regularpilecompare("ace-of-clubs", Empty));
        // The same six is refused on a black five and taken on a red one: DoubleReverse wants one
        // colour where NumberReverse wants two.
        Assert.False(PileCompare.regularpilecompare("six-of-hearts", "five-of-spades"));
        Assert.True(PileCompare.regularpilecompare("six-of-hearts", "five-of-diamonds"));
        // 14 is one above the king (13) and 0 is one below the ace (1), so the empty number lies
        // next to the card that opens a foundation under each type.
        Assert.Equal(14, getNumber(Empty));
    }

    /// <summary>
    /// The order carries the rank: index + 1, so ace at 0 is 1 and king at 12 is 13.
    /// </summary>
    private static readonly string[] RankWords =
        { "ace", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "jack", "queen", "king" };

    /// <summary>
    /// The letter and the colour are the exact strings expected from getSuit and getColor.
    /// </summary>
    private static readonly (string Word, string Suit, string Colour)[] SuitWords =
        { ("spades", "S", "black"), ("clubs", "C", "black"), ("hearts", "H", "red"), ("diamonds", "D", "red") };

    /// <summary>
    /// Goes through all 52 names for each type. The game type changes how cards may be stacked,
    /// never what a card's name says.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("NumberReverse")]
    [InlineData("ColorReverse")]
    [InlineData("DoubleReverse")]
    public void Every_card_name_reads_as_its_own_rank_suit_and_colour_under_any_game_type(string? gameType)
    {
        Under(gameType);
        for (var r = 0; r < RankWords.Length; r++)
            foreach (var (word, suit, colour) in SuitWords)
            {
                var name = RankWords[r] + "-of-" + word;
                Assert.Equal((r + 1, suit, colour), (getNumber(name), getSuit(name), getColor(name)));
            }
    }

    [Theory]
    [InlineData(null, 14)]
    [InlineData("NumberReverse", 14)]
    [InlineData("ColorReverse", 0)]
    [InlineData("DoubleReverse", 14)]
    public void A_name_that_is_no_card_reads_as_no_suit_no_colour_and_the_game_types_empty_number(string? gameType, int number)
    {
        Under(gameType);
        // Pile names are included because they are node names as well and must not be taken for
        // cards.
        foreach (var name in TableFixture.PileNames().Append(Empty))
            Assert.Equal((number, "none", "none"), (getNumber(name), getSuit(name), getColor(name)));
    }
}
