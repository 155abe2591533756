using System.Globalization;

namespace Turnabout.Bench;

/// <summary>
/// A bench's "--name value" arguments. Each bench names the ones it takes as "name:kind",
/// kind being count (a whole number above 0), seconds (a number above 0), or anything else
/// for a non-empty word (path, text).
/// </summary>
public sealed class Flags
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>The flags, or null after saying on stderr what is wrong.</summary>
    public static Flags? Parse(string bench, IReadOnlyList<string> args, params string[] takes)
    {
        var kinds = takes.Select(t => t.Split(':')).ToDictionary(p => "--" + p[0], p => p[1], StringComparer.Ordinal);
        var flags = new Flags();
        var usage = string.Join(", ", takes.Select(t => $"--{t.Split(':')[0]} {t.Split(':')[1].ToUpperInvariant()}"));
        for (var i = 0; i < args.Count; i++)
        {
            if (!kinds.TryGetValue(args[i], out var kind) || i + 1 >= args.Count)
            {
                Console.Error.WriteLine($"{bench}: cannot use '{args[i]}' (takes {usage})");
                return null;
            }
            var value = args[++i];
            var good = kind switch
            {
                "count" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0,
                "seconds" => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && !double.IsInfinity(s),
                _ => value.Length > 0,
            };
            if (!good)
            {
                Console.Error.WriteLine($"{bench}: {args[i - 1]} takes a {kind}, not '{value}'");
                return null;
            }
            flags.values[args[i - 1][2..]] = value;
        }
        return flags;
    }

    public int Count(string name, int fallback) =>
        values.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

    public double Seconds(string name, double fallback) =>
        values.TryGetValue(name, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : fallback;

    public string? Text(string name) => values.GetValueOrDefault(name);
}
