using System.Collections;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// What the table tells the screens around it, and what its notices ask of them. The table knows
/// no panel, wallet or ad; the boot wires these to them.
/// </summary>
public sealed class TableCalls
{
    /// <summary>A game was won, counted and settled: its results, its coins and the ad after a game follow.</summary>
    public Action Won = () => { };

    /// <summary>The count of coins a game earned into the wallet, for the table to run on its own object.</summary>
    public Func<int, IEnumerator> CoinsEarned = _ => Enumerable.Empty<object>().GetEnumerator();

    /// <summary>The game is dealt again on the same table: the panels over it go down and it is unblocked.</summary>
    public Action Redealt = () => { };

    /// <summary>
    /// Shows a notice at the foot of the table with the ways on from it, and gives back its strip:
    /// its name, the prefix of its parts' names, its words, its width, their size, and what hides it.
    /// </summary>
    public Func<string, string, string, float, int, Action, Node> ShowNotice = (_, _, _, _, _, _) =>
        throw new InvalidOperationException("no notices are wired");
}
