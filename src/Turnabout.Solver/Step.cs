namespace Turnabout.Solver;

/// <summary>
/// One action of a line as the player makes it: a tap on the stock (a draw or, on an empty
/// stock, turning the waste over), or a card moved with every card above it from one pile to
/// another.
/// </summary>
public readonly record struct Step(bool IsStockTap, int Card, Place From, Place To)
{
    public static readonly Step StockTap = new(true, -1, Place.Stock, Place.Waste);

    public static Step Move(int card, Place from, Place to) => new(false, card, from, to);

    public override string ToString() => IsStockTap ? "stock" : $"{Cards.Code(Card)} {From} -> {To}";
}
