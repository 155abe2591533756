using Turnabout.Model;
using Turnabout.Solver;

namespace Turnabout.Tests.Solver;

/// <summary>
/// Plays a solver's line on the model's table by the game type's own rules, with none of the
/// search's code: a check of the solver's output that is quick enough for every won deal.
/// </summary>
public static class ModelReferee
{
    private static readonly PileRole[] WastePlaces = [PileRole.WasteBack, PileRole.WasteMiddle, PileRole.WasteFront];

    /// <summary>The table after the line; fails the test at the first step the rules refuse.</summary>
    public static Table Play(GameType type, int draw, Table table, IReadOnlyList<Step> line)
    {
        for (var i = 0; i < line.Count; i++)
        {
            var step = line[i];
            var context = $"step {i + 1} of {line.Count} ({step})";
            if (step.IsStockTap)
            {
                Assert.True(table.StockAndWasteCount > 0, $"{context}: no stock and no waste to tap");
                table = Tap(table, draw);
                continue;
            }
            if (step.From.IsWaste) table = OneWastePile(table);
            var from = step.From.IsWaste ? PileRole.WasteFront : step.From;
            var at = table.Find(step.Card);
            Assert.True(at is { } a && a.Pile == from, $"{context}: the card is not on {step.From}");
            var index = at!.Value.Index;
            Assert.True(type.MayMove(table, from, index, step.To), $"{context}: the rules refuse the move");
            table = table.MoveRun(from, index, step.To);
            if (from.IsTableau && table.Top(from) is { FaceUp: false }) table = table.Turn(from, table.Count(from) - 1, true);
        }
        return table;
    }

    /// <summary>The waste as one pile on its front place, bottom first; only its top card can be taken.</summary>
    private static Table OneWastePile(Table table)
    {
        var waste = WastePlaces.SelectMany(table.Cards).ToArray();
        return table.With(PileRole.WasteBack, []).With(PileRole.WasteMiddle, []).With(PileRole.WasteFront, waste);
    }

    /// <summary>A tap on the stock: the next cards drawn face up onto the waste, or the waste turned over into an empty stock.</summary>
    private static Table Tap(Table table, int draw)
    {
        table = OneWastePile(table);
        var stock = table.Cards(PileRole.Stock);
        var waste = table.Cards(PileRole.WasteFront);
        if (stock.Count == 0)
            return table.With(PileRole.Stock, waste.Reverse().Select(c => c with { FaceUp = false })).With(PileRole.WasteFront, []);
        var n = Math.Min(draw, stock.Count);
        var drawn = stock.Reverse().Take(n).Select(c => c with { FaceUp = true });
        return table.With(PileRole.Stock, stock.Take(stock.Count - n)).With(PileRole.WasteFront, waste.Concat(drawn));
    }
}
