using System.Collections;
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Routines;

namespace Turnabout.Game;

/// <summary>
/// The card table's central object: the game counters, the shuffle and deal, card flights,
/// the clock and the head-up display.
/// </summary>
public sealed class GameplayFunctions : Behaviour
{
    public static GameplayFunctions GPF = null!;

    public static int coinTotal;
    public static Node publicPile = null!;
    public static bool timergo;
    public static int moves;
    public static int recycles;
    public static bool timerStart;
    public static int score;
    public static float timer;
    public static bool draw3Bonus;

    public List<string> cardDeck = new(CardNames.Deck);
    public List<string> DrawPile = new();
    public List<string> shuffledDeck = new();
    public List<string> RestartDeck = new();

    public string shuffle = "shuffle";
    public string click = "click";

    public Node timerobject = null!, movesobject = null!, coincountobject = null!, scoreobject = null!;

    private Routine? clock;
    // One flight steers a card at a time: a second flight for the same card stops the first,
    // or the two would pull it towards different places and leave it hanging in mid-air.
    private readonly Dictionary<Node, Flight> flights = new();

    private sealed class Flight { public Routine? Routine; public Vector3 End; }

    protected override void Start()
    {
        GPF = this;
        coinTotal = 0;
        moves = 0;
        score = 0;
        timer = 0;
        recycles = 0;
        timergo = false;
        draw3Bonus = true;
        timerStart = false;

        if (Keys.GameType.Get() == Keys.ColorReverse)
            for (var n = 1; n <= 4; n++)
                Tree.Get("FinalPile" + n).Require<Image>().Sprite = Sprites.Get("ace-final-pile");

        publicPile = Tree.Get("Canvas");
        Tree.Get("BackgroundImage").Require<Image>().Sprite = Sprites.Get(Keys.Background.Get());

        while (cardDeck.Count > 0)
        {
            var i = Platform.Random.Range(0, cardDeck.Count);
            var name = cardDeck[i];
            DrawPile.Add(name);
            shuffledDeck.Add(name);
            RestartDeck.Add(name);
            cardDeck.RemoveAt(i);
        }

        var stock = Tree.Get("DrawPile");
        foreach (var name in DrawPile)
        {
            var card = Tree.Get(name);
            CardState.showBack(card);
            card.SetParent(stock);
            card.SetAsLastSibling();
            CardState.setPlayable(card, false);
        }

        StartRoutine(dealCards());
    }

    protected override void Update()
    {
        timerobject.Require<Label>().Text = clockText(timer);
        movesobject.Require<Label>().Text = moves.ToString();
        coincountobject.Require<Label>().Text = coinTotal.ToString();
        scoreobject.Require<Label>().Text = score.ToString();
    }

    /// <summary>Whole minutes, ":", and the seconds within the minute with a leading zero below 10.</summary>
    public static string clockText(float seconds)
    {
        var whole = (int)seconds;
        var s = whole % 60;
        return (whole / 60) + ":" + (s < 10 ? "0" : "") + s;
    }

    // ---- names ----------------------------------------------------------------

    public static string getColor(string card)
    {
        if (card.Contains("heart") || card.Contains("diamond")) return "red";
        if (card.Contains("spade") || card.Contains("club")) return "black";
        return "none";
    }

    public static string getSuit(string card)
    {
        if (card.Contains("heart")) return "H";
        if (card.Contains("diamond")) return "D";
        if (card.Contains("spade")) return "S";
        if (card.Contains("club")) return "C";
        return "none";
    }

    private static readonly string[] RankWords =
        { "ace", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "jack", "queen", "king" };

    public static int getNumber(string card)
    {
        for (var i = 0; i < RankWords.Length; i++)
            if (card.Contains(RankWords[i])) return i + 1;
        return Keys.GameType.Get() == Keys.ColorReverse ? 0 : 14;
    }

    // ---- the deal and the clock -------------------------------------------------

