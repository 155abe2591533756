namespace Turnabout.Bench;

/// <summary>The headline figures of the benches run so far, printed as one table at the end of a full run.</summary>
public static class Summary
{
    private static readonly List<(string Figure, string Value)> Rows = new();

    public static void Add(string figure, string value) => Rows.Add((figure, value));

    public static void Print(TextWriter to)
    {
        if (Rows.Count == 0) return;
        var width = Rows.Max(r => r.Figure.Length);
        to.WriteLine();
        to.WriteLine("summary");
        foreach (var (figure, value) in Rows) to.WriteLine($"  {figure.PadRight(width)}  {value}");
    }
}
