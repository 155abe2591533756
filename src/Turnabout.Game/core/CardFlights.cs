using System.Collections;
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Routines;
using Turnabout.Model;

namespace Turnabout.Game;

/// <summary>
/// Card flights: a card is re-parented under its new pile at once, then flies there in steps of
/// 40 units every 0.02 s and settles with a shrink. The routines run on their owner.
/// </summary>
public sealed class CardFlights
{
    private const float Step = 40f, StepSeconds = 0.02f, SettleSeconds = 0.1f;

    private readonly Behaviour owner;

    // One flight steers a card at a time: a second flight for the same card stops the first,
    // or the two would pull it towards different places and leave it hanging in mid-air.
    private readonly Dictionary<Node, Flight> flights = new();

    private sealed class Flight { public Routine? Routine; public Vector3 End; }

    public CardFlights(Behaviour owner) => this.owner = owner;

    /// <summary>Starts a flight built by <see cref="fly"/> on the owner and keeps hold of its routine.</summary>
    public void start(Node card, IEnumerator flight)
    {
        var routine = owner.StartRoutine(flight);
        if (routine.IsRunning && flights.TryGetValue(card, out var f)) f.Routine = routine;
    }

    /// <summary>The flight: re-parents at once (inside the starting call), then steps towards the end position.</summary>
    public IEnumerator fly(Node card, Node targetpile, Vector3 endposition)
    {
        if (flights.TryGetValue(card, out var previous) && previous.Routine != null)
            owner.StopRoutine(previous.Routine);
        var mine = new Flight { End = endposition };
        flights[card] = mine;
        // a card on its way answers no taps or drags: the pointer reaches what lies under it
        CardHits.setFlying(card, true);

        card.SetParent(targetpile);
        // the waste's middle and back lie under its front and are never raised
        if (Piles.roleOf(targetpile) is not { IsWaste: true, Place: not WastePlace.Front })
            targetpile.SetAsLastSibling();

        if (Keys.Animation.Get() != 1)
        {
            card.LocalPosition = endposition;
        }
        else
        {
            while (card.LocalPosition != endposition)
            {
                yield return Wait.Seconds(StepSeconds);
                if (card.IsDestroyed) break;
                // superseded by a newer flight that could not stop this one (its caller started it itself)
                if (!flights.TryGetValue(card, out var newest) || newest != mine) yield break;
                card.LocalPosition = GameplayFunctions.MoveTowards(card.LocalPosition, endposition, Step);
            }
        }

        GameContext.Current.Effects!.cardShrinkCall(card);
        if (card.Parent != targetpile) card.SetAsLastSibling();
        if (flights.TryGetValue(card, out var now) && now == mine)
        {
            flights.Remove(card);
            CardHits.setFlying(card, false);
        }
        yield return Wait.Seconds(SettleSeconds);
    }

    /// <summary>
    /// Where the card comes to rest in its pile: the end of its flight while one steers it, else
    /// where it lies. A card placed on one still flying in must line up with where that one lands.
    /// </summary>
    public Vector3 restPosition(Node card) => flights.TryGetValue(card, out var f) ? f.End : card.LocalPosition;

    /// <summary>Stops the flight steering a card, if any: a card taken hold of follows the pointer alone.</summary>
    public void stop(Node card)
    {
        if (!flights.Remove(card, out var f)) return;
        if (f.Routine != null) owner.StopRoutine(f.Routine);
        CardHits.setFlying(card, false);
    }

    /// <summary>Forgets every flight, for a table whose routines were all stopped at once.</summary>
    public void clear()
    {
        flights.Clear();
        CardHits.clear();
    }

    public bool isFlying(Node card) => flights.ContainsKey(card);

    public int count => flights.Count;
}
