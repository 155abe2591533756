using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Turnabout.Engine;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Model;

namespace Turnabout.Game;

/// <summary>One game counted: when, what was dealt, how it ended; a won game keeps its moves to be watched again.</summary>
public sealed record PlayedGame(DateOnly Date, string Type, int Draw, int? Deal, bool Won, int Moves, int Seconds, int Score,
    IReadOnlyList<Move>? Line = null, bool Daily = false);

/// <summary>The best win of one day's deal of a game type.</summary>
public sealed record DailyBest(DateOnly Date, int Deal, int Moves, int Seconds, int Score);

/// <summary>
/// The records beside the statistics keys, in a file of the game's own (records.json beside the
/// preferences): per game type and draw mode the current and the longest winning streak and the
/// last games counted, newest first; per game type the best win of the day's deal. Every change
/// writes the file whole. Without a folder (tests) they live in memory.
/// </summary>
public sealed class Records
{
    public const string FileName = "records.json";
    public const int Version = 1;
    /// <summary>Games kept per game type and draw mode.</summary>
    public const int Kept = 20;

    public sealed class Mode
    {
        public int Streak, Longest;
        /// <summary>Newest first.</summary>
        public readonly List<PlayedGame> Games = new();
    }

    private readonly Dictionary<string, Mode> modes = new();
    private readonly Dictionary<string, DailyBest> daily = new();
    private readonly OwnFile? file;

    /// <summary>
    /// The last game counted and what it changed, kept in the file with it. This file is written
    /// a moment before the preferences take the same game's statistics and paid mark: a program
    /// stopped in between leaves the records one game ahead, which the next start takes back.
    /// </summary>
    private sealed record Counted(string Id, string PaidBefore, string Type, int Draw, int Streak, int Longest, DailyBest? Daily);

    private Counted? last;

    private Records(OwnFile? file) { this.file = file; }

    /// <summary>The runtime's records, read from the file the first time they are asked for.</summary>
    public static Records Current => GameContext.Current.Records ??= load();

    public Mode of(string type, int draw) =>
        modes.TryGetValue(key(type, draw), out var m) ? m : modes[key(type, draw)] = new Mode();

    public DailyBest? dailyBest(string type, DateOnly date) =>
        daily.TryGetValue(type, out var best) && best.Date == date ? best : null;

    /// <summary>
    /// Counts a game: a win lengthens the streak, anything else ends it; a win of the day's deal may
    /// be its best. <paramref name="id"/> names the game and <paramref name="paidBefore"/> the paid
    /// mark the preferences hold until they take this game's.
    /// </summary>
    public void add(PlayedGame game, string? id = null, string? paidBefore = null)
    {
        var m = of(game.Type, game.Draw);
        last = id == null ? null : new Counted(id, paidBefore ?? "", game.Type, game.Draw, m.Streak, m.Longest,
            daily.TryGetValue(game.Type, out var before) ? before : null);
        m.Games.Insert(0, game.Won ? game : game with { Line = null });
        if (m.Games.Count > Kept) m.Games.RemoveRange(Kept, m.Games.Count - Kept);
        m.Streak = game.Won ? m.Streak + 1 : 0;
        m.Longest = Math.Max(m.Longest, m.Streak);
        if (game is { Won: true, Daily: true, Deal: int deal } && better(game, dailyBest(game.Type, game.Date)))
            daily[game.Type] = new DailyBest(game.Date, deal, game.Moves, game.Seconds, game.Score);
        save();
    }

    // the higher score wins; at equal scores, the quicker game
    private static bool better(PlayedGame g, DailyBest? best) =>
        best == null || g.Score > best.Score || g.Score == best.Score && g.Seconds < best.Seconds;

    /// <summary>Forgets the streaks, the games and the day's best of a game type, both draw modes.</summary>
    public void reset(string type)
    {
        modes.Remove(key(type, 1));
        modes.Remove(key(type, 3));
        daily.Remove(type);
        // nothing of the type is left to take back
        if (last?.Type == type) last = null;
        save();
    }

