using System.Globalization;
using System.Buffers.Binary;
using System.Security.Cryptography;
using Turnabout.Desktop.Art;
using Turnabout.Desktop.Host;
using Turnabout.Desktop.Services;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Game;
using Turnabout.Model;

namespace Turnabout.CrashWriter;

/// <summary>
/// One file of the game, written burst after burst through the game's own write path. Each mode
/// can also tell whether a file's bytes are exactly what one of its bursts left there.
/// </summary>
public abstract class WriteMode
{
    public abstract string Name { get; }
    public abstract string FileName { get; }

    /// <summary>True when the file names the burst that wrote it, so a test can see it never goes back.</summary>
    public virtual bool Counts => true;

    /// <summary>The burst to go on from, read from the file as it is.</summary>
    public abstract int Start(string folder, ILog log);

    /// <summary>Writes burst n and returns once it is on the disk.</summary>
    public abstract void Write(int burst);

    /// <summary>The burst whose finished write these bytes are, or null when they are no such thing (torn, mixed, empty).</summary>
    public abstract int? BurstIn(byte[] bytes);

    /// <summary>Fresh modes, one for each file.</summary>
    public static IReadOnlyList<WriteMode> All => [new Preferences(), new Consent(), new Winnable(), new Sprites(), new Window(), new Resume(), new GameRecords()];

    public static WriteMode? Named(string name) => All.FirstOrDefault(m => m.Name == name);

    /// <summary>Long enough that the file spans many disk blocks, so a torn write would show.</summary>
    public const int PaddingLength = 64 * 1024;

    public static string Padding(int burst) => new((char)('a' + burst % 26), PaddingLength);

    public static string Note(int burst) => "burst " + burst.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Burst n sets, in order, Coins = n, Moves = 2n, Note = "burst n" and a long Padding text: four
    /// separate writes, each replacing the whole file. It goes on from the Coins in the file.
    /// </summary>
    private sealed class Preferences : WriteMode
    {
        private FilePreferences? prefs;
        public override string Name => "prefs";
        public override string FileName => DataFolder.PreferencesFileName;

        public override int Start(string folder, ILog log)
        {
            prefs = new FilePreferences(Path.Combine(folder, FileName), log);
            return prefs.GetInt("Coins");
        }

        public override void Write(int burst)
        {
            prefs!.SetInt("Coins", burst);
            prefs.SetInt("Moves", 2 * burst);
            prefs.SetString("Note", Note(burst));
            prefs.SetString("Padding", Padding(burst));
        }

        // The preferences test reads the file on its own terms, write by write within a burst.
        public override int? BurstIn(byte[] bytes) => throw new NotSupportedException("read by the preferences test itself");
    }

    /// <summary>The consent choice, turned from one answer to the other at every burst: a tiny file, so only a missing or empty one would show.</summary>
    private sealed class Consent : WriteMode
    {
        private ConsentFile? file;
        public override string Name => "consent";
        public override string FileName => LocalConsent.FileName;
        public override bool Counts => false;

        public override int Start(string folder, ILog log)
        {
            file = new ConsentFile(Path.Combine(folder, FileName), log);
            return 0;
        }

        public override void Write(int burst) => file!.Write(new ConsentRecord(StatusOf(burst)));

        private static ConsentStatus StatusOf(int burst) => burst % 2 == 0 ? ConsentStatus.Personalized : ConsentStatus.NonPersonalized;

        public override int? BurstIn(byte[] bytes)
        {
            for (var b = 0; b < 2; b++)
                if (bytes.AsSpan().SequenceEqual(ConsentFile.Format(StatusOf(b)))) return b;
            return null;
        }
    }

    /// <summary>The winnable-deals setting, turned on and off at every burst.</summary>
    private sealed class Winnable : WriteMode
    {
        public override string Name => "winnable";
        public override string FileName => WinnableDeals.FileName;
        public override bool Counts => false;

        public override int Start(string folder, ILog log)
        {
            WinnableDeals.folder = folder;
            return 0;
        }

        public override void Write(int burst) => WinnableDeals.setOn(burst % 2 == 0);

        public override int? BurstIn(byte[] bytes)
        {
            for (var b = 0; b < 2; b++)
                if (bytes.AsSpan().SequenceEqual(WinnableDeals.settingBytes(b % 2 == 0))) return b;
            return null;
        }
    }

    /// <summary>
    /// The sprite cache: eight sprites of 64 by 64 pixels, each beginning with the burst's number
    /// and filled with its low byte, behind the cache's own index and hashes.
    /// </summary>
    private sealed class Sprites : WriteMode
    {
        private const int Count = 8, Side = 64;
        private static readonly byte[] Fingerprint = SHA256.HashData("crash writer"u8);
        private string? path;
        public override string Name => "sprites";
        public override string FileName => "sprites-crash.bin";

        public override int Start(string folder, ILog log)
        {
            path = Path.Combine(folder, FileName);
            return File.Exists(path) && BurstIn(File.ReadAllBytes(path)) is int burst ? burst : 0;
        }

