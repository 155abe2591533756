using System.Text;

namespace Turnabout.EndToEnd.Driver;

/// <summary>Follows the game's state log as it grows; only whole lines count.</summary>
public sealed class StateLogReader
{
    private readonly string path;
    private readonly List<Table> lines = new();
    private readonly StringBuilder partial = new();
    private long offset;

    public StateLogReader(string path) { this.path = path; }

    public IReadOnlyList<Table> Lines => lines;

    public IReadOnlyList<Table> Read()
    {
        if (!File.Exists(path)) return lines;
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (f.Length <= offset) return lines;
        f.Position = offset;
        var bytes = new byte[f.Length - offset];
        f.ReadExactly(bytes);
        offset += bytes.Length;
        // lines are ASCII, so a read that ends mid-line never splits a character
        partial.Append(Encoding.ASCII.GetString(bytes));
        var text = partial.ToString();
        var end = text.LastIndexOf('\n');
        if (end < 0) return lines;
        foreach (var line in text[..end].Split('\n', StringSplitOptions.RemoveEmptyEntries))
            lines.Add(Table.Parse(line.TrimEnd('\r')));
        partial.Clear().Append(text[(end + 1)..]);
        return lines;
    }
}
