using System.Collections;
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Routines;

namespace Turnabout.Game;

/// <summary>
/// The directions of each game type on the home page: its panel, the "don't show again" toggle and
/// the demonstration table that plays the type's rules without end. It keeps to its own nodes and
/// never touches the running game's counters, history, wallet or statistics.
/// </summary>
public sealed class GameplayInstructions : Behaviour
{
    public const float Step = 40f, StepWait = 0.04f;

    public static GameplayInstructions? instance { get => GameContext.Current.Get<GameplayInstructions>(); set => GameContext.Current.Set(value); }

    /// <summary>The home page that deals the game chosen; the scene hands it over.</summary>
    public HomePage home = null!;

    /// <summary>The two cards flying home during the demonstration's last phase.</summary>
    public Node? currentSpade, currentHeart;

    private readonly Dictionary<string, Routine> demos = new();

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The demonstration of that type, while it runs.</summary>
    public Routine? Demo(string gameType) => demos.TryGetValue(gameType, out var r) && r.IsRunning ? r : null;

    public void DirectionsButton(string gameType)
    {
        if (Keys.Directions(gameType).Get() != 1)
        {
            home.loadGame(gameType);
            return;
        }
        Directions(gameType);
        PanelStack.open(gameType + "Instructions");
    }

    public void noShow(string gameType)
    {
        var key = Keys.Directions(gameType);
        var toggle = Tree.Get(gameType + "ShowDirections").Require<Image>();
        if (key.Get() == 1)
        {
            key.Set(0);
            toggle.Sprite = Sprites.Get("settings-on");
        }
        else
        {
            key.Set(1);
            toggle.Sprite = Sprites.Get("settings-off");
        }
    }

    /// <summary>Starts the game of that type from its panel.</summary>
    public void play(string gameType)
    {
        StopDemo(gameType);
        home.loadGame(gameType);
    }

    /// <summary>
    /// Leaves the panel without a game: the demonstration stops and its table goes back to rest,
    /// so nothing hidden keeps the home page busy.
    /// </summary>
    public void closeDirections(string gameType)
    {
        StopDemo(gameType);
        RestTable(gameType);
        PanelStack.close(gameType + "Instructions");
    }

    /// <summary>Deals the demonstration table from its rest layout and starts the demonstration.</summary>
    public void Directions(string gameType)
    {
        var t = DemoNodes.Of(gameType);
        var table = DemoTable.Of(gameType);
        for (var k = 12; k >= 1; k--)
        {
            var x = t.First.GetChild(k);
            var y = t.Second.GetChild(k);
            PutOnPile(x, table.RunCards.Take(2).Any(x.Name.Contains) ? t.Piles[2] : k % 2 == 1 ? t.Piles[0] : t.Piles[1]);
            PutOnPile(y, y.Name.Contains(table.RunCards[2]) ? t.Piles[2] : k % 2 == 1 ? t.Piles[1] : t.Piles[0]);
        }
        PutOnPile(t.First.GetChild(0), t.Piles[3]);
        PutOnPile(t.Second.GetChild(0), t.Piles[4]);
        StopDemo(gameType);
        demos[gameType] = StartRoutine(DirectionsMove(gameType));
    }

    public IEnumerator DirectionsMove(string gameType)
    {
        var t = DemoNodes.Of(gameType);

        foreach (var (from, to) in new[] { (t.Piles[3], t.First), (t.Piles[4], t.Second) })
        {
            var card = from.GetChild(0);
            card.SetParent(to);
            yield return Fly(card, () => Vector3.Zero);
            yield return Wait.Seconds(0.2f);
        }

        while (t.Piles[2].ChildCount > 0)
        {
            t.Piles[0].SetAsLastSibling();
            var card = t.Piles[2].GetChild(0);
            card.SetParent(t.Piles[0]);
            yield return Fly(card, () => StackPlace(t.Piles[0], card));
        }
        yield return Wait.Seconds(0.2f);

        for (var i = 11; i >= 0; i--)
        {
            var (hearts, spades) = i % 2 == 1 ? (t.Piles[0], t.Piles[1]) : (t.Piles[1], t.Piles[0]);
            currentHeart = hearts.GetChild(i);
            currentSpade = spades.GetChild(i);
            t.First.SetAsLastSibling();
            t.Second.SetAsLastSibling();
            currentHeart.SetParent(t.First);
            currentSpade.SetParent(t.Second);
            yield return Fly(currentHeart, () => Vector3.Zero);
            yield return Wait.Seconds(0.1f);
            yield return Fly(currentSpade, () => Vector3.Zero);
        }

        yield return Wait.Seconds(0.3f);
        Directions(gameType);
    }

    /// <summary>Steps a card toward its place, at most <see cref="Step"/> units every <see cref="StepWait"/> s.</summary>
    private static IEnumerator Fly(Node card, Func<Vector3> target)
    {
        while (card.LocalPosition != target())
        {
            yield return Wait.Seconds(StepWait);
            var to = target();
            var gap = to - card.LocalPosition;
            card.LocalPosition = gap.Length() <= Step ? to : card.LocalPosition + Vector3.Normalize(gap) * Step;
        }
    }

    /// <summary>Where the card at its place in a demonstration pile lies: a quarter card below the one before.</summary>
    public static Vector3 StackPlace(Node pile, Node card)
    {
        var n = card.Parent == pile ? card.SiblingIndex + 1 : pile.ChildCount + 1;
        return new Vector3(0, pile.Size.Y / 2 - card.Size.Y / 2 - card.Size.Y / 4 * (n - 1), 0);
    }

    private static void PutOnPile(Node card, Node pile)
    {
        card.SetParent(pile);
        card.LocalPosition = StackPlace(pile, card);
    }

    private void StopDemo(string gameType)
    {
        if (demos.Remove(gameType, out var r)) StopRoutine(r);
        currentHeart = currentSpade = null;
    }

    /// <summary>Puts every card of the type's demonstration back on its foundation, in foundation order.</summary>
    public static void RestTable(string gameType)
    {
        var t = DemoNodes.Of(gameType);
        var table = DemoTable.Of(gameType);
        var cards = t.All.SelectMany(p => p.Children).ToDictionary(c => c.Name);
        foreach (var (pile, suit) in new[] { (t.First, table.FirstSuit), (t.Second, table.SecondSuit) })
            foreach (var name in table.Foundation(suit))
            {
                var card = cards[name];
                card.SetParent(pile);
                card.SetAsLastSibling();
                card.LocalPosition = Vector3.Zero;
                card.LocalRotation = Quaternion.Identity;
            }
    }

    /// <summary>The seven demonstration nodes of one game type.</summary>
    public sealed record DemoNodes(Node[] Piles, Node First, Node Second)
    {
        public IEnumerable<Node> All => Piles.Append(First).Append(Second);

        public static DemoNodes Of(string gameType) => new(
            Enumerable.Range(1, 5).Select(i => Tree.Get(gameType + "Pile" + i)).ToArray(),
            Tree.Get(gameType + "FinalPile1"),
            Tree.Get(gameType + "FinalPile2"));
    }
}
