/*
 * Names the four suits that SuitShapes maps to shapes, widths and redness.
 */
namespace Turnabout.Desktop.Art;

internal enum Suit { Spades, Clubs, Hearts, Diamonds }
