using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>
/// The card table's game menu and every way of leaving or repeating a game: new game, restart,
/// replay and home, each through its confirmation while the game has earned coins; and the
/// results panel's ways on, which the win already counted and paid.
/// </summary>
public sealed class GameMenu : Behaviour
{
    public static GameMenu M { get => GameContext.Current.Get<GameMenu>()!; set => GameContext.Current.Set(value); }

    public const string Panel = "GameMenu";

    protected override void Start() => M = this;

    public static void openMenu() => PanelStack.open(Panel, PanelStack.Entry.Slide, pauseClock: true);

    public void closeMenu() => PanelStack.close(Panel, PanelStack.Entry.Slide, resumeClock: true);

    public void NewGameMenuButton() => newGameOf(null);

    private static readonly string[] LoweredOnRedeal = { Panel, "GameEndPanel", Confirmations.WatchReplayAd, Confirmations.AreYouSureRestart };

    /// <summary>The game dealt again on the same table: every panel over it goes down, and the table is unblocked.</summary>
    public static void clearForRedeal()
    {
        foreach (var name in LoweredOnRedeal) Tree.Get(name).SetAsFirstSibling();
        TopBar.unblockBackground();
    }

    /// <summary>A new game, of the deal numbered <paramref name="deal"/> or of a new one, through the confirmation while coins are at stake.</summary>
    public void newGameOf(int? deal)
    {
        GameContext.Current.AskedDeal = deal;
        if (coinTotal > 0)
        {
            Confirmations.raise(Confirmations.AreYouSureNew);
            return;
        }
        setShowAd();
        startNewGameFromMenu();
    }

    public void goHomeMenuButton()
    {
        // without a home page to go to, nothing is asked, counted or paid
        if (!canLoad(SceneNames.Home)) return;
        if (coinTotal > 0)
        {
            Confirmations.raise(Confirmations.AreYouSureHome);
            return;
        }
        setShowAd();
        goHome();
    }

    public void restartGameMenuButton()
    {
        Keys.RestartType.Set(RestartDeal.Restart);
        if (coinTotal <= 0)
        {
            setShowAd();
            GPF.restartGame();
            return;
        }
        Confirmations.raiseBlocked(Confirmations.AreYouSureRestart);
    }

    public void replayGameMenuButton()
    {
        Keys.WatchedReplayAd.Set(0);
        Keys.RestartType.Set(RestartDeal.Replay);
        Confirmations.raiseBlocked(Confirmations.WatchReplayAd);
    }

    public void setShowAd() => Keys.ShowAd.Set(1);

    public void startNewGameFromMenu()
    {
        countAndPay();
        var c = GameContext.Current;
        c.NextDeal = c.AskedDeal;
        c.AskedDeal = null;
        SceneLoader.Load(SceneLoader.ActiveName);
    }

    public void goHome()
    {
        if (!canLoad(SceneNames.Home)) return;
        countAndPay();
        GameSaver.gameOver();
        Keys.OpeningGame.Set(0);
        SceneChange.Start(this, SceneNames.Home);
    }

    /// <summary>A new game after a finished one: reloads the table; records and credits nothing.</summary>
    public void startNewGame() => SceneLoader.Load(SceneLoader.ActiveName);

    /// <summary>Home after a finished game, which the win already counted and paid.</summary>
    public void goHomeEndGame()
    {
        if (!canLoad(SceneNames.Home)) return;
        Keys.OpeningGame.Set(0);
        SceneChange.Start(this, SceneNames.Home);
    }

    public void openCustomize() => SceneChange.Start(this, SceneNames.Customize);

    /// <summary>The menu's statistics show the other draw mode.</summary>
    public void drawTypeStatsChange()
    {
        TopBar.drawtypeTemp = TopBar.drawtypeTemp == "1" ? "3" : "1";
        TopBar.fillStats();
    }

    /// <summary>The game being left counts as played under the type and draw mode in force, and its coins are paid.</summary>
    private void countAndPay() => GameSaver.settle(() =>
    {
        GameStatistics.recordLeft();
        StartRoutine(GameMovements.GM.addCoins(coinTotal));
    });

    /// <summary>A scene this build does not have yet is logged, and the player stays where they are.</summary>
    private static bool canLoad(string scene) => SceneChange.CanStart(scene);
}
