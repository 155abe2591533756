using System.Globalization;
using System.Numerics;

namespace Turnabout.EndToEnd.Driver;

/// <summary>One card of a state-log line: its name, its face, and where it comes to rest (canvas units, y up).</summary>
public sealed record Card(string Name, bool FaceUp, Vector2 At)
{
    /// <summary>
    /// Order matters: Rank is the index plus one, so "six" at index 5 gives 6, and an unknown word
    /// gives 0.
    /// </summary>
    private static readonly string[] RankWords =
        { "ace", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "jack", "queen", "king" };

    /// <summary>1 for an ace up to 13 for a king.</summary>
    public int Rank => Array.IndexOf(RankWords, Name[..Name.IndexOf("-of-", StringComparison.Ordinal)]) + 1;

    /// <summary>
    /// The 4 skips "-of-" itself, so "ten-of-hearts" gives "hearts".
    /// </summary>
    public string Suit => Name[(Name.IndexOf("-of-", StringComparison.Ordinal) + 4)..];

    public bool Red => Suit is "hearts" or "diamonds";

    public override string ToString() => Name + (FaceUp ? "+" : "-");
}

/// <summary>
/// A state-log line read back: "dealt|action FRAME Pile1=card+@x,y,...|...|moves=1 score=0 coins=0 time=0:00 history=1 wallet=0 deal=48213".
/// </summary>
public sealed class Table
{
    /// <summary>
    /// Rules.TapDestination takes the first pile that fits, so the order here and in Foundations
    /// decides where a tap is expected to land.
    /// </summary>
    public static readonly string[] Tableau = { "Pile1", "Pile2", "Pile3", "Pile4", "Pile5", "Pile6", "Pile7" };
    public static readonly string[] Foundations = { "FinalPile1", "FinalPile2", "FinalPile3", "FinalPile4" };

    private readonly Dictionary<string, IReadOnlyList<Card>> piles = new();

    private Table(string line) { Line = line; }

    public string Line { get; }
    public string Kind { get; private set; } = "";
    public long Frame { get; private set; }

    /// <summary>The piles' part of the line, cards, faces and places: equal exactly when the table looks the same.</summary>
    public string Cards { get; private set; } = "";

    public int Moves { get; private set; }
    public int Score { get; private set; }
    public int Coins { get; private set; }
    public string Time { get; private set; } = "";
    public int History { get; private set; }
    public int Wallet { get; private set; }
    /// <summary>The number of the deal on the table; null when the line names none.</summary>
    public int? Deal { get; private set; }

    /// <summary>
    /// Throws KeyNotFoundException for a pile the line did not name; an empty pile that was named
    /// gives an empty list.
    /// </summary>
    public IReadOnlyList<Card> this[string pile] => piles[pile];

    public Card? Top(string pile) => piles[pile].Count > 0 ? piles[pile][^1] : null;

    /// <summary>The pile a card lies in.</summary>
    public string PileOf(string card) =>
        piles.First(p => p.Value.Any(c => c.Name == card)).Key;

    /// <summary>
    /// Throws InvalidOperationException when no pile holds the card, as PileOf does.
    /// </summary>
    public Card Find(string card) => piles.Values.SelectMany(c => c).First(c => c.Name == card);

    public int CardCount => piles.Values.Sum(p => p.Count);

    public static Table Parse(string line)
    {
        var t = new Table(line);
        var parts = line.Split(' ', 3);
        if (parts.Length < 3) throw new FormatException($"not a state-log line: '{line}'");
        t.Kind = parts[0];
        t.Frame = long.Parse(parts[1], CultureInfo.InvariantCulture);
        var fields = parts[2].Split('|');
        t.Cards = string.Join('|', fields[..^1]);
        foreach (var field in fields[..^1])
        {
            var eq = field.IndexOf('=');
            var cards = new List<Card>();
            foreach (var token in field[(eq + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                // "name+@x" and "y" arrive as two tokens: the position's comma splits them
                if (!token.Contains('@'))
                {
                    var last = cards[^1];
                    cards[^1] = last with { At = last.At with { Y = float.Parse(token, CultureInfo.InvariantCulture) } };
                    continue;
                }
                var at = token.IndexOf('@');
                var face = token[at - 1];
                if (face is not ('+' or '-')) throw new FormatException($"card without a face in '{token}'");
                cards.Add(new Card(token[..(at - 1)], face == '+', new Vector2(float.Parse(token[(at + 1)..], CultureInfo.InvariantCulture), 0)));
            }
            t.piles[field[..eq]] = cards;
        }
        foreach (var pair in fields[^1].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            switch (kv[0])
            {
                case "moves": t.Moves = int.Parse(kv[1], CultureInfo.InvariantCulture); break;
                case "score": t.Score = int.Parse(kv[1], CultureInfo.InvariantCulture); break;
                case "coins": t.Coins = int.Parse(kv[1], CultureInfo.InvariantCulture); break;
                case "time": t.Time = kv[1]; break;
                case "history": t.History = int.Parse(kv[1], CultureInfo.InvariantCulture); break;
                case "wallet": t.Wallet = int.Parse(kv[1], CultureInfo.InvariantCulture); break;
                case "deal": t.Deal = int.Parse(kv[1], CultureInfo.InvariantCulture); break;
            }
        }
        return t;
    }

    /// <summary>
    /// Serves failure messages such as MousePlayer's: cards show name and face but not position.
    /// </summary>
    public override string ToString() => $"{Kind} {Frame}: " + string.Join(" | ",
        piles.Select(p => $"{p.Key}: {string.Join(' ', p.Value)}")) + $" | moves={Moves} history={History} wallet={Wallet}";
}
