using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Storage;

namespace Turnabout.Game;

/// <summary>
/// What the game keeps for one runtime: the behaviours of the scene in view that others call
/// on, the objects that live on across scenes (the top bar, the statistics, the ad node), the
/// stores the host hands in, and the few choices that outlast a scene. The runtime owns it, so
/// two runtimes (two tests side by side, a second run in one process) never share a thing. The
/// static names the rest of the game uses (<c>GameplayFunctions.GPF</c>, <c>Settings.S</c>, …)
/// read it.
/// </summary>
public sealed class GameContext
{
    public static GameContext Current => Runtime.Current.Own<GameContext>();

    /// <summary>What the host handed in, as the thread that registered the game had it.</summary>
    public readonly HostChoices Host = HostChoices.ForThisThread;

    // ---- the behaviours of the scene in view ----
    public GameplayFunctions? Functions;
    public PileCompare? Compare;
    public Hint? Hint;
    public WinnableDeals? Winnable;
    public GameSaver? Saver;
    /// <summary>The scene's card effects: its movements object, which the table knows only by what it does to cards.</summary>
    public ICardEffects? Effects;
    /// <summary>What the table tells the screens around it, wired when the game is registered.</summary>
    public readonly TableCalls Calls = new();

    // The behaviours of the screens, the store and the ads, which the table never calls: kept
    // by their type, so that this object need not know them.
    private readonly Dictionary<Type, object> others = new();

    public T? Get<T>() where T : class => others.TryGetValue(typeof(T), out var kept) ? (T)kept : null;

    public void Set<T>(T? value) where T : class
    {
        if (value == null) others.Remove(typeof(T));
        else others[typeof(T)] = value;
    }

    /// <summary>The counters read before any table was built.</summary>
    public readonly TableSession NoTable = new();

    // ---- what lives on across scenes ----
    // (the top bar, the kept statistics and the ad node are kept by type, as above)
    public readonly List<string> ScenesLoaded = new();
    public AudioSource? MutedEffects;

    // ---- the table's input state and the canvas found last ----
    public readonly HashSet<Node> Flying = new();
    public readonly HashSet<Node> Dragged = new();
    public readonly Node?[] FoundPiles = new Node?[Turnabout.Model.PileRole.Count];
    public Node? FoundCanvas;
    public Node? FoundIn;

    // ---- choices that outlast a scene ----
    public string StatsGameType = Keys.NumberReverse;
    public string StatsDraw = "1";
    public SavedGame.Parsed? PendingGame;
    public bool Resumed;
    public string? GameId;
    /// <summary>The number the next new deal is to have (typed, the day's, a game watched again); taken once.</summary>
    public int? NextDeal;
    /// <summary>The number typed in the game menu, dealt once the new game is confirmed.</summary>
    public int? AskedDeal;
    /// <summary>A seeded run has dealt its seed's deal: later deals draw their numbers.</summary>
    public bool SeedDealt;
    /// <summary>The streaks, last games and day's bests, read once.</summary>
    public Records? Records;
    /// <summary>The game being played back, while one is.</summary>
    public GameReplay.Watch? Watching;
}

/// <summary>
/// What the host hands the game, mostly before its runtime is made: the stores of the game's own
/// files, the faces chosen (the sprites are drawn for them early) and the build's package name.
/// A runtime takes the choices of the thread that made it, when the game is registered on it,
/// and keeps them wherever it later runs; before that, they are the thread's.
/// </summary>
public sealed class HostChoices
{
    [ThreadStatic] private static HostChoices? ofThisThread;

    /// <summary>The current runtime's choices, or this thread's while it has none.</summary>
    public static HostChoices Current =>
        Runtime.CurrentOrNull is { } runtime ? runtime.Own<GameContext>().Host : ForThisThread;

    internal static HostChoices ForThisThread => ofThisThread ??= new();

    public ISavedGameStore? SavedGames;
    public ITextStore? Faces;
    public bool FourColour;
    public bool LargeCorners;
    public Action? FacesChanged;
    public string PackageId = StoreIdentity.DefaultPackageId;
    /// <summary>The preferences' folder: the winnable-deals setting and the records live beside them.</summary>
    public string? WinnableFolder;
    public bool WinnableInMemory;
    /// <summary>Where the records' writes queue behind the preferences' and the saved game's; null writes them at once.</summary>
    public WriteQueue? KeptWrites;
    public (OwnFile File, Runtime? Runtime)? WinnableFile;
}
