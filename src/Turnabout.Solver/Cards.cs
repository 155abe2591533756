using Turnabout.Model;

namespace Turnabout.Solver;

/// <summary>The search's cards: the model's card index, so a card fits in a byte and a rule check is a table look-up.</summary>
internal static class Cards
{
    public const int Count = Card.Count;

    // a card's index runs through the suits within each rank
    public static int Suit(int card) => card & 3;

}
