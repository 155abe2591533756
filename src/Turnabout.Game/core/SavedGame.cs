using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;
using Turnabout.Model;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>
/// An unfinished game as text, to continue after the window closed or the program was stopped:
/// every pile's cards as they rest, the counters, the clock and the history (with what can be
/// redone), so undo goes on working. Kept in a file of the game's own, never in the preferences.
/// </summary>
public static class SavedGame
{
    /// <summary>The saved form of a record whose move turned no card up.</summary>
    public const string NoFlip = "none";

    public const int Version = 1;

    /// <summary>Where saved games go; the desktop keeps a file, tests keep it in memory; none saves nothing.</summary>
    public static ISavedGameStore? Store { get => HostChoices.Current.SavedGames; set => HostChoices.Current.SavedGames = value; }

    /// <summary>The game on the table now, as text.</summary>
    public static string capture()
    {
        var piles = new JsonObject();
        foreach (var role in PileRole.All)
        {
            var cards = new JsonArray();
            foreach (var c in Piles.node(role).Children)
            {
                var at = GPF.restPosition(c);
                cards.Add(new JsonObject
                {
                    ["card"] = c.Name,
                    ["up"] = !CardState.isFaceDown(c),
                    ["playable"] = CardState.isPlayable(c),
                    ["y"] = at.Y,
                });
            }
            piles[role.NodeName] = cards;
        }
        JsonArray Records(IEnumerable<Move> moves)
        {
            var list = new JsonArray();
            foreach (var m in moves)
                list.Add(new JsonArray(m.Card.ToString(), m.From.NodeName, m.To.NodeName, m.TurnedUp?.ToString() ?? NoFlip));
            return list;
        }
        var redo = new JsonArray();
        foreach (var step in GameplayFunctions.table.Undone) redo.Add(Records(step.Records));
        var doc = new JsonObject
        {
            ["version"] = Version,
            ["id"] = GameSaver.gameId,
            ["gameType"] = Keys.GameType.Get(),
            ["deal"] = GPF.session.DealNumber,
            ["piles"] = piles,
            ["coinTotal"] = coinTotal,
            ["moves"] = moves,
            ["score"] = score,
            ["timer"] = timer,
            ["recycles"] = recycles,
            ["draw3Bonus"] = draw3Bonus,
            ["shuffledDeck"] = new JsonArray(GPF.shuffledDeck.Select(n => (JsonNode)n!).ToArray()),
            ["restartDeck"] = new JsonArray(GPF.RestartDeck.Select(n => (JsonNode)n!).ToArray()),
            ["history"] = Records(GameplayFunctions.table.History),
            ["redo"] = redo,
        };
        return doc.ToJsonString();
    }

    /// <summary>A saved game read back and checked whole, or why it cannot be continued.</summary>
    public sealed class Parsed
    {
        public required string GameType { get; init; }
        /// <summary>The game's name; saves of older builds have none.</summary>
        public string? Id { get; init; }
        /// <summary>The deal's number; saves of older builds have none.</summary>
        public int? Deal { get; init; }
        public required Dictionary<string, List<(string Card, bool Up, bool Playable, float Y)>> Piles { get; init; }
        public int CoinTotal, Moves, Score, Recycles;
        public float Timer;
        public bool Draw3Bonus;
        public required List<string> ShuffledDeck { get; init; }
        public required List<string> RestartDeck { get; init; }
        public required List<Move> History { get; init; }
        public required List<UndoneMove> Undone { get; init; }
    }

