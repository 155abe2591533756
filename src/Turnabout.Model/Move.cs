namespace Turnabout.Model;

/// <summary>
/// One entry of the move history: the card that moved (the bottom card of a run, or a card drawn
/// or turned back), the pile it left, the pile it went to, and the tableau card that the move
/// uncovered and turned face up, if any.
/// </summary>
public readonly record struct Move(Card Card, PileRole From, PileRole To, Card? TurnedUp = null)
{
    public override string ToString() => $"{Card} {From}->{To}" + (TurnedUp is { } t ? $" turns {t}" : "");
}
