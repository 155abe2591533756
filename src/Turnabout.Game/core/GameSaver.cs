using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Model;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>
/// Keeps the game on the table saved as it goes: after every move (and every few seconds of the
/// clock), so closing the window or a crash loses nothing. A won game leaves nothing to continue.
/// </summary>
public sealed class GameSaver : Behaviour
{
    /// <summary>The clock is saved in steps this long; a move saves at once.</summary>
    public const int ClockStep = 5;

    /// <summary>A game waiting to be laid out in place of the next deal (the player chose to continue it).</summary>
    public static SavedGame.Parsed? pending { get => GameContext.Current.PendingGame; set => GameContext.Current.PendingGame = value; }

    /// <summary>The table in play was laid out from a saved game rather than dealt.</summary>
    public static bool resumed { get => GameContext.Current.Resumed; set => GameContext.Current.Resumed = value; }

    /// <summary>Names the game on the table, in its save and in the mark of a game paid.</summary>
    public static string gameId { get => GameContext.Current.GameId ??= newId(); set => GameContext.Current.GameId = value; }

    private static GameSaver? instance { get => GameContext.Current.Saver; set => GameContext.Current.Saver = value; }
    private (int, int, int, int, int, int, int, Move?)? savedState;
    private bool finished;

    /// <summary>A won game has nothing left to continue; its gathered cards are never saved.</summary>
    public static void gameWon() => gameOver();

    /// <summary>
    /// Counts and pays the game on the table in one write of the preferences, which also marks the
    /// game paid; only then may its save go. Killed between the two, the next start finds the save
    /// marked paid and drops it: at every moment the game or its result is on disk, and only once.
    /// </summary>
    public static void settle(Action countAndPay) => Prefs.Batch(() =>
    {
        countAndPay();
        Keys.PaidGame.Set(gameId);
    });

    /// <summary>A new game on the table (a deal, a restart): it is named afresh.</summary>
    public static void newGame() => gameId = newId();

    // not from the game's random source: that one makes the deals
    private static string newId() => Random.Shared.NextInt64().ToString("x16");

    /// <summary>
    /// A game over, won or left for the home page through the menu, which counted and paid it:
    /// offered again on the next start, it would be counted and paid a second time.
    /// </summary>
    public static void gameOver()
    {
        if (instance != null) instance.finished = true;
        SavedGame.Store?.Clear();
    }

    protected override void Start()
    {
        instance = this;
        if (GameReplay.watching)
        {
            // a game played back saves nothing, and the game left in progress keeps its save
            resumed = false;
            finished = true;
            savedState = state();
            return;
        }
        resumed = pending != null;
        if (pending is { } saved)
        {
            pending = null;
            gameId = saved.Id ?? newId();
            SavedGame.apply(saved);
        }
        else
        {
            // a new deal: the game left behind (counted by the menu that left it) is over
            newGame();
            SavedGame.Store?.Clear();
        }
        savedState = state();
    }

    protected override void Update()
    {
        if (finished || SavedGame.Store is not { } store) return;
        var now = state();
        if (now == savedState) return;
        savedState = now;
        // a fresh deal nobody has touched is not worth continuing
        if (moves == 0 && GameplayFunctions.table.History.Count == 0 && GameplayFunctions.table.Undone.Count == 0) return;
        store.Write(SavedGame.capture());
    }

    // compared every frame: a tuple, not a string built each time
    private static (int, int, int, int, int, int, int, Move?) state() =>
        (moves, score, coinTotal, recycles, GameplayFunctions.table.History.Count, GameplayFunctions.table.Undone.Count, (int)timer / ClockStep, GameplayFunctions.table.Newest);

    /// <summary>The saved game, if one can be continued; one that cannot is set aside (with the reason) and forgotten.</summary>
    public static SavedGame.Parsed? resumable()
    {
        if (SavedGame.Store is not { } store) return null;
        string? text;
        try { text = store.Read(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        if (text == null) return null;
        var parsed = SavedGame.parse(text, out var problem);
        if (parsed == null)
        {
            store.SetAside(problem ?? "it cannot be read");
            return null;
        }
        if (parsed.Id != null && parsed.Id == Keys.PaidGame.Get())
        {
            // counted and paid already: the program stopped before the save was removed
            store.Clear();
            return null;
        }
        // a game of another type than the one chosen now is left for the next deal to replace
        return parsed.GameType == Keys.GameType.Get() ? parsed : null;
    }
}