    /// <summary>
    /// The last game counted, taken back out when the preferences never took it (they still hold
    /// the paid mark from before it): the records then show what the statistics show, and the
    /// game, still saved and not marked paid, is counted once when it ends again.
    /// </summary>
    public bool takeBackUnpaid(string paid)
    {
        if (last is not { } l || l.Id == paid || l.PaidBefore != paid) return false;
        var m = of(l.Type, l.Draw);
        if (m.Games.Count > 0) m.Games.RemoveAt(0);
        (m.Streak, m.Longest) = (l.Streak, l.Longest);
        if (l.Daily is { } d) daily[l.Type] = d;
        else daily.Remove(l.Type);
        last = null;
        save();
        return true;
    }

    /// <summary>The game on the table, counted as it ends: won, or left.</summary>
    public static void count(bool won)
    {
        var session = GameplayFunctions.table;
        var date = DateOnly.FromDateTime(Platform.Clock.Now);
        var type = Keys.GameType.Get();
        var deal = session.DealNumber;
        Current.add(new PlayedGame(date, type, Keys.Draw.Get(), deal, won, session.Moves, (int)session.Clock, session.Score,
            won ? session.History.Take(session.FinishFrom ?? session.History.Count).ToList() : null, Daily: deal != null && deal == DealOfTheDay.number(type, date)),
            GameSaver.gameId, Keys.PaidGame.Get());
    }

    private static string key(string type, int draw) => type + draw.ToString(CultureInfo.InvariantCulture);

    // ---- the file ----

    private static Records load()
    {
        var folder = HostChoices.Current.WinnableFolder;
        if (folder == null) return new Records(null);
        var log = Runtime.CurrentOrNull?.Services.Log ?? new MemoryLog();
        var f = new OwnFile(Path.GetFullPath(Path.Combine(folder, FileName)), log, "Records")
            { Failures = WriteFailures.Shared, Queue = HostChoices.Current.KeptWrites };
        var records = new Records(f);
        f.TryReadJson("the game's records", root =>
        {
            records.read(root);
            return true;
        }, out _);
        if (records.takeBackUnpaid(Keys.PaidGame.Get()))
            log.Info("Records: the last game counted never reached the statistics (the game stopped in between); taken back out");
        return records;
    }

    /// <summary>Reads a file's records; a file of another shape throws, and is set aside whole.</summary>
    public static Records read(string folder, ILog log)
    {
        var f = new OwnFile(Path.GetFullPath(Path.Combine(folder, FileName)), log, "Records");
        var records = new Records(f);
        records.found = f.TryReadJson("the game's records", root =>
        {
            records.read(root);
            return true;
        }, out _);
        return records;
    }

    /// <summary>Records of a folder that start empty, its file not read: the first change replaces it.</summary>
    public static Records fresh(string folder, ILog log) =>
        new(new OwnFile(Path.GetFullPath(Path.Combine(folder, FileName)), log, "Records"));

    /// <summary>The file held records when they were read.</summary>
    public bool found { get; private set; }

