using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>
/// The card table's video offer: a game's coins once more (from the results panel, or from a
/// confirmation before the game is left), or the watched-video mark of a replay.
/// </summary>
public sealed class DoubleCoinsAd : RewardedOffer
{
    public const string Replay = "Replay";
    public const string NewGame = "NewGame";
    public const string Restart = "Restart";
    public const string Home = "Home";

    /// <summary>The buttons a loaded video makes usable.</summary>
    public static readonly string[] Buttons = { "GameEndDoubleCoins", "AreYouSureHomeYes", "AreYouSureNewYes", "AreYouSureRestartYes" };

    /// <summary>The offer of the table that started last.</summary>
    public static DoubleCoinsAd? instance { get => GameContext.Current.Get<DoubleCoinsAd>(); set => GameContext.Current.Set(value); }

    /// <summary>Which button asked for the video.</summary>
    public string buttonPressed = "";

    protected override void Start()
    {
        instance = this;
        Platform.Ads.SetRewardedVideoListener(this);
        makeButtonsInteractable();
    }

    public void changeButtonPressed(string buttonType) => buttonPressed = buttonType;

    public override void grant()
    {
        if (buttonPressed == Replay)
        {
            Keys.WatchedReplayAd.Set(1);
            GPF.restartGame();
            return;
        }
        StartRoutine(Wallet.addCoins(coinTotal));
        switch (buttonPressed)
        {
            case NewGame:
                GameMenu.M.startNewGameFromMenu();
                break;
            case Restart:
                GPF.restartGame();
                break;
            case Home:
                GameMenu.M.goHome();
                break;
            default:
                // the won game was paid by the win itself; it is not doubled twice. The button
                // stays in sight, greyed: a hidden one would leave its words on the bare panel
                Tree.Get("GameEndDoubleCoins").Require<Button>().Enabled = false;
                break;
        }
    }

    private static void makeButtonsInteractable()
    {
        foreach (var name in Buttons)
            if (Tree.Find(name)?.Get<Button>() is { } button) button.Interactable = true;
    }

    protected override void videoLoaded() => makeButtonsInteractable();
}
