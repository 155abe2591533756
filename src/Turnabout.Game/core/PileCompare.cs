using System.Collections;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Routines;
using Turnabout.Model;

namespace Turnabout.Game;

/// <summary>
/// The rule book asked by name, the win check and auto-complete. The rules themselves are the
/// game type's (<see cref="GameType"/>); the win is <see cref="GameWin"/>'s, the finishing
/// routine <see cref="AutoComplete"/>'s. This class keeps their names and the routine's owner.
/// </summary>
public sealed class PileCompare : Behaviour
{
    public static PileCompare PC { get => GameContext.Current.Compare!; set => GameContext.Current.Compare = value; }
    public static Node pulltop => Waste.front;
    public static Node pullmid => Waste.middle;
    public static Node pullpile => Waste.back;
    public static Node drawPile => Piles.stock;

    public Node? topCard;
    public Node? secondCard, thirdCard;

    private Routine? autoRoutine;

    /// <summary>True while auto-complete is moving cards.</summary>
    public bool autocompleteRunning => autoRoutine is { IsRunning: true };

    protected override void Start()
    {
        PC = this;
    }

    // ---- placement rules ------------------------------------------------------------

    /// <summary>Whether <paramref name="pullCard"/>, with <paramref name="cardCount"/> − 1 cards above it, may go on a foundation topped by <paramref name="pileCard"/> ("Canvas" when empty).</summary>
    public static bool finalpilecompare(int cardCount, string pullCard, string pileCard) =>
        Card.TryParse(pullCard, out var card) && Piles.gameType.MayGoOnFoundation(card, cardOrEmpty(pileCard), cardCount);

    /// <summary>Whether <paramref name="pullCard"/> may go on a tableau pile topped by <paramref name="pileCard"/> ("Canvas" when empty).</summary>
    public static bool regularpilecompare(string pullCard, string pileCard) =>
        Card.TryParse(pullCard, out var card) && Piles.gameType.MayGoOnTableau(card, cardOrEmpty(pileCard));

    // any name that is no card's stands for an empty pile, as the sentinel does
    private static Card? cardOrEmpty(string name) => Card.TryParse(name, out var card) ? card : null;

    // ---- win --------------------------------------------------------------------------

    public static void gamewincheck() => GameWin.check(TableReader.read());

    /// <summary>Foundations holding all 13 cards of their suit.</summary>
    public static int completeFoundations() => TableReader.read().CompleteFoundations;

    /// <summary>Whether any tableau pile still holds a face-down card.</summary>
    public static bool tableauHasFaceDown() => TableReader.read().TableauHasFaceDown;

    // ---- auto-complete ------------------------------------------------------------------

    public static void autocompletecheck() => AutoComplete.offerIfFinishable(TableReader.read());

    /// <summary>Offers or withdraws the "AutoComplete" button (its image and its button together).</summary>
    public static void setAutoCompleteOffered(bool offered) => AutoComplete.setOffered(offered);

    public void autocompleteCall()
    {
        if (autocompleteRunning) return;
        GameplayFunctions.table.FinishFrom ??= GameplayFunctions.table.History.Count;
        Tree.Get("AutoComplete").Require<Button>().Enabled = false;
        autoRoutine = StartRoutine(autocomplete());
    }

    /// <summary>Stops a running auto-complete so it never moves the cards of a new deal.</summary>
    public void stopAutocomplete()
    {
        StopRoutine(autoRoutine);
        autoRoutine = null;
    }

    public IEnumerator autocomplete() => AutoComplete.run(this);

    public void autocompletedrawCard() => AutoComplete.drawOne(this);
}