    private void read(JsonElement root)
    {
        var version = root.GetProperty("version").GetInt32();
        if (version != Version) throw new FormatException($"version {version}");
        foreach (var mode in root.GetProperty("modes").EnumerateObject())
        {
            var m = new Mode { Streak = mode.Value.GetProperty("streak").GetInt32(), Longest = mode.Value.GetProperty("longest").GetInt32() };
            foreach (var g in mode.Value.GetProperty("games").EnumerateArray().Take(Kept))
                m.Games.Add(new PlayedGame(
                    DateOnly.ParseExact(g.GetProperty("date").GetString()!, "yyyy-MM-dd", CultureInfo.InvariantCulture),
                    g.GetProperty("type").GetString()!, g.GetProperty("draw").GetInt32(),
                    g.TryGetProperty("deal", out var d) && d.ValueKind == JsonValueKind.Number ? d.GetInt32() : null,
                    g.GetProperty("won").GetBoolean(), g.GetProperty("moves").GetInt32(), g.GetProperty("seconds").GetInt32(),
                    g.GetProperty("score").GetInt32(),
                    g.TryGetProperty("line", out var line) ? parseLine(line.GetString()!) : null,
                    g.TryGetProperty("daily", out var dy) && dy.GetBoolean()));
            modes[mode.Name] = m;
        }
        if (root.TryGetProperty("daily", out var days))
            foreach (var day in days.EnumerateObject())
                daily[day.Name] = readBest(day.Value);
        if (root.TryGetProperty("last", out var l) && l.ValueKind == JsonValueKind.Object)
            last = new Counted(l.GetProperty("id").GetString()!, l.GetProperty("paidBefore").GetString()!,
                l.GetProperty("type").GetString()!, l.GetProperty("draw").GetInt32(),
                l.GetProperty("streak").GetInt32(), l.GetProperty("longest").GetInt32(),
                l.TryGetProperty("daily", out var d) && d.ValueKind == JsonValueKind.Object ? readBest(d) : null);
        found = true;
    }

    private static DailyBest readBest(JsonElement b) => new(
        DateOnly.ParseExact(b.GetProperty("date").GetString()!, "yyyy-MM-dd", CultureInfo.InvariantCulture),
        b.GetProperty("deal").GetInt32(), b.GetProperty("moves").GetInt32(), b.GetProperty("seconds").GetInt32(), b.GetProperty("score").GetInt32());

    private static JsonObject bestDoc(DailyBest b) => new()
    {
        ["date"] = b.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
        ["deal"] = b.Deal, ["moves"] = b.Moves, ["seconds"] = b.Seconds, ["score"] = b.Score,
    };

    private void save()
    {
        if (file == null) return;
        var modesDoc = new JsonObject();
        foreach (var (name, m) in modes)
        {
            var games = new JsonArray();
            foreach (var g in m.Games)
            {
                var o = new JsonObject
                {
                    ["date"] = g.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                    ["type"] = g.Type,
                    ["draw"] = g.Draw,
                    ["deal"] = g.Deal,
                    ["won"] = g.Won,
                    ["moves"] = g.Moves,
                    ["seconds"] = g.Seconds,
                    ["score"] = g.Score,
                };
                if (g.Daily) o["daily"] = true;
                if (g.Line != null) o["line"] = lineText(g.Line);
                games.Add(o);
            }
            modesDoc[name] = new JsonObject { ["streak"] = m.Streak, ["longest"] = m.Longest, ["games"] = games };
        }
        var dailyDoc = new JsonObject();
        foreach (var (type, b) in daily) dailyDoc[type] = bestDoc(b);
        var doc = new JsonObject { ["version"] = Version, ["modes"] = modesDoc, ["daily"] = dailyDoc };
        if (last is { } l)
            doc["last"] = new JsonObject
            {
                ["id"] = l.Id, ["paidBefore"] = l.PaidBefore, ["type"] = l.Type, ["draw"] = l.Draw,
                ["streak"] = l.Streak, ["longest"] = l.Longest, ["daily"] = l.Daily is { } d ? bestDoc(d) : null,
            };
        file.Write(doc.ToJsonString());
    }

    // a move as "card>from>to>turned-up", the moves apart by spaces: short enough for twenty won games a mode
    private static string lineText(IReadOnlyList<Move> line) =>
        string.Join(' ', line.Select(m => $"{m.Card}>{m.From.NodeName}>{m.To.NodeName}>{m.TurnedUp?.ToString() ?? SavedGame.NoFlip}"));

    private static List<Move> parseLine(string text)
    {
        var moves = new List<Move>();
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = part.Split('>');
            if (f.Length != 4) throw new FormatException("a move of the line");
            moves.Add(new Move(Card.Parse(f[0]), PileRole.Parse(f[1]), PileRole.Parse(f[2]), f[3] == SavedGame.NoFlip ? null : Card.Parse(f[3])));
        }
        return moves;
    }
}
