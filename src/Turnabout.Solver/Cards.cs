using Turnabout.Model;

namespace Turnabout.Solver;

/// <summary>The search's cards: the model's card index, so a card fits in a byte and a rule check is a table look-up.</summary>
internal static class Cards
{
    public const int Count = Card.Count;

    public static int Suit(int card) => (int)Card.FromIndex(card).Suit;

}
