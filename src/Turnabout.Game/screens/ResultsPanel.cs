using Turnabout.Engine;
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
    }
}
