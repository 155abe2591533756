using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Model;

namespace Turnabout.Game;

/// <summary>
/// When the player asks for it: after each change to the table, the position is solved off the
/// main thread (seeing every card, as the hint does), and once no win is left the table says so,
/// once and quietly, with undo and a new game at hand. The "no moves left" notice, when it is up,
/// says the same and more, so this one waits.
/// </summary>
public sealed class WinLeftNotice : Behaviour
{
    public const string NoticeName = "NoWinNotice";

    public NoMoveNotice? noMoves;

    private (int Moves, int History, int Stock)? checkedAt;
    private Task<bool?>? pending;
    private CancellationTokenSource? cancel;
    private Table? askedFor;
    private Node? notice;
    // said once a game: a move that leaves it lost says nothing new; a win found again (an undo) lets it speak again
    private bool told;

    /// <summary>The search under way, for tests that wait on it; null when none runs.</summary>
    public Task? searching => pending;

    /// <summary>Whether the notice is up.</summary>
    public bool showing => notice != null;

    protected override void OnDestroy() => cancel?.Cancel();

    protected override void Update()
    {
        if (Keys.WinLeftNotice.Get() != 1)
        {
            forget();
            return;
        }
        if (pending is { IsCompleted: true } done) answered(done);

        var gpf = GameplayFunctions.GPF;
        if (gpf == null || gpf.flightsRunning > 0) return;
        if (WinnableDeals.W?.holding == true || PileCompare.PC.autocompleteRunning || Tree.IsRaised("GameEndPanel")) return;
        if (GameplayFunctions.moves == 0 && Piles.node(PileRole.Tableau(7)).ChildCount == 0) return;
        var now = (GameplayFunctions.moves, GameplayFunctions.table.History.Count, Piles.stock.ChildCount);
        if (checkedAt == now) return;
        checkedAt = now;

        // the table changed: an earlier answer no longer holds, and a search for it is wasted
        cancel?.Cancel();
        hide();
        var table = TableReader.read();
        if (table.IsWon) return;
        askedFor = table;
        var solver = SolverTables.forStoredGame();
        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        pending = Task.Run(() => solver.WinLeft(table, token), token);
        Runtime.Current.WakeWhenDone(pending);
    }

    private void answered(Task<bool?> done)
    {
        pending = null;
        if (done.IsFaulted)
        {
            Platform.Log.Info("Win left: " + done.Exception?.GetBaseException().Message);
            return;
        }
        if (done.IsCanceled || done.Result is not { } winLeft) return;
        if (winLeft)
        {
            told = false;
            return;
        }
        if (told || !TableReader.read().Equals(askedFor) || noMoves?.showing == true) return;
        told = true;
        show();
    }

    private void forget()
    {
        cancel?.Cancel();
        pending = null;
        checkedAt = null;
        told = false;
        hide();
    }

    private void show()
    {
        Platform.Log.Info("No win left");
        notice = GameContext.Current.Calls.ShowNotice(NoticeName, "NoWin", "This game can no longer be won", 1040, 30, hide);
    }

    private void hide()
    {
        notice?.Destroy();
        notice = null;
    }
}
