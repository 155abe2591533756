namespace Turnabout.Solver;

/// <summary>Where a card lies or goes, as the solver names the piles.</summary>
public enum PlaceKind : byte
{
    Stock,
    Waste,
    Tableau,
    Foundation,
}

/// <summary>A pile: its kind and, for the tableau and the foundations, its index from 0.</summary>
public readonly record struct Place(PlaceKind Kind, int Index = 0)
{
    public static readonly Place Stock = new(PlaceKind.Stock);
    public static readonly Place Waste = new(PlaceKind.Waste);
    public static Place Tableau(int i) => new(PlaceKind.Tableau, i);
    public static Place Foundation(int i) => new(PlaceKind.Foundation, i);

    public override string ToString() => Kind switch
    {
        PlaceKind.Tableau => "tableau " + (Index + 1),
        PlaceKind.Foundation => "foundation " + (Index + 1),
        _ => Kind.ToString().ToLowerInvariant(),
    };
}
