using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Solver;

namespace Turnabout.Game;

/// <summary>
/// Says once, quietly, when nothing is left but turning the stock over and over, and offers
/// undo or a new game. Looked at whenever the table has come to rest after a change.
/// </summary>
public sealed class NoMoveNotice : Behaviour
{
    public const string NoticeName = "NoMovesNotice";

    private (int Moves, int History, int Stock)? checkedAt;
    private bool told;
    private Node? notice;

    /// <summary>Whether the notice is up.</summary>
    public bool showing => notice != null;

    protected override void Update()
    {
        var gpf = GameplayFunctions.GPF;
        if (gpf == null || gpf.flightsRunning > 0) return;
        if (WinnableDeals.W?.holding == true || PileCompare.PC.autocompleteRunning) return;
        // not before the deal has laid the table
        if (GameplayFunctions.moves == 0 && Piles.node(Model.PileRole.Tableau(7)).ChildCount == 0) return;
        var now = (GameplayFunctions.moves, GameplayFunctions.table.History.Count, Piles.stock.ChildCount);
        if (checkedAt == now) return;
        checkedAt = now;

        var stuck = !resultsUp() && Stuck.NothingLeft(Piles.gameType, Keys.Draw.Get() == 3 ? 3 : 1, TableReader.read());
        if (!stuck)
        {
            told = false;
            hide();
            return;
        }
        if (told) return;
        told = true;
        show();
    }

    private static bool resultsUp() => Tree.IsRaised("GameEndPanel");

    private void show()
    {
        Platform.Log.Info("No moves left");
        notice = GameContext.Current.Calls.ShowNotice(NoticeName, "NoMoves", "No moves left", 940, 32, hide);
    }

    private void hide()
    {
        notice?.Destroy();
        notice = null;
    }
}
