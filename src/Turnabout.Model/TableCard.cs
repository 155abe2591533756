namespace Turnabout.Model;

/// <summary>A card as it lies on the table: face up or face down.</summary>
public readonly record struct TableCard(Card Card, bool FaceUp)
{
    public override string ToString() => Card.Name + (FaceUp ? "+" : "-");
}
