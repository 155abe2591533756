using System.Collections;
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Routines;
using Turnabout.Model;

namespace Turnabout.Game;

/// <summary>
/// The card table's central object: the game counters, the shuffle and deal, card flights,
/// the clock and the head-up display.
/// </summary>
public sealed class GameplayFunctions : Behaviour
{
    public static GameplayFunctions GPF { get => GameContext.Current.Functions!; set => GameContext.Current.Functions = value; }

    /// <summary>The pile the pointer entered last: where a drop lands.</summary>
    public static Node publicPile { get => table.PointerPile!; set => table.PointerPile = value; }

    /// <summary>The game on this table; the scene builds it with the nodes that show it.</summary>
    public TableSession session = null!;

    /// <summary>The session of the table built last; before any, one that no table shows.</summary>
    public static TableSession table
    {
        get
        {
            var c = GameContext.Current;
            return c.Functions?.session ?? c.NoTable;
        }
    }

    // the names the rest of the game knows the counters by, read from the table's session

    public static int coinTotal { get => table.Coins; set => table.Coins = value; }
    public static bool timergo { get => table.ClockRunning; set => table.ClockRunning = value; }
    public static int moves { get => table.Moves; set => table.Moves = value; }
    public static int recycles { get => table.Recycles; set => table.Recycles = value; }
    public static bool timerStart { get => table.ClockStarted; set => table.ClockStarted = value; }
    public static int score { get => table.Score; set => table.Score = value; }
    public static float timer { get => table.Clock; set => table.Clock = value; }
    public static bool draw3Bonus { get => table.Draw3Bonus; set => table.Draw3Bonus = value; }

    public List<string> cardDeck => session.CardDeck;
    public List<string> DrawPile => session.DrawOrder;
    public List<string> shuffledDeck => session.ShuffledDeck;
    public List<string> RestartDeck => session.RestartDeck;

    public string shuffle = "shuffle";
    public string click = "click";

    public Node timerobject = null!, movesobject = null!, coincountobject = null!, scoreobject = null!;

    private Routine? clock;

    protected override void Start()
    {
        GPF = this;
        CardHits.clear();

        if (Piles.gameType.FoundationBase == Rank.Ace)
            foreach (var f in PileRole.Foundations)
                Piles.node(f).Require<Image>().Sprite = Sprites.Get("ace-final-pile");

        publicPile = Piles.canvas;
        Tree.Get("BackgroundImage").Require<Image>().Sprite = Sprites.Get(Keys.Background.Get());

        // with winnable deals only, the shuffle waits until the solver has picked one
        if (WinnableDeals.holdsDeal(this)) return;
        deal(DealNumbers.next());
    }

    /// <summary>Shuffles and deals the deal of this number.</summary>
    public void deal(int number)
    {
        session.DealNumber = number;
        shuffleAndDeal(DealNumbers.IndexBelow(number));
    }

    /// <summary>The shuffle, the stock laid face down and the deal: each card drawn at the index <paramref name="indexBelow"/> gives for the cards left.</summary>
    public void shuffleAndDeal(Func<int, int> indexBelow)
    {
        while (cardDeck.Count > 0)
        {
            var i = indexBelow(cardDeck.Count);
            var name = cardDeck[i];
            DrawPile.Add(name);
            shuffledDeck.Add(name);
            RestartDeck.Add(name);
            cardDeck.RemoveAt(i);
        }

        var stock = Piles.stock;
        foreach (var name in DrawPile)
        {
            var card = Tree.Get(name);
            CardState.showBack(card);
            card.SetParent(stock);
            card.SetAsLastSibling();
            CardState.setPlayable(card, false);
        }

        deal();
    }

    private Routine? dealRoutine;

    /// <summary>Deals the stock out onto the seven piles, after the shuffle's half second.</summary>
    public void deal() => dealRoutine = StartRoutine(dealCards());

    /// <summary>
    /// The deal is under way and its cards still lie on the stock, waiting to fly: the stock takes
    /// no tap (a card drawn then would change the deal). Stopped with the table's routines (a game
    /// laid out from a save, a staged end), it is over.
    /// </summary>
    public bool dealing => dealRoutine is { IsRunning: true };

    // What the labels were last given: a frame that changes no counter writes no text, unless
    // something else wrote over a label meanwhile.
    private (int Seconds, int Moves, int Coins, int Score)? shown;
    private readonly string?[] written = new string?[4];

    protected override void Update()
    {
        var now = ((int)timer, moves, coinTotal, score);
        var labels = (timerobject.Require<Label>(), movesobject.Require<Label>(), coincountobject.Require<Label>(), scoreobject.Require<Label>());
        if (shown == now && ReferenceEquals(labels.Item1.Text, written[0]) && ReferenceEquals(labels.Item2.Text, written[1])
            && ReferenceEquals(labels.Item3.Text, written[2]) && ReferenceEquals(labels.Item4.Text, written[3]))
            return;
        shown = now;
        labels.Item1.Text = clockText(timer);
        labels.Item2.Text = moves.ToString();
        labels.Item3.Text = coinTotal.ToString();
        labels.Item4.Text = score.ToString();
        // a label keeps its own string when given an equal one
        (written[0], written[1], written[2], written[3]) = (labels.Item1.Text, labels.Item2.Text, labels.Item3.Text, labels.Item4.Text);
    }

