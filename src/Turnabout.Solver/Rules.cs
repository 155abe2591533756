/*
 * Turns a game type's name into placement rules for tableau and foundations, built on the first
 * request and shared by later callers.
 */
namespace Turnabout.Solver;

/// <summary>The look-up tables of each game type by its stored name.</summary>
public static class Rules
{
    public static readonly IReadOnlyList<string> GameTypes = ["NumberReverse", "ColorReverse", "DoubleReverse"];

    private static readonly Dictionary<string, RuleTables> built = new();

    public static RuleTables For(string gameType)
    {
        // Building inside the lock means concurrent callers never build the same name twice; if
        // building throws, nothing is stored.
        lock (built)
        {
            if (!built.TryGetValue(gameType, out var t))
            {
                t = Build(gameType);
                built[gameType] = t;
            }
            return t;
        }
    }

    // Stand-in until the card model's game types can be asked the same two questions.
    private static RuleTables Build(string type)
    {
        // Only ColorReverse builds foundations ace to king; the others run king to ace.
        var descendingHome = type != "ColorReverse";
        // The first rule is for the tableau, the second for foundations; a negative top means an
        // empty pile. Under DoubleReverse a red 6 goes on a red 5, and an empty pile takes an ace.
        return new RuleTables(
            (card, top) => type switch
            {
                "ColorReverse" => top < 0 ? Cards.Rank(card) == 13 : Cards.IsRed(card) == Cards.IsRed(top) && Cards.Rank(top) == Cards.Rank(card) + 1,
                "DoubleReverse" => top < 0 ? Cards.Rank(card) == 1 : Cards.IsRed(card) == Cards.IsRed(top) && Cards.Rank(card) == Cards.Rank(top) + 1,
                _ => top < 0 ? Cards.Rank(card) == 1 : Cards.IsRed(card) != Cards.IsRed(top) && Cards.Rank(card) == Cards.Rank(top) + 1,
            },
            (card, top) => top < 0
                ? Cards.Rank(card) == (descendingHome ? 13 : 1)
                : Cards.Suit(card) == Cards.Suit(top) && Cards.Rank(card) == Cards.Rank(top) + (descendingHome ? -1 : 1));
    }
}