    public IEnumerator dealCards()
    {
        if (Keys.MuteSounds.Get() == 0)
            Tree.Get("Canvas").Require<AudioSource>().PlayOneShot(shuffle, 1f);
        yield return Wait.Seconds(0.5f);
        var stock = Tree.Get("DrawPile");
        for (var r = 1; r <= 7; r++)
        {
            for (var p = 1; p <= 7; p++)
            {
                if (p < r) continue;
                var card = stock.LastChild;
                if (card == null) yield break;
                var pile = Tree.Get("Pile" + p);
                var y = pile.Height / 2 - card.Height / 2 - card.Height / 10 * (r - 1);
                startFlight(card, moveCard(card, pile, new Vector3(0, y, 0)));
                if (p == r)
                {
                    CardState.showFace(card);
                    CardState.setPlayable(card, true);
                }
            }
        }
    }

    public void timerRunCall()
    {
        if (clock is { IsRunning: true }) return;
        clock = StartRoutine(timerrun());
    }

    public IEnumerator timerrun()
    {
        while (timergo)
        {
            yield return Wait.Seconds(1f);
            timer += 1;
            if ((int)timer % 10 == 0)
                score = score >= 2 ? score - 2 : 0;
        }
    }

    /// <summary>The player's first action of a game starts the clock.</summary>
    public static void startClockOnFirstAction()
    {
        if (timerStart) return;
        timerStart = true;
        timergo = true;
        GPF.timerRunCall();
    }

    // ---- flights ------------------------------------------------------------------

    public void moveCardCall(Node currentcard, Node targetpile, Vector3 endposition) =>
        startFlight(currentcard, moveCard(currentcard, targetpile, endposition));

    private void startFlight(Node card, IEnumerator flight)
    {
        var routine = StartRoutine(flight);
        if (routine.IsRunning && flights.TryGetValue(card, out var f)) f.Routine = routine;
    }

    /// <summary>The flight: re-parents at once (inside the starting call), then steps 40 units every 0.02 s.</summary>
    public IEnumerator moveCard(Node currentcard, Node targetpile, Vector3 endposition)
    {
        if (flights.TryGetValue(currentcard, out var previous) && previous.Routine != null)
            StopRoutine(previous.Routine);
        var mine = new Flight { End = endposition };
        flights[currentcard] = mine;

        currentcard.SetParent(targetpile);
        if (targetpile.Name != "PullMid" && targetpile.Name != "PullPile")
            targetpile.SetAsLastSibling();

        if (Keys.Animation.Get() != 1)
        {
            currentcard.LocalPosition = endposition;
        }
        else
        {
            while (currentcard.LocalPosition != endposition)
            {
                yield return Wait.Seconds(0.02f);
                if (currentcard.IsDestroyed) break;
                // superseded by a newer flight that could not stop this one (its caller started it itself)
                if (!flights.TryGetValue(currentcard, out var newest) || newest != mine) yield break;
                currentcard.LocalPosition = MoveTowards(currentcard.LocalPosition, endposition, 40f);
            }
        }

        GameMovements.GM.cardShrinkCall(currentcard);
        if (currentcard.Parent != targetpile) currentcard.SetAsLastSibling();
        if (flights.TryGetValue(currentcard, out var now) && now == mine) flights.Remove(currentcard);
        yield return Wait.Seconds(0.1f);
    }

    /// <summary>
    /// Where the card comes to rest in its pile: the end of its flight while one steers it, else
    /// where it lies. A card placed on one still flying in must line up with where that one lands.
    /// </summary>
    public Vector3 restPosition(Node card) => flights.TryGetValue(card, out var f) ? f.End : card.LocalPosition;

    /// <summary>Stops the flight steering a card, if any: a card taken hold of follows the pointer alone.</summary>
    public void stopFlight(Node card)
    {
        if (!flights.Remove(card, out var f)) return;
        if (f.Routine != null) StopRoutine(f.Routine);
    }

    /// <summary>Cards with a flight still steering them.</summary>
    public bool isFlying(Node card) => flights.ContainsKey(card);

    public int flightsRunning => flights.Count;

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var len = d.Length();
        if (len <= maxStep || len == 0) return to;
        return from + d / len * maxStep;
    }
}