        public override void Write(int burst)
        {
            var sprites = new List<(string, SpritePixels)>();
            for (var i = 0; i < Count; i++)
            {
                var data = new byte[Side * Side * 4];
                data.AsSpan().Fill((byte)burst);
                BinaryPrimitives.WriteInt32LittleEndian(data, burst);
                sprites.Add(("sprite" + i, new SpritePixels(Side, Side, 1, data)));
            }
            if (!SpriteCache.Write(path!, Fingerprint, sprites)) throw new IOException($"the sprite cache {path} could not be written");
        }

        public override int? BurstIn(byte[] bytes)
        {
            using var cache = SpriteCache.Open(new MemoryStream(bytes), Fingerprint);
            if (cache == null) return null;
            int? burst = null;
            for (var i = 0; i < Count; i++)
            {
                if (cache.Read("sprite" + i) is not { } pixels) return null;
                var data = pixels.Data.Span;
                var b = BinaryPrimitives.ReadInt32LittleEndian(data);
                if (burst != null && b != burst) return null;
                if (data[4..].ContainsAnyExcept((byte)b)) return null;
                burst = b;
            }
            return burst;
        }
    }

    /// <summary>The window's place, its left edge moved to the burst's number.</summary>
    private sealed class Window : WriteMode
    {
        private OwnFile? file;
        public override string Name => "window";
        public override string FileName => WindowPlace.FileName;

        public override int Start(string folder, ILog log)
        {
            file = new OwnFile(Path.Combine(folder, FileName), log);
            return file.Read() is { } text && WindowPlace.Parse(text) is { } p ? p.X : 0;
        }

        private static string Text(int burst) => WindowPlace.Format(new WindowPlace.Place(burst, 40, 1280, 720, false));

        public override void Write(int burst)
        {
            if (!file!.Write(Text(burst))) throw new IOException($"{file.FilePath} could not be written");
        }

        public override int? BurstIn(byte[] bytes)
        {
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            return WindowPlace.Parse(text) is { } p && text == Text(p.X) ? p.X : null;
        }
    }

    /// <summary>The saved game, through its worker: a JSON object naming the burst, then a long padding.</summary>
    private sealed class Resume : WriteMode
    {
        private ResumeStore? store;
        public override string Name => "resume";
        public override string FileName => ResumeStore.FileName;

        public override int Start(string folder, ILog log)
        {
            store = new ResumeStore(folder, log);
            return store.Read() is { } text && BurstIn(System.Text.Encoding.UTF8.GetBytes(text)) is int b ? b : 0;
        }

        private static string Text(int burst) => "{\"note\":\"" + Note(burst) + "\",\n\"padding\":\"" + Padding(burst) + "\"}";

        public override void Write(int burst)
        {
            store!.Write(Text(burst));
            // on the disk before the burst is reported
            store.Flush(TimeSpan.FromMinutes(2));
        }

        public override int? BurstIn(byte[] bytes)
        {
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            const string head = "{\"note\":\"burst ";
            var end = text.IndexOf('"', Math.Min(text.Length, head.Length));
            if (end < 0 || !text.StartsWith(head, StringComparison.Ordinal)) return null;
            if (!int.TryParse(text.AsSpan(head.Length, end - head.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var burst)) return null;
            return text == Text(burst) ? burst : null;
        }
    }

    /// <summary>
    /// The records: burst n counts a won game of deal n, with a long line of moves so the file
    /// spans many blocks; the list keeps the last twenty, the streak is n.
    /// </summary>
    private sealed class GameRecords : WriteMode
    {
        private static readonly IReadOnlyList<Move> Line = Enumerable.Range(0, 400)
            .Select(i => new Move(Card.Parse(i % 2 == 0 ? "king-of-hearts" : "queen-of-spades"), PileRole.Parse("Pile3"), PileRole.Parse("FinalPile1")))
            .ToList();

        private Records? records;
        public override string Name => "records";
        public override string FileName => Records.FileName;

        public override int Start(string folder, ILog log)
        {
            records = Records.read(folder, log);
            return records.of(Keys.NumberReverse, 1).Streak;
        }

        public override void Write(int burst) =>
            records!.add(new PlayedGame(new DateOnly(2027, 1, 1), Keys.NumberReverse, 1, burst, true, burst, 60, 1000, Line),
                "game " + Note(burst), "game " + Note(burst - 1));

        public override int? BurstIn(byte[] bytes)
        {
            var folder = Directory.CreateTempSubdirectory("turnabout-records-check-").FullName;
            try
            {
                File.WriteAllBytes(Path.Combine(folder, FileName), bytes);
                var log = new MemoryLog();
                var m = Records.read(folder, log).of(Keys.NumberReverse, 1);
                if (log.Lines.Count > 0 || m.Games.Count == 0) return null;
                var burst = m.Streak;
                // the newest first, one deal apart, each game whole with its line
                var whole = m.Longest == burst && m.Games.Count == Math.Min(burst, Records.Kept)
                    && m.Games.Select((g, i) => g.Deal == burst - i && g.Line is { Count: 400 }).All(ok => ok);
                return whole ? burst : null;
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
