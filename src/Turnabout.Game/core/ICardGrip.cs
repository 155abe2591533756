namespace Turnabout.Game;

/// <summary>What lets the player take a card: a card is playable while its grip is on.</summary>
public interface ICardGrip
{
    bool Enabled { get; set; }
}
