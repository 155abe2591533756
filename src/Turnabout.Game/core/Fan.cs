using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// Where tableau cards lie in their pile: the first card's top edge level with the pile's,
/// each further card lower by a tenth of a card below a face-down card and by a 4.75th below a
/// face-up one. Every other pile stacks its cards at its centre.
/// </summary>
public static class Fan
{
    public const float FaceDownDivisor = 10;
    public const float FaceUpDivisor = 4.75f;

    /// <summary>The local y of a tableau pile's first card.</summary>
    public static float first(Node pile, float cardHeight) => pile.Height / 2 - cardHeight / 2;

    /// <summary>How far a card lies below a face-down card.</summary>
    public static float belowFaceDown(float cardHeight) => cardHeight / FaceDownDivisor;

    /// <summary>How far a card lies below a face-up card.</summary>
    public static float belowFaceUp(float cardHeight) => cardHeight / FaceUpDivisor;
}