    /// <summary>Whole minutes, ":", and the seconds within the minute with a leading zero below 10.</summary>
    public static string clockText(float seconds)
    {
        var whole = (int)seconds;
        var s = whole % 60;
        return (whole / 60) + ":" + (s < 10 ? "0" : "") + s;
    }

    // ---- names ----------------------------------------------------------------

    /// <summary>"red" or "black" for a card name; "none" for any other name.</summary>
    public static string getColor(string card) => Card.TryParse(card, out var c) ? Words.Of(c.Colour) : "none";

    /// <summary>"S", "C", "H" or "D" for a card name; "none" for any other name.</summary>
    public static string getSuit(string card) => Card.TryParse(card, out var c) ? Words.Letter(c.Suit) : "none";

    /// <summary>1 to 13 for a card name; any other name (the empty-pile sentinel) reads as 0 under ColorReverse, 14 otherwise.</summary>
    public static int getNumber(string card)
    {
        if (Card.TryParse(card, out var c)) return (int)c.Rank;
        return Piles.gameType == GameType.ColorReverse ? 0 : 14;
    }

    // ---- the deal and the clock -------------------------------------------------

    // the deal's order, card by card off the top of the stock: row r goes to piles r to 7, its first card face up
    private static readonly (int Row, int Pile)[] DealOrder =
        Enumerable.Range(1, PileRole.TableauCount)
            .SelectMany(r => Enumerable.Range(r, PileRole.TableauCount - r + 1).Select(p => (r, p))).ToArray();

    public IEnumerator dealCards()
    {
        if (Keys.MuteSounds.Get() == 0)
            Piles.canvas.Require<AudioSource>().PlayOneShot(shuffle, 1f);
        var stock = Piles.stock;
        // the seven cards it turns up are shown in its first moving frame: asked for while the shuffle sounds
        for (var i = 0; i < DealOrder.Length; i++)
            if (DealOrder[i].Row == DealOrder[i].Pile && stock.ChildCount - 1 - i is var c and >= 0)
                Runtime.Current.Sprites.WantSoon(Sprites.Get(stock.GetChild(c).Name));
        yield return Wait.Seconds(0.5f);
        foreach (var (r, p) in DealOrder)
        {
            var card = stock.LastChild;
            if (card == null) yield break;
            var pile = Piles.tableau(p);
            // every card dealt but the last lies face down
            var y = Fan.first(pile, card.Height) - Fan.belowFaceDown(card.Height) * (r - 1);
            flights.start(card, moveCard(card, pile, new Vector3(0, y, 0)));
            if (p == r)
            {
                CardState.showFace(card);
                CardState.setPlayable(card, true);
            }
        }
    }

    /// <summary>Deals this game again from the same shuffle, in the scene as it stands.</summary>
    public void restartGame() => RestartDeal.run(this);

    /// <summary>Stops the clock loop, the deal and every flight of the game being left.</summary>
    public void abandonRoutines()
    {
        StopAllRoutines();
        clock = null;
        flights.clear();
    }

    /// <summary>
    /// The game is over: the clock stops where it stands. A pause lets the second being waited
    /// out count; an end must not, or the top bar would show a second more than the results.
    /// </summary>
    public void stopClockForGood()
    {
        timergo = false;
        StopRoutine(clock);
        clock = null;
    }

    public void timerRunCall()
    {
        if (clock is { IsRunning: true }) return;
        clock = StartRoutine(timerrun());
        clock.IsBackground = true; // the clock alone never keeps the table from being at rest
    }

    /// <summary>The clock stops here: 99:59:59, far beyond any game, and still a clock the head-up display can show.</summary>
    public const float MaxClock = 100 * 3600 - 1;

    public IEnumerator timerrun()
    {
        while (timergo)
        {
            yield return Wait.Seconds(1f);
            if (timer < MaxClock) timer += 1;
            if ((int)timer % 10 == 0)
                score = score >= 2 ? score - 2 : 0;
        }
    }

    /// <summary>The player's first action of a game starts the clock.</summary>
    public static void startClockOnFirstAction()
    {
        // a game played back keeps no time
        if (timerStart || GameReplay.watching) return;
        timerStart = true;
        timergo = true;
        GPF.timerRunCall();
    }

    // ---- flights ------------------------------------------------------------------

    private CardFlights? cardFlights;
    /// <summary>The flights of this table's cards, run on this object.</summary>
    public CardFlights flights => cardFlights ??= new CardFlights(this);

    public void moveCardCall(Node currentcard, Node targetpile, Vector3 endposition)
    {
        var from = currentcard.Parent;
        flights.start(currentcard, moveCard(currentcard, targetpile, endposition));
        TableFit.afterMove(from, targetpile);
    }

    /// <summary>The flight routine, not started: the caller starts it (the deal through <see cref="CardFlights.start"/>).</summary>
    public IEnumerator moveCard(Node currentcard, Node targetpile, Vector3 endposition) =>
        flights.fly(currentcard, targetpile, endposition);

    /// <summary>Where the card comes to rest in its pile: the end of its flight while one steers it, else where it lies.</summary>
    public Vector3 restPosition(Node card) => flights.restPosition(card);

    /// <summary>Stops the flight steering a card, if any: a card taken hold of follows the pointer alone.</summary>
    public void stopFlight(Node card) => flights.stop(card);


    /// <summary>Cards with a flight still steering them.</summary>
    public bool isFlying(Node card) => flights.isFlying(card);

    public int flightsRunning => flights.count;

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var len = d.Length();
        if (len <= maxStep || len == 0) return to;
        return from + d / len * maxStep;
    }
}
