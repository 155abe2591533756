using Turnabout.Model;

namespace Turnabout.Solver;

/// <summary>
/// One action of a line as the player makes it: a tap on the stock (a draw or, on an empty
/// stock, turning the waste over), or a card moved with every card above it from one pile to
/// another (a waste card always from the waste's front).
/// </summary>
public readonly record struct Step(bool IsStockTap, Card Card, PileRole From, PileRole To)
{
    public static readonly Step StockTap = new(true, default, PileRole.Stock, PileRole.WasteFront);

    public static Step Move(Card card, PileRole from, PileRole to) => new(false, card, from, to);

    public override string ToString() => IsStockTap ? "stock" : $"{Card} {From} -> {To}";
}
