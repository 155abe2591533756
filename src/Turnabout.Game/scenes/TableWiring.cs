namespace Turnabout.Game;

/// <summary>Hands the table's announcements to the screens, the wallet and the ads that answer them.</summary>
public static class TableWiring
{
    public static void Wire(TableCalls calls)
    {
        calls.Won = () =>
        {
            ResultsPanel.show();
            GameMovements.GM.StartRoutine(GameMovements.GM.addCoins(GameplayFunctions.coinTotal));
            GameEndAd.GEA.showGameEndAd();
        };
        calls.CoinsEarned = coins => GameMovements.GM.addCoins(coins);
        calls.Redealt = GameMenu.clearForRedeal;
        calls.ShowNotice = TableNotice.show;
    }
}
