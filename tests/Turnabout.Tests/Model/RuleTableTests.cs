/*
 * Tests the rules in two independent ways. The tables of hand-picked cases pin down the
 * boundaries: rank direction, colour or suit, empty piles, and no wrap between king and ace. The
 * last test then compares the GameType objects with a second version of the rules, written below
 * over card names, for every card on every top card. A rule change therefore has to be made in the
 * tables and in the worded methods as well as in the model, or these tests fail.
 */
using Turnabout.Model;

namespace Turnabout.Tests.Model;

/// <summary>Every rule of the three game types against a small set of cards, with the game type passed in.</summary>
public class RuleTableTests
{
    /// <summary>
    /// Marks an empty pile in the case tables, where cards are given by name. Top turns it into
    /// null, the form in which the rule methods expect an empty pile.
    /// </summary>
    private const string Empty = "";

    private static Card? Top(string name) => name == Empty ? null : Card.Parse(name);

    // game type, card placed, top card of the tableau pile (or empty), accepted
    public static TheoryData<string, string, string, bool> Tableau => new()
    {
        // NumberReverse: one rank higher, opposite colour; an empty pile takes an ace only
        { "NumberReverse", "six-of-hearts", "five-of-spades", true },
        { "NumberReverse", "six-of-hearts", "five-of-clubs", true },
        { "NumberReverse", "six-of-diamonds", "five-of-hearts", false },
        { "NumberReverse", "six-of-hearts", "seven-of-spades", false },
        { "NumberReverse", "seven-of-spades", "five-of-hearts", false },
        { "NumberReverse", "two-of-clubs", "ace-of-diamonds", true },
        { "NumberReverse", "king-of-spades", "queen-of-hearts", true },
        { "NumberReverse", "ace-of-hearts", "king-of-spades", false },
        { "NumberReverse", "ace-of-hearts", Empty, true },
        { "NumberReverse", "two-of-hearts", Empty, false },
        { "NumberReverse", "king-of-spades", Empty, false },
        // ColorReverse: one rank lower, same colour; an empty pile takes a king only
        { "ColorReverse", "five-of-spades", "six-of-clubs", true },
        { "ColorReverse", "five-of-spades", "six-of-spades", true },
        { "ColorReverse", "five-of-hearts", "six-of-diamonds", true },
        { "ColorReverse", "five-of-spades", "six-of-hearts", false },
        { "ColorReverse", "seven-of-spades", "six-of-clubs", false },
        { "ColorReverse", "ace-of-hearts", "two-of-diamonds", true },
        { "ColorReverse", "king-of-clubs", "ace-of-clubs", false },
        { "ColorReverse", "king-of-hearts", Empty, true },
        { "ColorReverse", "queen-of-hearts", Empty, false },
        { "ColorReverse", "ace-of-hearts", Empty, false },
        // DoubleReverse: one rank higher, same colour; an empty pile takes an ace only
        { "DoubleReverse", "six-of-clubs", "five-of-spades", true },
        { "DoubleReverse", "six-of-clubs", "five-of-clubs", true },
        { "DoubleReverse", "six-of-hearts", "five-of-diamonds", true },
        { "DoubleReverse", "six-of-clubs", "five-of-hearts", false },
        { "DoubleReverse", "four-of-clubs", "five-of-spades", false },
        { "DoubleReverse", "ace-of-spades", "king-of-clubs", false },
        { "DoubleReverse", "ace-of-diamonds", Empty, true },
        { "DoubleReverse", "king-of-diamonds", Empty, false },
    };

