using System.Collections;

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

    /// <summary>A notice's "Undo".</summary>
    public Action UndoAsked = () => { };

    /// <summary>A notice's "New game".</summary>
    public Action NewGameAsked = () => { };
}
