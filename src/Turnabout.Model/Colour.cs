/*
 * Splits the suits in two for GameType's tableau rule: hearts and diamonds are Red.
 */
namespace Turnabout.Model;

public enum Colour
{
    Black,
    Red,
}
