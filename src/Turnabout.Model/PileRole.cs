namespace Turnabout.Model;

/// <summary>
/// What a pile is on the table: the stock, one of the waste's three places, tableau pile 1 to 7
/// or foundation 1 to 4. Each role has one node name ("DrawPile", "PullTop", "Pile3", "FinalPile2", …).
/// </summary>
public readonly record struct PileRole
{
    public const int TableauCount = 7;
    public const int FoundationCount = 4;
    /// <summary>Every pile of the table: seven tableau piles, four foundations, the stock and three waste places.</summary>
    public const int Count = TableauCount + FoundationCount + 1 + 3;

    private PileRole(PileKind kind, int number)
    {
        Kind = kind;
        Number = number;
    }

    public PileKind Kind { get; }

    /// <summary>1 to 7 for a tableau pile, 1 to 4 for a foundation, the <see cref="WastePlace"/> for the waste, 1 for the stock.</summary>
    public int Number { get; }

    public static PileRole Stock { get; } = new(PileKind.Stock, 1);
    public static PileRole WasteFront { get; } = new(PileKind.Waste, (int)WastePlace.Front);
    public static PileRole WasteMiddle { get; } = new(PileKind.Waste, (int)WastePlace.Middle);
    public static PileRole WasteBack { get; } = new(PileKind.Waste, (int)WastePlace.Back);

    public static PileRole Waste(WastePlace place) => new(PileKind.Waste, (int)place);

    public static PileRole Tableau(int n) =>
        n is >= 1 and <= TableauCount ? new(PileKind.Tableau, n) : throw new ArgumentOutOfRangeException(nameof(n), n, "tableau piles are 1 to 7");

    public static PileRole Foundation(int n) =>
        n is >= 1 and <= FoundationCount ? new(PileKind.Foundation, n) : throw new ArgumentOutOfRangeException(nameof(n), n, "foundations are 1 to 4");

    public bool IsStock => Kind == PileKind.Stock;
    public bool IsWaste => Kind == PileKind.Waste;
    public bool IsTableau => Kind == PileKind.Tableau;
    public bool IsFoundation => Kind == PileKind.Foundation;

    public WastePlace Place => IsWaste ? (WastePlace)Number : throw new InvalidOperationException($"{this} is no waste place");

    /// <summary>0 to 14 in the order of <see cref="All"/>: a dense key for arrays indexed by pile.</summary>
    public int Index => Kind switch
    {
        PileKind.Tableau => Number - 1,
        PileKind.Foundation => TableauCount + Number - 1,
        PileKind.Stock => TableauCount + FoundationCount,
        // back, middle, front: the order the table's text has always listed them in
        _ => TableauCount + FoundationCount + 1 + (3 - Number),
    };

    /// <summary>Tableau 1-7, foundations 1-4, the stock, then the waste's back, middle and front places.</summary>
    public static IReadOnlyList<PileRole> All { get; } = BuildAll();

    public static IReadOnlyList<PileRole> Tableaus { get; } = All.Where(r => r.IsTableau).ToArray();
    public static IReadOnlyList<PileRole> Foundations { get; } = All.Where(r => r.IsFoundation).ToArray();

    public static PileRole FromIndex(int index) => All[index];

    /// <summary>The name of the pile's node.</summary>
    public string NodeName => NodeNames[Index];

    public override string ToString() => NodeName;

    /// <summary>The role of the pile node of that name; false for any other name ("Canvas", a card).</summary>
    public static bool TryParse(string? nodeName, out PileRole role)
    {
        if (nodeName != null && ByName.TryGetValue(nodeName, out role)) return true;
        role = default;
        return false;
    }

    public static PileRole Parse(string nodeName) =>
        TryParse(nodeName, out var role) ? role : throw new FormatException($"not a pile name: \"{nodeName}\"");

    private static readonly string[] NodeNames = BuildNames();
    private static readonly Dictionary<string, PileRole> ByName = BuildByName();

    private static PileRole[] BuildAll()
    {
        var all = new List<PileRole>(Count);
        for (var n = 1; n <= TableauCount; n++) all.Add(new(PileKind.Tableau, n));
        for (var n = 1; n <= FoundationCount; n++) all.Add(new(PileKind.Foundation, n));
        all.Add(Stock);
        all.Add(WasteBack);
        all.Add(WasteMiddle);
        all.Add(WasteFront);
        return all.ToArray();
    }

    private static string[] BuildNames() => All.Select(r => r.Kind switch
    {
        PileKind.Tableau => "Pile" + r.Number,
        PileKind.Foundation => "FinalPile" + r.Number,
        PileKind.Stock => "DrawPile",
        _ => (WastePlace)r.Number switch
        {
            WastePlace.Front => "PullTop",
            WastePlace.Middle => "PullMid",
            _ => "PullPile",
        },
    }).ToArray();

    private static Dictionary<string, PileRole> BuildByName() => All.ToDictionary(r => NodeNames[r.Index], StringComparer.Ordinal);
}
