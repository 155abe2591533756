using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>
/// Deals the running game again from the order its stock was first laid in, without a new
/// scene: "Restart" counts and pays the game it ends, "Replay" counts and pays nothing and lets
/// the new game earn coins only once its video was watched.
/// </summary>
public static class RestartDeal
{
    public const string Restart = "Restart";
    public const string Replay = "Replay";

    public static void run(GameplayFunctions gpf)
    {
        // The abandoned game's clock, flights, deal, card effects and auto-complete stop first:
        // left running, its pending second would land on the new deal's clock and its cards
        // would go on flying across the new table.
        gpf.abandonRoutines();
        GameContext.Current.Effects!.stopCardEffects();
        PileCompare.PC.stopAutocomplete();

        var restart = Keys.RestartType.Get() == Restart;
        var watched = Keys.WatchedReplayAd.Get() == 1;
        if (restart)
        {
            GameSaver.settle(() =>
            {
                GameStatistics.recordLeft();
                gpf.StartRoutine(GameContext.Current.Calls.CoinsEarned(coinTotal));
            });
        }
        else if (watched)
        {
            var doubling = Tree.Get("GameEndDoubleCoins");
            doubling.Require<Image>().Enabled = true;
            doubling.Require<Button>().Enabled = true;
        }

        // the game it ends can no longer be continued; the new one is saved from its first move
        SavedGame.Store?.Clear();
        GameSaver.newGame();
        gpf.shuffledDeck.Clear();
        GameContext.Current.Calls.Redealt();

        timer = 0;
        moves = 0;
        coinTotal = 0;
        score = 0;
        recycles = 0;
        timergo = false;
        timerStart = false;
        publicPile = Tree.Get("Canvas");

        GameplayFunctions.table.ClearHistory();
        PileCompare.setAutoCompleteOffered(false);

        var stock = Tree.Get("DrawPile");
        foreach (var name in gpf.RestartDeck)
        {
            var card = Tree.Get(name);
            card.SetParent(stock);
            card.LocalPosition = Vector3.Zero;
            // a card caught mid-grow or mid-shake comes back square
            card.LocalScale = Vector3.One;
            card.LocalRotation = Quaternion.Identity;
            card.SetAsLastSibling();
            CardState.showBack(card);
            CardState.setPlayable(card, false);
            card.Require<InputGroup>().BlocksPointerHits = true;
            if (restart || watched) gpf.shuffledDeck.Add(name);
        }

        gpf.deal();
    }
}
