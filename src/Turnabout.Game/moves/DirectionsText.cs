/*
 * Holds fixed player-facing text as pure lookups with no state: the rules and the title are picked
 * by the game type's key, while the drawing and winning advice is one constant shared by the
 * types.
 */
namespace Turnabout.Game;

/// <summary>The rules of each game type in a player's words, broken into lines for the directions panel.</summary>
public static class DirectionsText
{
    /// <summary>
    /// An unrecognised or null key falls to the last arm and gets the alternating-colours rules
    /// instead of an exception, so a new game type needs its own arm here and in Title. The wording
    /// must agree with the type's demonstration: Color Reverse builds foundations from the ace, as
    /// its DemoTable's AceAtBottom says.
    /// </summary>
    public static string Rules(string gameType) => gameType switch
    {
        Keys.ColorReverse =>
            "Build the seven piles down from kings,\n" +
            "one rank lower each time, in one colour:\n" +
            "a red five on a red six, a black five on a black six.\n" +
            "Only a king starts an empty pile.\n" +
            "Build the four foundations up by suit,\n" +
            "from ace to king.",
        Keys.DoubleReverse =>
            "Build the seven piles up from aces,\n" +
            "one rank higher each time, in one colour:\n" +
            "a black six on a black five, a red six on a red five.\n" +
            "Only an ace starts an empty pile.\n" +
            "Build the four foundations down by suit,\n" +
            "from king to ace.",
        _ =>
            "Build the seven piles up from aces,\n" +
            "one rank higher each time, in alternating colours:\n" +
            "a red six on a black five, a black six on a red five.\n" +
            "Only an ace starts an empty pile.\n" +
            "Build the four foundations down by suit,\n" +
            "from king to ace.",
    };

    /// <summary>
    /// Line breaks are placed by hand and the last line has none, so text appended after this needs
    /// its own break.
    /// </summary>
    public const string Draw =
        "Tap the stock to turn up one card, or three in three-card draw\n" +
        "(choose in the settings). Move any face-up run as one,\n" +
        "and win by sending all 52 cards to the foundations.";

    /// <summary>
    /// Shares the fallback of Rules, so an unknown key yields a matching pair: "Number Reverse"
    /// above the alternating-colours rules.
    /// </summary>
    public static string Title(string gameType) => gameType switch
    {
        Keys.ColorReverse => "Color Reverse",
        Keys.DoubleReverse => "Double Reverse",
        _ => "Number Reverse",
    };
}
