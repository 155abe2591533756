using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>
/// The four questions raised over the game menu or the results panel before a game is left or
/// dealt again: three while the game has earned coins (with the offer to double them) and the
/// replay's offer of a video. Raised without a slide, over the block of the panel below.
/// </summary>
public static class Confirmations
{
    public const string AreYouSureNew = "AreYouSureNew";
    public const string AreYouSureRestart = "AreYouSureRestart";
    public const string AreYouSureHome = "AreYouSureHome";
    public const string WatchReplayAd = "WatchReplayAd";

    public static readonly string[] All = { AreYouSureNew, AreYouSureRestart, AreYouSureHome, WatchReplayAd };

    /// <summary>Raised over the open menu, the coins at stake shown.</summary>
    public static void raise(string panel)
    {
        showStake(panel, coinTotal);
        PanelStack.raise(panel);
    }

    /// <summary>
    /// Raised with the background blocked first, unless it already is. Raising the block again
    /// would lay it over the open menu or results panel, and once the question closed, that
    /// panel would lie dimmed under a block that swallows every tap, with no way out.
    /// </summary>
    public static void raiseBlocked(string panel)
    {
        if (!PanelStack.isBlocked()) TopBar.blockBackground();
        raise(panel);
    }

    public static void closeAreYouSureNew() => PanelStack.lower(AreYouSureNew);
    public static void closeAreYouSureRestart() => PanelStack.lower(AreYouSureRestart);
    public static void closeAreYouSureHome() => PanelStack.lower(AreYouSureHome);
    public static void closeWatchReplayAd() => PanelStack.lower(WatchReplayAd);

    /// <summary>
    /// The line above a confirmation's explanation: the coins at stake. A replay deals again
    /// without paying them, so its question names them too, unless the game was won and paid.
    /// </summary>
    public static void showStake(string panel, int coins)
    {
        if (Tree.Find(panel + "Coins")?.Get<Label>() is not { } label) return;
        var earned = coins == 1 ? "1 coin" : $"{coins} coins";
        if (panel != WatchReplayAd) label.Text = $"This game has earned {earned}.";
        else if (coins <= 0 || PanelStack.isOpen("GameEndPanel")) label.Text = "";
        else label.Text = $"Just replaying leaves the {earned} this game has earned.";
        // with nothing at stake, the explanation moves up into the gap
        if (Tree.Find(panel + "Body") is { } body) body.LocalPosition = new(0, label.Text == "" ? 72 : 38, 0);
    }
}
