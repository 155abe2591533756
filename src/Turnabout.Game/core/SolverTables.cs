using Turnabout.Engine;
using Turnabout.Solver;

namespace Turnabout.Game;

/// <summary>The table as the solver reads it, and the solver's cards and piles as the table names them.</summary>
public static class SolverTables
{
    public static int Card(string name)
    {
        var parts = name.Split("-of-");
        var rank = parts.Length == 2 ? Array.IndexOf(CardNames.Ranks, parts[0]) : -1;
        var suit = parts.Length == 2 ? Array.IndexOf(CardNames.Suits, parts[1]) : -1;
        if (rank < 0 || suit < 0) throw new ArgumentException($"'{name}' names no card");
        return Cards.Of(rank + 1, suit);
    }

    public static string Name(int card) => CardNames.Ranks[Cards.Rank(card) - 1] + "-of-" + CardNames.Suits[Cards.Suit(card)];

    public static string PileName(Place place) => place.Kind switch
    {
        PlaceKind.Tableau => "Pile" + (place.Index + 1),
        PlaceKind.Foundation => "FinalPile" + (place.Index + 1),
        PlaceKind.Stock => "DrawPile",
        _ => "PullTop",
    };

    /// <summary>The table as it lies now, face-down cards included.</summary>
    public static SolverTable Read()
    {
        var t = new SolverTable();
        for (var p = 0; p < 7; p++)
        {
            foreach (var card in Tree.Get("Pile" + (p + 1)).Children)
            {
                if (CardState.isFaceDown(card)) t.FaceDown[p]++;
                t.Tableau[p].Add(Card(card.Name));
            }
        }
        for (var f = 0; f < 4; f++)
            foreach (var card in Tree.Get("FinalPile" + (f + 1)).Children) t.Foundations[f].Add(Card(card.Name));
        foreach (var card in Tree.Get("DrawPile").Children) t.Stock.Add(Card(card.Name));
        foreach (var pile in new[] { "PullPile", "PullMid", "PullTop" })
            foreach (var card in Tree.Get(pile).Children) t.Waste.Add(Card(card.Name));
        return t;
    }

    /// <summary>A solver for the game type and draw mode stored now.</summary>
    public static Solver.Solver ForStoredGame(SolverBudget? budget = null) =>
        new(Rules.For(Keys.GameType.Get()), Keys.Draw.Get() == 3 ? 3 : 1, budget);
}
