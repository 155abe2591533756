using Turnabout.Engine.Nodes;
using Turnabout.Game;

namespace Turnabout.Tests.Game;

/// <summary>
/// Plays a game the way a patient player taps: home what can go home, free face-down cards,
/// bring the waste into play, otherwise draw. Every action is a real tap through the pointer.
/// </summary>
public sealed class GreedyPlayer
{
    private readonly TableFixture t;
    public GreedyPlayer(TableFixture table) { t = table; }

    public int Taps { get; private set; }

    /// <summary>Plays until the game is won (true) or no progress is made for a whole turn of the stock.</summary>
    public bool Play(int maxActions = 2000)
    {
        var idleDraws = 0;
        for (var i = 0; i < maxActions; i++)
        {
            if (t["GameEndPanel"].SiblingIndex == t["GameEndPanel"].Parent!.ChildCount - 1) return true;
            var auto = t["AutoComplete"];
            if (auto.Require<Button>().Enabled)
            {
                t.Tap(auto);
                t.Run(30);
                t.Settle();
                return Won();
            }
            var card = NextCard();
            if (card != null)
            {
                t.Tap(card);
                Taps++;
                idleDraws = 0;
                continue;
            }
            var wasteAndStock = t["DrawPile"].ChildCount + t["PullTop"].ChildCount + t["PullMid"].ChildCount + t["PullPile"].ChildCount;
            if (++idleDraws > wasteAndStock + 2) return Won();
            t.Tap(t["DrawPile"]);
            Taps++;
        }
        return Won();
    }

    private bool Won() => Keys.Stat(Keys.GamesDraw).Get() > 0;

    /// <summary>The card to tap next, or null when only a draw is left.</summary>
    public Node? NextCard()
    {
        // 1. anything that goes home
        foreach (var pileName in TopSources())
        {
            var top = t[pileName].LastChild;
            if (top == null || !CardState.isPlayable(top)) continue;
            for (var f = 1; f <= 4; f++)
                if (PileCompare.finalpilecompare(1, top.Name, CardState.topOf(t["FinalPile" + f]).Name)) return top;
        }
        // 2. a tableau run whose move turns up a face-down card or frees a pile for a starting card
        for (var p = 1; p <= 7; p++)
        {
            var pile = t["Pile" + p];
            var first = FirstFaceUp(pile);
            if (first == null) continue;
            var uncovers = first.SiblingIndex > 0;
            if (!uncovers) continue;
            if (FitsTableau(first, pile)) return first;
        }
        // 3. the waste's card into the tableau
        var waste = t["PullTop"].LastChild;
        if (waste != null && FitsTableau(waste, t["PullTop"])) return waste;
        // 4. a pile's whole face-up stack onto another pile when that empties a pile and a starting card waits
        return null;
    }

    private static IEnumerable<string> TopSources()
    {
        yield return "PullTop";
        for (var p = 1; p <= 7; p++) yield return "Pile" + p;
    }

    private static Node? FirstFaceUp(Node pile)
    {
        foreach (var c in pile.Children)
            if (!CardState.isFaceDown(c)) return c;
        return null;
    }

    private bool FitsTableau(Node card, Node own)
    {
        for (var p = 1; p <= 7; p++)
        {
            var pile = t["Pile" + p];
            if (pile == own) continue;
            if (PileCompare.regularpilecompare(card.Name, CardState.topOf(pile).Name)) return true;
        }
        return false;
    }
}
