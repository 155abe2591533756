using System.Numerics;
using System.Text.Json;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Model;
using Turnabout.Solver;

namespace Turnabout.Game;

/// <summary>
/// "Winnable deals only": while on, a new game is dealt from the first deal number drawn that
/// the solver wins within its budget. Numbers are drawn here on the main thread, as the table
/// draws its own, and their deals solved on another; meanwhile
/// the table shows a quiet "shuffling…" and takes no taps. The winner then goes through the
/// table's own shuffle and deal. The setting lives in a file of its own beside the preferences.
/// </summary>
public sealed class WinnableDeals : Behaviour
{
    public const string FileName = "winnable-deals.json";

    /// <summary>Shuffles tried before one is dealt unchecked, so a new game never waits for ever.</summary>
    public const int MaxShuffles = 60;

    public static WinnableDeals? W { get => GameContext.Current.Winnable; set => GameContext.Current.Winnable = value; }

    /// <summary>The folder of the settings file (the preferences' folder); null keeps the setting in memory only.</summary>
    public static string? folder { get => HostChoices.Current.WinnableFolder; set => HostChoices.Current.WinnableFolder = value; }
    private static bool inMemory { get => HostChoices.Current.WinnableInMemory; set => HostChoices.Current.WinnableInMemory = value; }

    private const string Member = "winnableDealsOnly";

    private GameplayFunctions? table;
    private int[]? candidate;
    private int candidateNumber;
    private Task<SolveResult>? pending;
    private CancellationTokenSource? cancel;
    private Node? notice;

    /// <summary>The search under way, for tests that wait on it; null when none runs.</summary>
    public Task? searching => pending;

    /// <summary>True while the table waits for a winnable shuffle.</summary>
    public bool holding => notice != null;

    /// <summary>Shuffles tried for this game.</summary>
    public int tried { get; private set; }

    /// <summary>The solver's winning line for the deal on the table (null when the setting was off or none was found).</summary>
    public IReadOnlyList<Step>? line { get; private set; }

    /// <summary>The indices the dealt shuffle drew, in order.</summary>
    public IReadOnlyList<int>? dealtShuffle { get; private set; }

    protected override void Start() => W = this;

    protected override void OnDestroy()
    {
        cancel?.Cancel();
        if (W == this) W = null;
    }

    // ---- the setting ---------------------------------------------------------------------

    public static bool on
    {
        get
        {
            if (file() is not { } f) return inMemory;
            // anything but the setting is set aside (one line in the log), and reads as off
            // a file without the member (a later version's, say) is off; one with it of the wrong kind is set aside
            return f.TryReadJson("the winnable-deals setting",
                root => root.TryGetProperty(Member, out var v) && v.GetBoolean(), out var value) && value;
        }
    }

    /// <summary>Stores the setting, replacing the file whole so a crash leaves the old or the new one.</summary>
    public static void setOn(bool value)
    {
        if (file() is not { } f) inMemory = value;
        else f.Write(settingBytes(value));
    }

    // made again only for another folder or another run: the game's log is the current runtime's
    private static OwnFile? file()
    {
        if (folder == null) return null;
        var runtime = Runtime.CurrentOrNull;
        var path = Path.GetFullPath(Path.Combine(folder, FileName));
        if (opened is { } o && o.Runtime == runtime && o.File.FilePath == path) return o.File;
        var made = new OwnFile(path, runtime?.Services.Log ?? new MemoryLog(), "Winnable deals") { Failures = WriteFailures.Shared };
        opened = (made, runtime);
        return made;
    }
    private static (OwnFile File, Runtime? Runtime)? opened { get => HostChoices.Current.WinnableFile; set => HostChoices.Current.WinnableFile = value; }

    /// <summary>The file's content for the setting.</summary>
    public static byte[] settingBytes(bool value) =>
        JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, bool> { [Member] = value });

    // ---- the deal ------------------------------------------------------------------------

    /// <summary>
    /// Called by the table's start in place of its shuffle: true when this takes the deal over
    /// (the setting is on), false to let the table shuffle as always.
    /// </summary>
    public static bool holdsDeal(GameplayFunctions gpf)
    {
        // a game continued is laid out as it was saved: the search is for new deals only
        // a deal asked for by its number is dealt as it is
        if (W == null || GameSaver.pending != null || GameContext.Current.NextDeal != null || !on) return false;
        W.begin(gpf);
        return true;
    }

    private void begin(GameplayFunctions gpf)
    {
        table = gpf;
        tried = 0;
        line = null;
        var canvas = Piles.canvas;
        // a clear cover over the table: the unshuffled stock must not be drawn from meanwhile
        notice = Make.Image(canvas, "ShufflingCover", "white", new(Layout.CanvasWidth, Layout.CanvasHeight), Vector2.Zero);
        notice.Require<Image>().Tint = new Vector4(0, 0, 0, 0);
        Make.Label(notice, "ShufflingText", "shuffling…", new(400, 50), new(0, 60), 30, color: Make.Quiet);
        tryNext();
    }

    private void tryNext()
    {
        tried++;
        candidateNumber = DealNumbers.next();
        var indices = DealNumbers.Draws(candidateNumber);
        candidate = indices;
        var k2 = 0;
        var deal = Deal.Out(Deal.Shuffle(_ => indices[k2++]));
        var solver = SolverTables.forStoredGame();
        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        pending = Task.Run(() => solver.Solve(deal, token), token);
        // the table may be at rest meanwhile: a host asleep between frames wakes for the answer
        Runtime.Current.WakeWhenDone(pending);
    }

    /// <summary>Stops the search and deals the shuffle drawn last, unchecked: a table laid out by hand replaces the deal at once.</summary>
    public void dealNow()
    {
        if (!holding) return;
        cancel?.Cancel();
        pending = null;
        dealCandidate(null);
    }

    protected override void Update()
    {
        if (pending is not { IsCompleted: true } done) return;
        pending = null;
        var won = done.IsCompletedSuccessfully && done.Result.Outcome == Outcome.Won;
        if (done.IsFaulted) Platform.Log.Info("Winnable deals: " + done.Exception?.GetBaseException().Message);
        if (!won && tried < MaxShuffles)
        {
            tryNext();
            return;
        }
        if (!won) Platform.Log.Info($"Winnable deals: none of {tried} shuffles won within the budget; dealing the last unchecked");
        dealCandidate(won ? done.Result.Line : null);
    }

    private void dealCandidate(IReadOnlyList<Step>? winningLine)
    {
        line = winningLine;
        dealtShuffle = candidate;
        notice?.Destroy();
        notice = null;
        table!.deal(candidateNumber);
    }
}
