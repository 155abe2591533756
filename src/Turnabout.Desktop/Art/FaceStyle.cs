using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>How the card faces are drawn: the usual two colours or four, usual corners or large ones.</summary>
internal static class FaceStyle
{
    public static bool FourColour;
    public static bool LargeCorners;

    public static readonly Vector4 ClubsGreen = Palette.Hex(0x17803A);
    public static readonly Vector4 DiamondsBlue = Palette.Hex(0x1C5FC4);

    public static Vector4 Colour(Suit s) => FourColour && s == Suit.Clubs ? ClubsGreen
        : FourColour && s == Suit.Diamonds ? DiamondsBlue
        : Palette.SuitColour(s);
}
