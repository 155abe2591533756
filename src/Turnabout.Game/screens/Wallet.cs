using System.Collections;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Routines;

namespace Turnabout.Game;

/// <summary>
/// The coin wallet: the stored "Coins", changed only here. Each change is stored in the
/// routine's first step; the "TotalCoins" label then counts to it one coin per step.
/// </summary>
public static class Wallet
{
    public static int balance => Keys.Coins.Get();

    public static IEnumerator addCoins(int coinsToAdd)
    {
        var currentCoins = Keys.Coins.Get();
        // a full wallet stops at the largest balance: the label counts only what went in
        var added = Keys.Coins.Add(coinsToAdd) - currentCoins;
        var step = 0;
        while (step < added)
        {
            currentCoins += 1;
            yield return Wait.Seconds(0.01f);
            showCoins(currentCoins);
            step += 1;
        }
    }

    public static IEnumerator removeCoins(int coinsToRemove)
    {
        var currentCoins = Keys.Coins.Get();
        // never below 0: the label counts down only as far as the wallet went
        var step = currentCoins - Keys.Coins.Add(-(long)coinsToRemove);
        while (step > 0)
        {
            currentCoins -= 1;
            yield return Wait.Seconds(0.01f);
            showCoins(currentCoins);
            step -= 1;
        }
    }

    private static void showCoins(int coins)
    {
        var label = Tree.Find("TotalCoins")?.Get<Label>();
        if (label != null) label.Text = coins.ToString();
    }
}
