namespace Turnabout.Model;

/// <summary>The four suits, in the order the deck lists them within a rank.</summary>
public enum Suit
{
    Spades,
    Clubs,
    Hearts,
    Diamonds,
}
