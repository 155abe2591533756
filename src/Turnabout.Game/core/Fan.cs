using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// Where tableau cards lie in their pile: the first card's top edge level with the pile's,
/// each further card lower by a tenth of a card below a face-down card and by a 4.75th below a
/// face-up one, closer where a long pile would run past the table's foot. Every other pile
/// stacks its cards at its centre.
/// </summary>
public static class Fan
{
    public const float FaceDownDivisor = 10;
    public const float FaceUpDivisor = 4.75f;
    /// <summary>The closest face-up cards lie: their corners still show.</summary>
    public const float TightestDivisor = 11;

    /// <summary>The local y of a tableau pile's first card.</summary>
    public static float first(Node pile, float cardHeight) => pile.Height / 2 - cardHeight / 2;

    /// <summary>How far a card lies below a face-down card.</summary>
    public static float belowFaceDown(float cardHeight) => cardHeight / FaceDownDivisor;

    /// <summary>How far a card lies below a face-up card, in a pile with room for its whole fan.</summary>
    public static float belowFaceUp(float cardHeight) => cardHeight / FaceUpDivisor;

    /// <summary>How far a card lies below a face-up card in this pile, as its fan is spaced now.</summary>
    public static float belowFaceUp(Node pile, float cardHeight) =>
        pile.Get<PileFan>() is { Spacing: > 0 } fan ? fan.Spacing * cardHeight : belowFaceUp(cardHeight);

    /// <summary>
    /// The face-up spacing (a share of a card's height) that fits <paramref name="faceDown"/>
    /// face-down and <paramref name="faceUp"/> face-up cards into <paramref name="room"/> (the
    /// pile's top edge to the table's foot, in card heights); never wider than the usual fan.
    /// </summary>
    public static float spacingFor(int faceDown, int faceUp, float room)
    {
        var usual = 1 / FaceUpDivisor;
        var gaps = faceUp - 1;
        if (gaps <= 0) return usual;
        var left = room - 1 - (faceDown > 0 ? faceDown / FaceDownDivisor : 0);
        return Math.Clamp(left / gaps, 1 / TightestDivisor, usual);
    }
}

/// <summary>The face-up spacing a tableau pile's fan has now, as a share of a card's height.</summary>
public sealed class PileFan : Component
{
    public float Spacing = 1 / Fan.FaceUpDivisor;
}