    // game type, card placed, top card of the foundation (or empty), accepted
    public static TheoryData<string, string, string, bool> Foundation => new()
    {
        // NumberReverse and DoubleReverse: same suit, one rank lower, from a king
        { "NumberReverse", "king-of-hearts", Empty, true },
        { "NumberReverse", "ace-of-hearts", Empty, false },
        { "NumberReverse", "queen-of-hearts", "king-of-hearts", true },
        { "NumberReverse", "queen-of-diamonds", "king-of-hearts", false },
        { "NumberReverse", "jack-of-hearts", "king-of-hearts", false },
        { "NumberReverse", "ace-of-spades", "two-of-spades", true },
        { "NumberReverse", "king-of-spades", "ace-of-spades", false },
        { "DoubleReverse", "king-of-clubs", Empty, true },
        { "DoubleReverse", "queen-of-clubs", Empty, false },
        { "DoubleReverse", "queen-of-clubs", "king-of-clubs", true },
        { "DoubleReverse", "queen-of-spades", "king-of-clubs", false },
        { "DoubleReverse", "two-of-clubs", "ace-of-clubs", false },
        // ColorReverse: same suit, one rank higher, from an ace
        { "ColorReverse", "ace-of-diamonds", Empty, true },
        { "ColorReverse", "king-of-diamonds", Empty, false },
        { "ColorReverse", "two-of-diamonds", "ace-of-diamonds", true },
        { "ColorReverse", "two-of-hearts", "ace-of-diamonds", false },
        { "ColorReverse", "three-of-diamonds", "ace-of-diamonds", false },
        { "ColorReverse", "king-of-spades", "queen-of-spades", true },
        { "ColorReverse", "ace-of-spades", "king-of-spades", false },
    };

    [Theory]
    [MemberData(nameof(Tableau))]
    public void A_tableau_pile_takes_what_its_game_type_builds(string type, string card, string top, bool accepted)
    {
        var game = GameType.Named(type);
        Assert.Equal(accepted, game.MayGoOnTableau(Card.Parse(card), Top(top)));
        // The general entry point must give the same answer as the tableau rule, and a run of four
        // must be judged by its placed card just like a single one. Which tableau pile is named
        // makes no difference to the expected result.
        Assert.Equal(accepted, game.MayGoOn(PileRole.Tableau(3), Card.Parse(card), Top(top), runLength: 4));
    }

    [Theory]
    [MemberData(nameof(Foundation))]
    public void A_foundation_takes_what_its_game_type_builds_and_only_a_lone_card(string type, string card, string top, bool accepted)
    {
        var game = GameType.Named(type);
        Assert.Equal(accepted, game.MayGoOnFoundation(Card.Parse(card), Top(top)));
        // No run length is passed here, so the default has to count as a lone card for the
        // accepted rows to hold.
        Assert.Equal(accepted, game.MayGoOn(PileRole.Foundation(2), Card.Parse(card), Top(top)));
        // Any count but 1 is refused, even in rows where the card alone is accepted. Zero and
        // negative counts must give false and not throw.
        foreach (var count in new[] { 0, 2, 13, -1 })
            Assert.False(game.MayGoOnFoundation(Card.Parse(card), Top(top), count));
    }

    [Fact]
    public void Stock_and_waste_take_no_card_by_a_move()
    {
        // The top card is null throughout, as for an empty pile, so the refusal comes from the
        // role and not from a card that fails to fit.
        foreach (var game in GameType.All)
            foreach (var role in new[] { PileRole.Stock, PileRole.WasteFront, PileRole.WasteMiddle, PileRole.WasteBack })
                foreach (var card in Card.All)
                    Assert.False(game.MayGoOn(role, card, null));
    }

    [Theory]
    [InlineData("NumberReverse", Rank.Ace, Rank.King)]
    [InlineData("ColorReverse", Rank.King, Rank.Ace)]
    [InlineData("DoubleReverse", Rank.Ace, Rank.King)]
    public void Each_game_type_names_the_ranks_its_empty_piles_take(string type, Rank tableau, Rank foundation)
    {
        // TableauBase and FoundationBase are opposite ends of the rank order: a type that builds
        // its tableau up from the ace builds its foundations down from the king, and ColorReverse
        // does the reverse.
        var game = GameType.Named(type);
        Assert.Equal((type, tableau, foundation), (game.Name, game.TableauBase, game.FoundationBase));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("numberreverse")]
    [InlineData("Patience")]
    public void A_stored_name_that_is_no_game_type_plays_as_the_default(string? name)
    {
        // Find reports an unknown name as null, while Named falls back to NumberReverse, so a
        // caller that must notice a bad name needs Find. The lower-case row shows that names match
        // by exact case.
        Assert.Null(GameType.Find(name));
        Assert.Same(GameType.NumberReverse, GameType.Named(name));
    }

