namespace Turnabout.Solver;

/// <summary>
/// A proof of loss without a search: cards in the tableau that can never move again, so never
/// go home. A card is held if it lies face down or is the lowest face-up card of its pile (no run
/// from below can carry it), it cannot start an empty pile, and, with every held card assumed to
/// stay put, one of the cards that must go home before it and both cards it could be laid on lie
/// under held cards. Then the first held card to move would need a card that has not moved
/// from under a held one: none ever moves, and the game cannot be won.
/// </summary>
internal static class Frozen
{
    public static bool Any(RuleTables rules, SolverTable t)
    {
        var pile = new int[Cards.Count];
        var at = new int[Cards.Count];
        var held = new bool[Cards.Count];
        Array.Fill(pile, -1);
        for (var p = 0; p < 7; p++)
            for (var i = 0; i < t.Tableau[p].Count; i++)
            {
                var card = t.Tableau[p][i];
                pile[card] = p;
                at[card] = i;
                held[card] = i <= t.FaceDown[p] && !rules.CanStack(card, -1);
            }

        var highest = new int[7];
        for (var changed = true; changed; )
        {
            changed = false;
            Array.Fill(highest, -1);
            for (var c = 0; c < Cards.Count; c++)
                if (held[c]) highest[pile[c]] = Math.Max(highest[pile[c]], at[c]);
            var anyHeld = false;
            for (var c = 0; c < Cards.Count; c++)
            {
                if (!held[c]) continue;
                if (!Keeps(rules, c, pile, at, highest))
                {
                    held[c] = false;
                    changed = true;
                }
                else anyHeld = true;
            }
            if (!anyHeld) return false;
        }
        return true;
    }

    private static bool Keeps(RuleTables rules, int card, int[] pile, int[] at, int[] highest)
    {
        bool Under(int c) => pile[c] >= 0 && at[c] < highest[pile[c]];
        var suit = Cards.Suit(card);
        var before = false;
        for (var k = 0; k < rules.HomeIndex(card) && !before; k++) before = Under(rules.HomeCard(suit, k));
        if (!before) return false;
        for (var z = 0; z < Cards.Count; z++)
            if (rules.CanStack(card, z) && !Under(z)) return false;
        return true;
    }
}
