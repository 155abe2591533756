/*
 * Plays random but repeatable games through the table fixture and checks that undo leads back
 * through the same tables. The loop picks an undo, a draw, a tap or a drag, and when a move adds
 * to the history it stacks the table as it stood before. An undo pops that stack and compares, so
 * the stack and the history have to grow and shrink together. After 300 steps the remaining
 * history is undone, and the settled table must equal the deal. AssertLaidOut checks resting
 * positions separately, from the layout rule instead of an earlier snapshot.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;
using static Turnabout.Tests.Game.TableFixture;

namespace Turnabout.Tests.Game;

public class UndoPropertyTests
{
    private static readonly string[] Targets =
    {
        "Pile1", "Pile2", "Pile3", "Pile4", "Pile5", "Pile6", "Pile7",
        "FinalPile1", "FinalPile2", "FinalPile3", "FinalPile4", "bare",
    };

    /// <summary>Cards a player can take: face-up tableau cards, the top of each foundation, the waste's top.</summary>
    private static List<Node> Takeable(TableFixture t)
    {
        // Only tableau cards are filtered by isPlayable. A foundation or the waste gives at most
        // its last child and an empty pile gives nothing, so the list can come back empty.
        var list = new List<Node>();
        for (var i = 1; i <= 7; i++)
            list.AddRange(t["Pile" + i].Children.Where(CardState.isPlayable));
        for (var i = 1; i <= 4; i++)
            if (t["FinalPile" + i].LastChild is { } top) list.Add(top);
        if (t["PullTop"].LastChild is { } waste) list.Add(waste);
        return list;
    }

    /// <summary>
    /// Aims at the last card when the pile holds one and at the pile's centre when it is empty;
    /// "bare" is a fixed point that names no pile.
    /// </summary>
    private static Vector2 Over(TableFixture t, string target) =>
        target == "bare" ? new Vector2(-800, -300)
        : t[target].LastChild is { } top ? GrabPoint(top) : CentreOf(t[target]);

    /// <summary>
    /// At rest every tableau pile fans down from its top edge, a tenth of a card below a face-down
    /// card and a 4.75th below a face-up one; every other pile stacks its cards at its centre.
    /// </summary>
    private static void AssertLaidOut(TableFixture t, string context)
    {
        foreach (var name in PileNames())
        {
            var pile = t[name];
            for (var k = 0; k < pile.ChildCount; k++)
            {
                var card = pile.GetChild(k);
                var y = 0f;
                // "FinalPile1" and "PullPile" do not start with "Pile", so cards in such piles
                // keep the expected y of 0.
                if (name.StartsWith("Pile", StringComparison.Ordinal))
                {
                    var prev = k > 0 ? pile.GetChild(k - 1) : null;
                    // Each card is measured from the actual place of the one before it. With cards
                    // 190 high, the next one lies 19 lower after a face-down card and 40 lower
                    // after a face-up one.
                    y = prev == null ? pile.Height / 2 - card.Height / 2
                        : prev.LocalPosition.Y - card.Height / (CardState.isFaceDown(prev) ? 10 : 4.75f);
                }
                Assert.True(Vector3.Distance(new Vector3(0, y, 0), card.LocalPosition) < 1e-3f,
                    $"{context}: {card.Name} in {name} at {card.LocalPosition}, expected y {y}");
            }
        }
    }

    public static TheoryData<int, int, string, bool> Deals => new()
    {
        // seed, draw mode, game type, whether every action waits for the table to come to rest
        { 11, 1, Keys.NumberReverse, true },
        { 12, 3, Keys.NumberReverse, true },
        { 13, 1, Keys.ColorReverse, true },
        { 14, 3, Keys.DoubleReverse, true },
        { 15, 1, Keys.NumberReverse, false },
        { 16, 3, Keys.ColorReverse, false },
    };

    [Theory]
    [MemberData(nameof(Deals))]
    public void Random_play_undone_to_the_end_gives_back_the_dealt_table(int seed, int draw, string gameType, bool atRest)
    {
        var t = new TableFixture(seed, p =>
        {
            p.SetInt("Draw", draw);
            p.SetString("GameType", gameType);
        }).Dealt();
        var dealt = t.Snapshot();
        // The deal's seed also drives the choice of actions, so a failing case replays step by
        // step.
        var random = new Random(seed);
        // the table before each move still on the history, newest last
        var before = new Stack<(int Records, List<CardPlace> Table, string Move)>();
        var log = new List<string>();

        void Rest()
        {
            // Next(0, 4) gives 0 to 3 frames, so the next action can arrive while cards are still
            // moving.
            if (atRest) t.Settle();
            else t.Tick(random.Next(0, 4));
        }

        for (var step = 0; step < 300; step++)
        {
            var records = Undo.count;
            var table = t.Snapshot();
            var roll = random.Next(100);
            string move;
            // An undo roll on an empty history falls through to the draw, and a draw with both the
            // stock and the waste top empty falls through to a card move.
            if (roll < 18 && records > 0)
            {
                move = "undo";
                t.Tap(t["UndoButton"], settle: false);
                Rest();
                Assert.True(Undo.count < records, $"step {step}: undo took nothing back");
                // One press takes back a whole move, however many records it wrote: if a draw
                // raised the count from 5 to 8, it must be 5 again.
                var (atCount, expected, undone) = before.Pop();
                Assert.Equal(atCount, Undo.count);
                t.Settle();
                // a table caught with cards in flight says where they are, not where they go
                var found = t.Snapshot();
                if (!atRest)
                {
                    expected = expected.Select(c => c with { Position = default }).ToList();
                    found = found.Select(c => c with { Position = default }).ToList();
                }
                AssertSame(expected, found, $"seed {seed} step {step}, undoing {undone} after {string.Join(", ", log.TakeLast(6))}");
                log.Add(move);
                continue;
            }
            if (roll < 40 && (t["DrawPile"].ChildCount > 0 || t["PullTop"].ChildCount > 0))
            {
                move = "draw";
                t.TapStock(settle: false);
            }
            else
            {
                var cards = Takeable(t);
                if (cards.Count == 0) continue;
                var card = cards[random.Next(cards.Count)];
                if (random.Next(2) == 0)
                {
                    move = $"tap {card.Name}";
                    t.Tap(card, settle: false);
                }
                else
                {
                    var target = Targets[random.Next(Targets.Length)];
                    move = $"drag {card.Name} to {target}";
                    t.Drag(card, Over(t, target));
                }
            }
            Rest();
            log.Add(move);
            if (atRest) AssertLaidOut(t, $"seed {seed} step {step} after {move}");
            // A tap or drop that leaves the history as it was must not be stacked, or the next
            // undo would be compared with the wrong table.
            if (Undo.count > records) before.Push((records, table, move));
            // A win gathers the cards on the stock and blocks the table, so the steps after it
            // would no longer exercise undo.
            Assert.False(t["GameEndPanel"] == t["Canvas"].LastChild, "a random game was won; pick another seed");
        }

        Assert.True(log.Count(m => m != "undo") > 150, "too few moves were tried");
        t.Settle();
        AssertLaidOut(t, $"seed {seed} after play");
        while (Undo.count > 0)
        {
            var records = Undo.count;
            t.Tap(t["UndoButton"], settle: false);
            Rest();
            Assert.True(Undo.count < records);
        }
        t.Settle();

        // Positions count here even in the cases that never waited, because the table has now come
        // to rest.
        AssertSame(dealt, t.Snapshot(), $"seed {seed}, all undone");
        Assert.Equal((0, 0), (moves, coinTotal));
        // Distinct names and the total both at 52 rule out a lost card as well as one listed
        // twice.
        Assert.Equal(52, GPF.shuffledDeck.Distinct().Count());
        Assert.Equal(52, GPF.shuffledDeck.Count);
        Assert.All(CardNames.Deck, name =>
        {
            var card = t[name];
            Assert.Equal(Vector3.One, card.LocalScale);
            Assert.Equal(Quaternion.Identity, card.LocalRotation);
        });
        Assert.Empty(t.Runtime.Faults);
    }
}