    // The rules written out over names, as the game first judged them: a name that is no card reads as
    // suit and colour "none" and number 14, or 0 under ColorReverse. The rule objects must agree
    // with this wording for every card on every top card and on an empty pile.
    private static string ColourWord(string name) =>
        name.Contains("heart") || name.Contains("diamond") ? "red" : name.Contains("spade") || name.Contains("club") ? "black" : "none";

    /// <summary>
    /// Tests for parts of the name, which works because no card name contains the word of a second
    /// suit. A name without any of them, such as "Canvas", gives "none".
    /// </summary>
    private static string SuitWord(string name) =>
        name.Contains("heart") ? "H" : name.Contains("diamond") ? "D" : name.Contains("spade") ? "S" : name.Contains("club") ? "C" : "none";

    /// <summary>
    /// Gives 1 for an ace up to 13 for a king, by the first rank word found in the name. The
    /// fallback is one step beyond the end where a foundation starts, so that the ordinary step
    /// rule also covers the empty foundation.
    /// </summary>
    private static int Number(string type, string name)
    {
        string[] words = ["ace", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "jack", "queen", "king"];
        for (var i = 0; i < words.Length; i++)
            if (name.Contains(words[i])) return i + 1;
        return type == "ColorReverse" ? 0 : 14;
    }

    /// <summary>
    /// An empty foundation has suit "none" and passes the suit check, leaving the number to decide.
    /// Under NumberReverse it counts as 14, so only a king fits (13 == 14 - 1); under ColorReverse
    /// it counts as 0, so only an ace fits (1 == 0 + 1).
    /// </summary>
    private static bool WordedFoundation(string type, string pull, string pile)
    {
        if (SuitWord(pull) != SuitWord(pile) && SuitWord(pile) != "none") return false;
        return type is "NumberReverse" or "DoubleReverse"
            ? Number(type, pull) == Number(type, pile) - 1
            : Number(type, pull) == Number(type, pile) + 1;
    }

    /// <summary>
    /// Each type first tries its building rule and then the rule for an empty pile, which is
    /// recognised by the colour "none". ColorReverse returns early because its empty pile takes a
    /// king (13), while the other two share the last line, which takes an ace (1). An empty pile
    /// cannot pass the NumberReverse building rule by accident: it counts as 14, and no card has
    /// number 15.
    /// </summary>
    private static bool WordedTableau(string type, string pull, string pile)
    {
        if (type == "NumberReverse")
        {
            if (ColourWord(pull) != ColourWord(pile) && Number(type, pull) == Number(type, pile) + 1) return true;
        }
        else if (type == "ColorReverse")
        {
            if (ColourWord(pull) == ColourWord(pile) && Number(type, pile) == Number(type, pull) + 1) return true;
            return ColourWord(pile) == "none" && Number(type, pull) == 13;
        }
        else if (ColourWord(pull) == ColourWord(pile) && Number(type, pull) == Number(type, pile) + 1) return true;
        return ColourWord(pile) == "none" && Number(type, pull) == 1;
    }

    [Fact]
    public void The_rule_objects_agree_with_the_worded_rules_for_every_pair_of_cards()
    {
        // Each game type is tried with 52 cards on 53 tops, which makes 2756 pairs. The cast to
        // Card? lets null join the sequence as the empty pile.
        foreach (var game in GameType.All)
            foreach (var card in Card.All)
                foreach (var top in Card.All.Select(c => (Card?)c).Append(null))
                {
                    // "Canvas" contains no suit or rank word, so the worded rules read it as an
                    // empty pile, matching the null given to the rule objects.
                    var pileName = top?.Name ?? "Canvas";
                    // Assert.True is used for its message, which names the game type and the pair
                    // that disagree; comparing two booleans would not show which pair failed.
                    Assert.True(WordedTableau(game.Name, card.Name, pileName) == game.MayGoOnTableau(card, top),
                        $"{game}: {card} on tableau {pileName}");
                    Assert.True(WordedFoundation(game.Name, card.Name, pileName) == game.MayGoOnFoundation(card, top),
                        $"{game}: {card} on foundation {pileName}");
                }
    }
}
