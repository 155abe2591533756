namespace Turnabout.EndToEnd.Driver;

/// <summary>
/// Plays with the mouse the way a patient player taps, reading the table from the state log:
/// home what can go home, free face-down cards, bring the waste into play, otherwise draw;
/// once the tableau is all face up, press the finish button. Every tap is checked: the card
/// must land where the rules send it.
/// </summary>
public sealed class MousePlayer
{
    private readonly GameSession game;
    private readonly Rules rules;

    public MousePlayer(GameSession game)
    {
        this.game = game;
        rules = game.Rules;
    }

    public int Taps { get; private set; }

    /// <summary>Plays from the table given until the finish button is pressed (true) or a whole turn of the stock brings nothing (false).</summary>
    public bool Play(Table table, int maxActions = 1000)
    {
        var idleDraws = 0;
        for (var i = 0; i < maxActions; i++)
        {
            if (FinishOffered(table))
            {
                game.Click(GameSession.AutoCompleteButton);
                Taps++;
                return true;
            }
            var drew = NextCard(table) == null;
            var wasteAndStock = table["DrawPile"].Count + table["PullTop"].Count + table["PullMid"].Count + table["PullPile"].Count;
            if (drew && ++idleDraws > wasteAndStock + 2) return false;
            if (!drew) idleDraws = 0;
            table = Step(table);
        }
        return false;
    }

    /// <summary>Offered once no tableau card lies face down (with one-card draws, whatever the stock holds).</summary>
    public static bool FinishOffered(Table t) => Table.Tableau.All(p => t[p].All(c => c.FaceUp));

    /// <summary>One tap: the card chosen, or the stock when there is none; returns the table after it, at rest.</summary>
    public Table Step(Table table) => NextCard(table) is { } card ? TapCard(table, card) : Draw(table);

    private Table TapCard(Table before, Card card)
    {
        var from = before.PileOf(card.Name);
        var to = rules.TapDestination(before, card)!;
        var after = game.Tap(card);
        Taps++;
        var pile = after[to];
        Assert.True(pile.Any(c => c.Name == card.Name),
            $"tap {Taps}: {card.Name} should have gone from {from} to {to}\nbefore: {before}\nafter:  {after}");
        Assert.Equal(before.Moves + 1, after.Moves);
        return after;
    }

    private Table Draw(Table before)
    {
        var after = game.Tap(GameSession.Stock);
        Taps++;
        if (before["DrawPile"].Count > 0)
            Assert.True(after.Top("PullTop")?.Name == before["DrawPile"][^1].Name,
                $"tap {Taps}: the stock's top card should be on the waste\nbefore: {before}\nafter:  {after}");
        else
            Assert.True(after["DrawPile"].Count > 0 || before.Top("PullTop") == null,
                $"tap {Taps}: the waste should have gone back onto the stock\nbefore: {before}\nafter:  {after}");
        return after;
    }

    /// <summary>The card to tap next, or null when only a draw is left.</summary>
    public Card? NextCard(Table t)
    {
        // 1. anything that goes home
        foreach (var source in TopSources())
        {
            var top = t.Top(source);
            if (top == null || !top.FaceUp) continue;
            if (Table.Foundations.Any(f => rules.Foundation(top, t.Top(f)))) return top;
        }
        // 2. a tableau run whose move turns up a face-down card
        foreach (var p in Table.Tableau)
        {
            var pile = t[p];
            var first = pile.FirstOrDefault(c => c.FaceUp);
            if (first == null || pile[0] == first) continue;
            if (FitsTableau(t, first, p)) return first;
        }
        // 3. the waste's card into the tableau
        var waste = t.Top("PullTop");
        if (waste != null && FitsTableau(t, waste, "PullTop")) return waste;
        return null;
    }

    private static IEnumerable<string> TopSources() => Table.Tableau.Prepend("PullTop");

    private bool FitsTableau(Table t, Card card, string own) =>
        Table.Tableau.Any(p => p != own && rules.Tableau(card, t.Top(p)));
}
