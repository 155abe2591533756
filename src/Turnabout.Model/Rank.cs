namespace Turnabout.Model;

/// <summary>Ace counts 1 and king 13; there is no wrap-around.</summary>
public enum Rank
{
    Ace = 1,
    Two,
    Three,
    Four,
    Five,
    Six,
    Seven,
    Eight,
    Nine,
    Ten,
    Jack,
    Queen,
    King,
}
