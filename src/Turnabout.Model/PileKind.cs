/*
 * Decides how PileRole.Number is read and which GameType rule applies; MayGoOn refuses Stock and
 * Waste.
 */
namespace Turnabout.Model;

public enum PileKind
{
    Stock,
    Waste,
    Tableau,
    Foundation,
}
