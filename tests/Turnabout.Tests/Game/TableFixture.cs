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
        Enumerable.Range(0, Undo.cards.Count)
            .Select(i => $"{Undo.cards[i]} {Undo.originalpiles[i]} {Undo.newpiles[i]} {Undo.flipcards[i]}")
            .ToArray();

}
