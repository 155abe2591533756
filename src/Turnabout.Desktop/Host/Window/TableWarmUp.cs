using Turnabout.Model;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Generic code over the model's own values that the table first reaches in the middle of play,
/// compiled on a worker thread once the first frame is up. The precompiled code cannot hold it,
/// and compiled where first used it cost the deal's first frame a millisecond (the piles' roles)
/// and the win's some four (the record of the won game's moves).
/// </summary>
internal static class TableWarmUp
{
    public static void Start() => HeadStart.OnWorker(() => Run());

    /// <summary>Returns a count made of all it ran, so that none of it is left out.</summary>
    internal static int Run()
    {
        var roles = new Dictionary<string, PileRole> { ["stock"] = default };
        var found = roles.TryGetValue("stock", out _) ? 1 : 0;

        var moves = new List<Move>();
        foreach (var _ in (IEnumerable<Move>)moves) found++;
        moves.Add(default);
        var kept = moves.Take(1).ToList();
        found += moves.Take(0).ToList().Count;
        foreach (var line in kept.Select(m => m.From.ToString())) found += line.Length > 0 ? 1 : 0;
        found += ((ICollection<Move>)kept.ToArray()).Count;
        foreach (var _ in kept) found++;

        // a dictionary's entries gathered into an array of unknown length, past its first few
        found += Enumerable.Range(0, 40).Select(i => new KeyValuePair<string, object>("k", i)).Where(_ => true).ToArray().Length;
        return found;
    }
}
