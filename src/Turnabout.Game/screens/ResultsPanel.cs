using System.Collections;
using Turnabout.Engine;
using Turnabout.Engine.Routines;
using Turnabout.Engine.Nodes;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>The results of a won game on the "GameEndPanel", raised over the blocked table.</summary>
public static class ResultsPanel
{
    public static void show()
    {
        Tree.Get("FinalMoves").Require<Label>().Text = moves.ToString();
        Tree.Get("FinalTime").Require<Label>().Text = clockText(timer);
        Tree.Get("FinalCoins").Require<Label>().Text = coinTotal.ToString();
        Tree.Get("FinalScore").Require<Label>().Text = score.ToString();

        PanelStack.open("GameEndPanel");
        // The dim over the table follows a frame later: this frame already draws the panel and sets
        // 52 cards flying, and a dim over the whole window on top would make it the slowest of the
        // game on a software renderer. The block stops taps from now on all the same.
        var dim = Tree.Get("BlockBackground").Require<Image>();
        dim.Tint = Make.Dim with { W = 0 };
        GameMovements.GM.StartRoutine(dimNextFrame(dim));
    }

    private static IEnumerator dimNextFrame(Image dim)
    {
        yield return Wait.Frame;
        dim.Tint = Make.Dim;
    }
}
