using System.Numerics;
using System.Text;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Game;

namespace Turnabout.Tests.Game;

/// <summary>An advertising service the test steers: what is loaded, and what was shown.</summary>
public sealed class FakeAds : IAdvertising
{
    public bool InterstitialLoaded { get; set; }
    public bool VideoLoaded { get; set; }
    public List<AdType> Shown { get; } = new();
    public IInterstitialListener? Interstitials { get; private set; }
    public IRewardedVideoListener? Videos { get; private set; }
    public void Initialize(string appKey, AdType types, ConsentRecord consent) { }
    public void Initialize(string appKey, AdType types, bool consentGiven) { }
    public void SetInterstitialListener(IInterstitialListener? listener) => Interstitials = listener;
    public void SetRewardedVideoListener(IRewardedVideoListener? listener) => Videos = listener;
    public bool IsLoaded(AdType type) => type == AdType.Interstitial ? InterstitialLoaded : VideoLoaded;
    public bool Show(AdType type) { Shown.Add(type); return true; }
}

/// <summary>
/// A fresh runtime with test services and the real gameplay scene, driven frame by frame.
/// </summary>
public sealed class TableFixture
{
    public const float Frame = 1f / 60;

    public Runtime Runtime { get; }
    public MemoryPreferences Prefs { get; }
    public MemoryLog Log { get; } = new();
    public RecordingSound Sound { get; } = new();
    public RecordingVibration Vibration { get; } = new();
    public FakeAds Ads { get; } = new();
    public FixedClock Clock { get; } = new(new DateTime(2026, 12, 22, 20, 0, 0, DateTimeKind.Local));

    public TableFixture(int seed = 1, Action<MemoryPreferences>? setup = null, bool load = true)
    {
        Prefs = new MemoryPreferences();
        setup?.Invoke(Prefs);
        Runtime = new Runtime(new RuntimeServices
        {
            Preferences = Prefs,
            Clock = Clock,
            Random = new SeededRandom(seed),
            Log = Log,
            Sound = Sound,
            Vibration = Vibration,
            Ads = Ads,
        });
        Boot.Register(Runtime);
        if (load) Runtime.Scenes.Load(GameplayScene.Name);
    }

    public Node this[string name] => Runtime.Find(name) ?? throw new InvalidOperationException($"no node '{name}'");

    public void Tick(int frames = 1, float frame = Frame)
    {
        for (var i = 0; i < frames; i++) Runtime.Tick(frame);
    }

    public void Run(float seconds, float frame = Frame) => Runtime.Run(seconds, frame);

    /// <summary>Runs frames until no card flies and no card effect runs (bounded).</summary>
    public void Settle(float maxSeconds = 30)
    {
        var frames = (int)(maxSeconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            Runtime.Tick(Frame);
            if (GameplayFunctions.GPF.flightsRunning == 0 && !EffectsRunning()) return;
        }
        throw new TimeoutException("the table did not come to rest");
    }

    private bool EffectsRunning()
    {
        foreach (var r in Runtime.Routines.Running)
            if (r.Owner is GameMovements) return true;
        return false;
    }

    /// <summary>Waits out the deal so the table is as dealt.</summary>
    public TableFixture Dealt()
    {
        Run(0.6f);
        Settle();
        return this;
    }