    /// <summary>Reads the text; null with the reason when it is broken, of another version or of a finished game.</summary>
    public static Parsed? parse(string text, out string? problem)
    {
        try
        {
            var doc = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("not an object");
            var version = doc["version"]?.GetValue<int>() ?? throw new FormatException("no version");
            if (version != Version) { problem = $"it was saved by another version ({version})"; return null; }
            var type = doc["gameType"]!.GetValue<string>();
            if (!Keys.GameTypes.Contains(type)) throw new FormatException($"no game type '{type}'");

            var seen = new HashSet<string>();
            var piles = new Dictionary<string, List<(string, bool, bool, float)>>();
            var pilesDoc = doc["piles"] as JsonObject ?? throw new FormatException("no piles");
            foreach (var role in PileRole.All)
            {
                var list = new List<(string, bool, bool, float)>();
                foreach (var entry in pilesDoc[role.NodeName] as JsonArray ?? throw new FormatException($"no pile {role.NodeName}"))
                {
                    var name = entry!["card"]!.GetValue<string>();
                    if (!Card.TryParse(name, out _) || !seen.Add(name)) throw new FormatException($"card '{name}' unknown or twice");
                    var y = entry["y"]!.GetValue<float>();
                    if (!float.IsFinite(y) || MathF.Abs(y) > 10000) throw new FormatException("a card out of place");
                    list.Add((name, entry["up"]!.GetValue<bool>(), entry["playable"]!.GetValue<bool>(), y));
                }
                piles[role.NodeName] = list;
            }
            if (seen.Count != CardNames.Deck.Count) throw new FormatException($"{seen.Count} cards, not 52");
            if (PileRole.Foundations.Sum(f => piles[f.NodeName].Count) == 52) { problem = "its game was finished"; return null; }

            List<Move> Records(JsonArray? list)
            {
                var moves = new List<Move>();
                foreach (var r in list ?? throw new FormatException("no records"))
                {
                    var a = r!.AsArray();
                    var flip = a[3]!.GetValue<string>();
                    moves.Add(new Move(Card.Parse(a[0]!.GetValue<string>()), PileRole.Parse(a[1]!.GetValue<string>()),
                        PileRole.Parse(a[2]!.GetValue<string>()), flip == NoFlip ? null : Card.Parse(flip)));
                }
                return moves;
            }
            List<string> Names(JsonNode? list) =>
                (list as JsonArray ?? throw new FormatException("no card list")).Select(n => n!.GetValue<string>())
                    .Select(n => Card.TryParse(n, out _) ? n : throw new FormatException($"card '{n}' unknown")).ToList();

            var timer = doc["timer"]!.GetValue<float>();
            if (!float.IsFinite(timer) || timer < 0 || timer > MaxClock) throw new FormatException("a clock out of range");
            problem = null;
            return new Parsed
            {
                GameType = type,
                Id = doc["id"] is JsonValue id && id.TryGetValue<string>(out var idText) ? idText : null,
                Deal = doc["deal"] is JsonValue deal && deal.TryGetValue<int>(out var number) && number is >= 0 and <= DealNumbers.Largest ? number : null,
                Piles = piles,
                CoinTotal = doc["coinTotal"]!.GetValue<int>(),
                Moves = doc["moves"]!.GetValue<int>(),
                Score = doc["score"]!.GetValue<int>(),
                Recycles = doc["recycles"]!.GetValue<int>(),
                Timer = timer,
                Draw3Bonus = doc["draw3Bonus"]!.GetValue<bool>(),
                ShuffledDeck = Names(doc["shuffledDeck"]),
                RestartDeck = Names(doc["restartDeck"]),
                History = Records(doc["history"] as JsonArray),
                Undone = (doc["redo"] as JsonArray ?? throw new FormatException("no redo list"))
                    .Select(s => new UndoneMove(Records(s as JsonArray))).Where(s => s.Records.Count > 0).ToList(),
            };
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or NullReferenceException
                                       or ArgumentException or KeyNotFoundException or IndexOutOfRangeException)
        {
            problem = $"it cannot be read ({LogText.Excerpt(ex.Message, 80)})";
            return null;
        }
    }

    /// <summary>
    /// Lays the saved game onto a freshly loaded table in place of its deal. The clock waits for
    /// the player's next action, as on a new table.
    /// </summary>
    public static void apply(Parsed saved)
    {
        GPF.StopAllRoutines();
        GPF.flights.clear();
        foreach (var (pileName, cards) in saved.Piles)
        {
            var pile = Tree.Get(pileName);
            foreach (var (name, up, playable, y) in cards)
            {
                var card = Tree.Get(name);
                card.SetParentKeepLocal(pile);
                card.SetAsLastSibling();
                card.LocalPosition = new Vector3(0, y, 0);
                card.LocalScale = Vector3.One;
                card.LocalRotation = Quaternion.Identity;
                if (up) CardState.showFace(card); else CardState.showBack(card);
                CardState.setPlayable(card, playable);
            }
        }
        GPF.session.DealNumber = saved.Deal;
        coinTotal = saved.CoinTotal;
        moves = saved.Moves;
        score = saved.Score;
        recycles = saved.Recycles;
        timer = saved.Timer;
        draw3Bonus = saved.Draw3Bonus;
        timerStart = false;
        timergo = false;
        GPF.shuffledDeck.Clear();
        GPF.shuffledDeck.AddRange(saved.ShuffledDeck);
        GPF.RestartDeck.Clear();
        GPF.RestartDeck.AddRange(saved.RestartDeck);
        GameplayFunctions.table.ClearHistory();
        GPF.session.History.AddRange(saved.History);
        GameplayFunctions.table.RestoreUndone(saved.Undone);
        publicPile = Piles.canvas;
        AutoComplete.offerIfFinishable(TableReader.read());
    }
}

/// <summary>Where a game in progress is kept between runs.</summary>
public interface ISavedGameStore
{
    /// <summary>The saved text, or null when there is none.</summary>
    string? Read();
    void Write(string text);
    /// <summary>The game is over or left: nothing to continue.</summary>
    void Clear();
    /// <summary>A save that cannot be continued is kept aside under another name, with the reason logged.</summary>
    void SetAside(string why);
}
