/*
 * Checks the undo history, which is spread over four parallel lists in Undo where one index
 * describes one record. A seeded random session taps the stock, waste, tableau and undo button,
 * and after a step compares the list lengths and the newest record. A second test makes the lists
 * uneven on purpose and checks that loading the scene empties them all.
 */
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Tests.Game;

public class HistoryTests
{
    private static int[] Lengths() =>
        new[] { Undo.cards.Count, Undo.originalpiles.Count, Undo.newpiles.Count, Undo.flipcards.Count };

    private static readonly HashSet<string> PileNames = TableFixture.PileNames().ToHashSet();

    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 4)]
    public void The_four_lists_grow_and_shrink_together_through_a_whole_session(int draw, int seed)
    {
        var t = new TableFixture(seed, setup: p => p.SetInt("Draw", draw)).Dealt();
        // Seeded, so a failing step comes up again at the same place on the next run.
        var pick = new Random(seed);
        var sawMove = false;
        var sawUndo = false;
        for (var step = 0; step < 150; step++)
        {
            var before = Undo.cards.Count;
            var stockBefore = t["DrawPile"].ChildCount;
            var frontBefore = t["PullTop"].ChildCount;
            // Out of ten, five values tap the stock, two the waste, two the tableau and one undo.
            // With an empty waste front, its two values fall through to the tableau.
            var choice = pick.Next(10);
            string action;
            if (choice < 5)
            {
                action = "stock";
                t.TapStock();
                var grown = Undo.cards.Count - before;
                // A draw adds one record per card, so drawing three from a stock of 2 adds 2. With
                // the stock empty, a tap adds one record if the waste has a front card, otherwise
                // none.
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
                if (pile.ChildCount == 0) continue;
                t.Tap(pile.LastChild!);
            }
            else
            {
                action = "undo";
                t.Tap(t["UndoButton"]);
            }

            var lengths = Lengths();
            Assert.True(lengths.All(n => n == lengths[0]), $"step {step} ({action}): lists of {string.Join(", ", lengths)}");
            var last = Undo.cards.Count - 1;
            // A tap on undo counts only if the history shrank, since it may have been empty.
            sawUndo |= action == "undo" && Undo.cards.Count < before;
            if (last >= 0)
            {
                // PullPile begins with neither prefix, so plain draws do not count as moves.
                sawMove |= Undo.newpiles[last].StartsWith("Pile") || Undo.newpiles[last].StartsWith("FinalPile");
                Assert.Contains(Undo.originalpiles[last], PileNames);
                Assert.Contains(Undo.newpiles[last], PileNames);
                Assert.True(Undo.flipcards[last] == "none" || CardNames.IsCard(Undo.flipcards[last]));
            }
            // Swaps 1 and 3, as 4 - 1 = 3 and 4 - 3 = 1, so records from both ways of drawing mix
            // in one history. This is why the expected count above reads the preference afresh.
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
        Assert.Equal(2, Undo.cards.Count);
        // even lists left out of step must not survive into the new game
        Undo.cards.Add("ace-of-spades");
        Undo.flipcards.Add("none");

        t.Runtime.Scenes.Load(GameplayScene.Name);
        Assert.Equal(new[] { 0, 0, 0, 0 }, Lengths());
        t.Dealt();
        t.TapStock();
        // One draw after the new deal gives one record in each list, so nothing of the uneven
        // entries has survived.
        Assert.Equal(new[] { 1, 1, 1, 1 }, Lengths());
        Assert.Equal("DrawPile", Undo.originalpiles[0]);
    }
}