    public static Vector2 CentreOf(Node n)
    {
        var p = n.WorldPosition;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A press and release on the visible part of the node (its top strip for a tableau card).</summary>
    public void Tap(Node n, bool settle = true)
    {
        var p = GrabPoint(n);
        Runtime.Pointer.Move(p);
        Runtime.Pointer.Press(p);
        Runtime.Pointer.Release(p);
        Tick();
        if (settle) Settle();
    }

    /// <summary>A point on the card that no other card covers: near its top edge.</summary>
    public static Vector2 GrabPoint(Node n)
    {
        var c = CentreOf(n);
        return new Vector2(c.X, c.Y + n.Height * n.WorldScale.Y / 2 - 12);
    }

    /// <summary>Drags from the node's grab point through the given points, releasing at the last one.</summary>
    public void Drag(Node n, params Vector2[] path)
    {
        var p = GrabPoint(n);
        Runtime.Pointer.Move(p);
        Runtime.Pointer.Press(p);
        Tick();
        foreach (var q in path)
        {
            // several small steps, as a real mouse moves
            var from = p;
            for (var i = 1; i <= 4; i++)
            {
                Runtime.Pointer.Move(Vector2.Lerp(from, q, i / 4f));
                Tick();
            }
            p = q;
        }
        Runtime.Pointer.Release(p);
        Tick();
        Settle();
    }

    public static IEnumerable<string> PileNames()
    {
        for (var i = 1; i <= 7; i++) yield return "Pile" + i;
        for (var i = 1; i <= 4; i++) yield return "FinalPile" + i;
        yield return "DrawPile";
        yield return "PullPile";
        yield return "PullMid";
        yield return "PullTop";
    }

    /// <summary>The table as text: each pile's cards bottom first, "+" face up, "*" playable.</summary>
    public string TableText()
    {
        var sb = new StringBuilder();
        foreach (var pile in PileNames())
        {
            sb.Append(pile).Append(':');
            foreach (var c in this[pile].Children)
            {
                sb.Append(' ').Append(c.Name);
                if (!CardState.isFaceDown(c)) sb.Append('+');
                if (CardState.isPlayable(c)) sb.Append('*');
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    public string[] Pile(string name) => this[name].Children.Select(c => c.Name).ToArray();

    /// <summary>The text a label node shows.</summary>
    public string Text(string name) => this[name].Require<Label>().Text;

    /// <summary>A tap on the stock, through the pointer like a player's.</summary>
    public void TapStock(bool settle = true) => Tap(this["DrawPile"], settle);

    /// <summary>
    /// Takes cards off the table into a node that no rule reads, to set up a stock or waste of a
    /// size that play alone cannot give.
    /// </summary>
    public void SetAside(IEnumerable<Node> cards)
    {
        var aside = Runtime.Find("Aside") ?? new Node("Aside", Runtime.Scenes.ActiveRoot);
        foreach (var c in cards.ToList()) c.SetParent(aside);
    }

    /// <summary>The move history as one line per record: card, pile left, pile reached, card turned up.</summary>
    public static string[] History() =>
        Enumerable.Range(0, Undo.count)
            .Select(i => $"{Undo.moveAt(i).Card.ToString()} {Undo.moveAt(i).From.NodeName} {Undo.moveAt(i).To.NodeName} {(Undo.moveAt(i).TurnedUp?.ToString() ?? Undo.NoFlip)}")
            .ToArray();

    // ---- short card codes -------------------------------------------------------------

    /// <summary>"KS" → "king-of-spades", "TH" → "ten-of-hearts", "AD" → "ace-of-diamonds".</summary>
    public static string CardName(string code)
    {
        var rank = code.Length == 2 ? "A23456789TJQK".IndexOf(code[0]) : -1;
        var suit = code.Length == 2 ? "SCHD".IndexOf(code[1]) : -1;
        if (rank < 0 || suit < 0) throw new ArgumentException($"bad card code '{code}'");
        return CardNames.Ranks[rank] + "-of-" + CardNames.Suits[suit];
    }

    /// <summary>The codes of one suit from one rank to another, either way round: Run('S', 13, 1) is "KS QS … AS".</summary>
    public static string Run(char suit, int from, int to)
    {
        var codes = new List<string>();
        var step = from <= to ? 1 : -1;
        for (var r = from; ; r += step)
        {
            codes.Add("A23456789TJQK"[r - 1].ToString() + suit);
            if (r == to) break;
        }
        return string.Join(' ', codes);
    }

    // ---- a table laid out directly ----------------------------------------------------

    /// <summary>
    /// Lays the table out directly, without moves: each entry names a pile and its cards bottom
    /// first as short codes ("KS QH"); a leading "_" lays a tableau card face down. Cards are
    /// face up everywhere but the stock, and playable as in play (face-up tableau cards, the
    /// foundations, "PullTop"). Cards not named go face down onto the stock, under any named
    /// there. Tableau cards are placed from the pile's top edge down, a tenth of a card below a
    /// face-down card and a 4.75th below a face-up one; all others at (0, 0, 0). Cards laid on
    /// a foundation have had their coin: they leave shuffledDeck. Call it on a table at rest.
    /// </summary>
    public TableFixture Lay(params (string Pile, string Cards)[] piles)
    {
        var stock = this["DrawPile"];
        foreach (var name in CardNames.Deck)
        {
            var card = this[name];
            card.SetParentKeepLocal(stock);
            card.SetAsLastSibling();
            rest(card, Vector3.Zero);
            CardState.showBack(card);
            CardState.setPlayable(card, false);
        }
        foreach (var (pileName, cards) in piles)
        {
            var pile = this[pileName];
            var tableau = pileName.StartsWith("Pile", StringComparison.Ordinal);
            var y = pile.Height / 2 - Layout.CardHeight / 2;
            var first = true;
            var belowDown = false;
            foreach (var token in cards.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var down = token.StartsWith('_');
                var card = this[CardName(down ? token[1..] : token)];
                card.SetParentKeepLocal(pile);
                card.SetAsLastSibling();
                if (tableau && !first) y -= card.Height / (belowDown ? 10 : 4.75f);
                rest(card, tableau ? new Vector3(0, y, 0) : Vector3.Zero);
                first = false;
                belowDown = down;
                var faceUp = !down && pileName != "DrawPile";
                if (faceUp) CardState.showFace(card); else CardState.showBack(card);
                var foundation = pileName.StartsWith("Final", StringComparison.Ordinal);
                CardState.setPlayable(card, faceUp && (tableau || foundation || pileName == "PullTop"));
                if (foundation) GameplayFunctions.GPF.shuffledDeck.Remove(card.Name);
            }
        }
        GameplayFunctions.publicPile = this["Canvas"];
        Tick();
        return this;
    }

    /// <summary>The same from one line: "Pile1=_9D 5S; FinalPile1=KS; PullTop=4H".</summary>
    public TableFixture Lay(string layout) =>
        Lay(layout.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(part => part.Split('=', 2))
            .Select(kv => (kv[0].Trim(), kv.Length > 1 ? kv[1] : ""))
            .ToArray());

    private static void rest(Node card, Vector3 position)
    {
        card.LocalPosition = position;
        card.LocalScale = Vector3.One;
        card.LocalRotation = Quaternion.Identity;
    }

    /// <summary>One card as it lies: its pile, place, face, playability and local position.</summary>
    public readonly record struct CardPlace(string Pile, int Index, string Card, bool FaceDown, bool Playable, Vector3 Position);

    /// <summary>Every card of every pile, pile by pile, bottom first.</summary>
    public List<CardPlace> Snapshot()
    {
        var list = new List<CardPlace>();
        foreach (var pile in PileNames())
        {
            var i = 0;
            foreach (var c in this[pile].Children)
                list.Add(new CardPlace(pile, i++, c.Name, CardState.isFaceDown(c), CardState.isPlayable(c), c.LocalPosition));
        }
        return list;
    }

    /// <summary>Asserts two snapshots agree, positions to within a thousandth of a unit.</summary>
    public static void AssertSame(IReadOnlyList<CardPlace> expected, IReadOnlyList<CardPlace> actual, string? context = null)
    {
        Assert.True(expected.Count == actual.Count, $"{context}: {expected.Count} cards expected, {actual.Count} found");
        for (var i = 0; i < expected.Count; i++)
        {
            var e = expected[i];
            var a = actual[i];
            Assert.True(e with { Position = default } == a with { Position = default } && Vector3.Distance(e.Position, a.Position) < 1e-3f,
                $"{context}: expected {e}, found {a}");
        }
    }

    // ---- pointer steps for drags the test steers itself --------------------------------

    /// <summary>Presses on the node's grab point; returns where the pointer is.</summary>
    public Vector2 Press(Node n)
    {
        var p = GrabPoint(n);
        Runtime.Pointer.Move(p);
        Runtime.Pointer.Press(p);
        Tick();
        return p;
    }

    /// <summary>Moves a pressed pointer in four small steps, a frame each; returns where it ends.</summary>
    public Vector2 MoveTo(Vector2 from, Vector2 to)
    {
        for (var i = 1; i <= 4; i++)
        {
            Runtime.Pointer.Move(Vector2.Lerp(from, to, i / 4f));
            Tick();
        }
        return to;
    }

    public void ReleaseAt(Vector2 p)
    {
        Runtime.Pointer.Release(p);
        Tick();
    }
}
