namespace Turnabout.EndToEnd.Driver;

/// <summary>
/// Where a card may go under each game type, written out again here from the rules a player
/// reads, so the game's own rule code is checked rather than trusted.
/// </summary>
public sealed class Rules
{
    public Rules(string gameType) { GameType = gameType; }

    public string GameType { get; }

    private bool FoundationsBuildUp => GameType == "ColorReverse";

    /// <summary>A single card onto a foundation whose top is <paramref name="top"/> (null when empty).</summary>
    public bool Foundation(Card card, Card? top) =>
        top == null
            ? card.Rank == (FoundationsBuildUp ? 1 : 13)
            : card.Suit == top.Suit && card.Rank == top.Rank + (FoundationsBuildUp ? 1 : -1);

    /// <summary>A card (with whatever lies on it) onto a tableau pile whose top is <paramref name="top"/>.</summary>
    public bool Tableau(Card card, Card? top) => GameType switch
    {
        "NumberReverse" => top == null ? card.Rank == 1 : card.Red != top.Red && card.Rank == top.Rank + 1,
        "ColorReverse" => top == null ? card.Rank == 13 : card.Red == top.Red && card.Rank == top.Rank - 1,
        "DoubleReverse" => top == null ? card.Rank == 1 : card.Red == top.Red && card.Rank == top.Rank + 1,
        _ => throw new ArgumentException($"unknown game type {GameType}"),
    };

    /// <summary>
    /// Where a tap sends the card: a top card to the first foundation that takes it, else the
    /// card and those on it to the first other tableau pile that takes it; null when nowhere.
    /// </summary>
    public string? TapDestination(Table t, Card card)
    {
        var from = t.PileOf(card.Name);
        if (t.Top(from) == card)
            foreach (var f in Table.Foundations)
                if (f != from && Foundation(card, t.Top(f))) return f;
        foreach (var p in Table.Tableau)
            if (p != from && Tableau(card, t.Top(p))) return p;
        return null;
    }
}
