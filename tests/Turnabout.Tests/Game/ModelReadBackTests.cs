/*
 * Plays 400 random actions per seeded game through the pointer and checks the model against the
 * node tree after each one. Each step reads the table, picks an undo, a stock tap, a card tap or a
 * drag, lets some frames pass and reads the table again. AssertReadBack compares that second
 * reading with the tree, and AssertLegal judges a newly recorded move against both readings. One
 * seed feeds both the fixture and the choice of actions, so a failing step can be replayed from
 * the seed and step named in its message.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using Turnabout.Model;
using static Turnabout.Tests.Game.TableFixture;

namespace Turnabout.Tests.Game;

/// <summary>
/// A random game played through the pointer, read back through the model after every action:
/// the model must never differ from the node tree, and every recorded move must be one the
/// game type allowed on the table it was made on.
/// </summary>
public class ModelReadBackTests
{
    /// <summary>
    /// Places a drag may end. "bare" is no node: Over turns it into a point on the table itself, so
    /// drops that hit no pile are tried too.
    /// </summary>
    private static readonly string[] Targets =
    [
        "Pile1", "Pile2", "Pile3", "Pile4", "Pile5", "Pile6", "Pile7",
        "FinalPile1", "FinalPile2", "FinalPile3", "FinalPile4", "bare",
    ];

    /// <summary>
    /// Collects playable tableau cards first, then the foundation tops, then the waste top. The
    /// caller picks by index, so changing this order changes which game a seed plays.
    /// </summary>
    private static List<Node> Takeable(TableFixture t)
    {
        var list = new List<Node>();
        for (var i = 1; i <= 7; i++) list.AddRange(t["Pile" + i].Children.Where(CardState.isPlayable));
        for (var i = 1; i <= 4; i++)
            if (t["FinalPile" + i].LastChild is { } top) list.Add(top);
        if (t["PullTop"].LastChild is { } waste) list.Add(waste);
        return list;
    }

    /// <summary>
    /// Aims at the top card of a pile that has one, and at the pile's own centre when it is empty.
    /// </summary>
    private static Vector2 Over(TableFixture t, string target) =>
        target == "bare" ? new Vector2(-800, -300)
        : t[target].LastChild is { } top ? GrabPoint(top) : CentreOf(t[target]);

    /// <summary>The tree walked by hand, pile by pile, in the words of the table's text: "name+" face up, "name-" face down.</summary>
    private static string[] Walk(TableFixture t) =>
        PileNames().Select(p => p + "=" + string.Join(',', t[p].Children.Select(c => c.Name + (CardState.isFaceDown(c) ? "-" : "+")))).ToArray();

    /// <summary>
    /// Walk and Read are compared as sequences, so PileRole.All must list the piles in the order of
    /// PileNames, and a model card must print as its name followed by "+" or "-".
    /// </summary>
    private static string[] Read(Table table) =>
        PileRole.All.Select(r => r.NodeName + "=" + string.Join(',', table.Cards(r))).ToArray();

    private static void AssertReadBack(TableFixture t, Table table, string context)
    {
        Assert.True(Walk(t).SequenceEqual(Read(table)), $"{context}: the model reads\n{table}\nbut the tree holds\n{string.Join('|', Walk(t))}");
        Assert.Equal(52, table.CardCount);
        // With 52 cards in all, finding 52 different ones leaves no room for a duplicate or a lost
        // card.
        Assert.Equal(52, Card.All.Count(c => table.Find(c) != null));

        // who may be taken follows from where a card lies and how it faces
        foreach (var role in PileRole.All)
        {
            var pile = t[role.NodeName];
            for (var i = 0; i < pile.ChildCount; i++)
            {
                var playable = CardState.isPlayable(pile.GetChild(i));
                // Foundations are left out of this comparison; only tableau, stock and waste must
                // agree with isPlayable.
                if (role.IsTableau || role.IsStock || role.IsWaste)
                    Assert.True(playable == table.CanTake(role, i), $"{context}: {pile.GetChild(i).Name} in {role} at {i} playable {playable}");
            }
        }
    }

    /// <summary>A recorded move onto a tableau pile or a foundation was allowed on the table before it, and carried its run along whole.</summary>
    private static void AssertLegal(GameType type, Table before, Table after, Move move, string context)
    {
        // Moves to any other pile, such as a draw, are not judged by MayMove here.
        if (!move.To.IsTableau && !move.To.IsFoundation) return;
        var (from, index) = before.Find(move.Card) ?? throw new InvalidOperationException($"{context}: {move.Card} was not on the table");
        Assert.Equal(move.From, from);
        Assert.True(type.MayMove(before, from, index, move.To), $"{context}: {move} was not allowed on\n{before}");

        // The run is the moved card and all above it: taken from index 3 of a six-card pile it is
        // three cards, which must be the last three of the target, in the same order.
        var run = before.Cards(from).Skip(index).Select(c => c.Card).ToArray();
        Assert.Equal(run, after.Cards(move.To).TakeLast(run.Length).Select(c => c.Card));
        if (from.IsTableau)
        {
            var left = before.Cards(from).Take(index).ToList();
            if (move.TurnedUp is { } up)
            {
                // A turned-up card must be the new top of what stayed behind, and face down
                // before. It is flipped in the expected list, so the comparison below covers faces
                // as well as order.
                Assert.Equal(up, left[^1].Card);
                Assert.False(left[^1].FaceUp);
                left[^1] = left[^1] with { FaceUp = true };
            }
            Assert.Equal(left, after.Cards(from));
        }
    }

    public static TheoryData<int, int, string, bool> Games => new()
    {
        // seed, draw mode, game type, whether every action waits for the table to come to rest
        { 21, 1, "NumberReverse", true },
        { 22, 3, "NumberReverse", false },
        { 23, 1, "ColorReverse", false },
        { 24, 3, "ColorReverse", true },
        { 25, 1, "DoubleReverse", true },
        { 26, 3, "DoubleReverse", false },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_random_game_read_back_through_the_model_never_differs_from_the_tree(int seed, int draw, string gameType, bool atRest)
    {
        var t = new TableFixture(seed, p =>
        {
            p.SetInt("Draw", draw);
            p.SetString("GameType", gameType);
        }).Dealt();
        var type = GameType.Named(gameType);
        var random = new Random(seed);
        AssertReadBack(t, TableReader.read(), "dealt");
        var checkedMoves = 0;

        for (var step = 0; step < 400; step++)
        {
            var before = TableReader.read();
            var records = Undo.count;
            var roll = random.Next(100);
            string action;
            // With nothing to undo, a roll below 12 falls through to a draw, so draws then take 35
            // rolls in 100 instead of 23.
            if (roll < 12 && records > 0)
            {
                action = "undo";
                t.Tap(t["UndoButton"], settle: false);
            }
            else if (roll < 35)
            {
                action = "draw";
                t.TapStock(settle: false);
            }
            else
            {
                var cards = Takeable(t);
                if (cards.Count == 0) continue;
                var card = cards[random.Next(cards.Count)];
                if (random.Next(2) == 0)
                {
                    action = $"tap {card.Name}";
                    t.Tap(card, settle: false);
                }
                else
                {
                    var target = Targets[random.Next(Targets.Length)];
                    action = $"drag {card.Name} to {target}";
                    t.Drag(card, Over(t, target));
                }
            }
            // Zero to two frames may leave cards still moving, so the next action lands in the
            // middle of it; the model must match the tree even then.
            if (atRest) t.Settle();
            else t.Tick(random.Next(0, 3));

            var context = $"seed {seed} step {step}, {action}";
            var after = TableReader.read();
            AssertReadBack(t, after, context);
            // An action that is refused adds no record. When exactly one was added, it sits at the
            // old count.
            if (action != "undo" && Undo.count == records + 1)
            {
                AssertLegal(type, before, after, Undo.moveAt(records), context);
                checkedMoves++;
            }
            if (t["GameEndPanel"] == t["Canvas"].LastChild) break;
        }

        // Keeps the test from passing on a game in which hardly any move was judged.
        Assert.True(checkedMoves > 15, $"only {checkedMoves} moves were checked");
        Assert.Empty(t.Runtime.Faults);
    }
}
