/*
 * Checks that the undo history keeps step with play. One test taps at random through 150 steps and
 * compares Undo.count before and after, while the other reloads the scene and expects an empty
 * history. Undo is static, so its records outlive a table unless the scene start clears them.
 */
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Tests.Game;

public class HistoryTests
{
    private static readonly HashSet<string> PileNames = TableFixture.PileNames().ToHashSet();

    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 4)]
    public void The_history_grows_and_shrinks_with_the_moves_through_a_whole_session(int draw, int seed)
    {
        var t = new TableFixture(seed, setup: p => p.SetInt("Draw", draw)).Dealt();
        // The same seed feeds the deal and the choices, so a failing step can be reached again.
        var pick = new Random(seed);
        var sawMove = false;
        var sawUndo = false;
        for (var step = 0; step < 150; step++)
        {
            var before = Undo.count;
            var stockBefore = t["DrawPile"].ChildCount;
            var frontBefore = t["PullTop"].ChildCount;
            var choice = pick.Next(10);
            string action;
            if (choice < 5)
            {
                action = "stock";
                t.TapStock();
                var grown = Undo.count - before;
                // A draw adds one record per card: with two cards left and a draw of three, that
                // is 2. On an empty stock the tap adds one record if the waste's front holds a
                // card, otherwise none.
                var expected = stockBefore == 0 ? (frontBefore > 0 ? 1 : 0) : Math.Min(stockBefore, t.Prefs.GetInt("Draw", 1) == 1 ? 1 : 3);
                Assert.True(expected == grown, $"step {step}: a stock tap with {stockBefore} cards added {grown} records, expected {expected}");
            }
            else if (choice < 7 && t["PullTop"].ChildCount > 0)
            {
                action = "waste";
                t.Tap(t["PullTop"].LastChild!);
            }
            else if (choice < 9)
            {
                action = "tableau";
                var pile = t["Pile" + (1 + pick.Next(7))];
                // Skips the checks and the draw switch at the bottom of the loop for this step.
                if (pile.ChildCount == 0) continue;
                t.Tap(pile.LastChild!);
            }
            else
            {
                action = "undo";
                t.Tap(t["UndoButton"]);
            }

            var last = Undo.count - 1;
            // An undo tap on an empty history leaves the count as it was, so only a real drop
            // counts.
            sawUndo |= action == "undo" && Undo.count < before;
            if (last >= 0)
            {
                sawMove |= Undo.moveAt(last).To.NodeName.StartsWith("Pile") || Undo.moveAt(last).To.NodeName.StartsWith("FinalPile");
                Assert.Contains(Undo.moveAt(last).From.NodeName, PileNames);
                Assert.Contains(Undo.moveAt(last).To.NodeName, PileNames);
                Assert.True(Undo.moveAt(last).TurnedUp is null || CardNames.IsCard(Undo.moveAt(last).TurnedUp.ToString()!), $"step {step} ({action})");
            }
            // Swaps the draw between 1 and 3, since 4 - 1 = 3 and 4 - 3 = 1. The stock branch
            // therefore reads the preference afresh instead of using the parameter.
            if (step % 17 == 0) t.Prefs.SetInt("Draw", 4 - t.Prefs.GetInt("Draw", 1));
        }
        // the session must have moved cards and taken moves back, not only drawn
        Assert.True(sawMove && sawUndo);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void Scene_start_empties_the_history_of_the_game_before()
    {
        var t = new TableFixture().Dealt();
        t.TapStock();
        t.TapStock();
        Assert.Equal(2, Undo.count);

        t.Runtime.Scenes.Load(GameplayScene.Name);
        // Looks before the new deal, so the clearing must come from loading the scene.
        Assert.Empty(Undo.history());
        t.Dealt();
        t.TapStock();
        Assert.Single(Undo.history());
        Assert.Equal("DrawPile", Undo.moveAt(0).From.NodeName);
    }
}
