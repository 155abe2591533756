using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>How the card faces are drawn: the usual two colours or four, usual corners or large ones.</summary>
internal static class FaceStyle
{
    private static bool fourColour, largeCorners;
    // set while a sprite for the cache is drawn on this thread
    [ThreadStatic] private static bool usualHere;

    public static bool FourColour { get => fourColour && !usualHere; set => fourColour = value; }
    public static bool LargeCorners { get => largeCorners && !usualHere; set => largeCorners = value; }

    /// <summary>Draws in the usual style whatever the player chose: the sprite cache keeps that one.</summary>
    public static T Usual<T>(Func<T> draw)
    {
        var was = usualHere;
        usualHere = true;
        try { return draw(); }
        finally { usualHere = was; }
    }

    public static readonly Vector4 ClubsGreen = Palette.Hex(0x17803A);
    public static readonly Vector4 DiamondsBlue = Palette.Hex(0x1C5FC4);

    public static Vector4 Colour(Suit s) => FourColour && s == Suit.Clubs ? ClubsGreen
        : FourColour && s == Suit.Diamonds ? DiamondsBlue
        : Palette.SuitColour(s);
}
