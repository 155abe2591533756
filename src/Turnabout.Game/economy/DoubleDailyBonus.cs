using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;

namespace Turnabout.Game;

/// <summary>On the daily bonus panel's doubling button: the bonus once more for a video (at most 25 coins), and the panel closes.</summary>
public sealed class DoubleDailyBonus : RewardedOffer
{
    public const int Cap = 25;

    protected override void Start() => Platform.Ads.SetRewardedVideoListener(this);

    /// <summary>5 coins a day of the streak up to the fourth day, then 25.</summary>
    public static int amount(int consecutiveDays) => consecutiveDays <= 4 ? 5 * consecutiveDays : Cap;

    public override void grant()
    {
        var d = Keys.ConsecutiveDays.Get();
        StartRoutine(Wallet.addCoins(amount(d)));
        Node.Require<Button>().Interactable = false;
        // the panel is two levels above the button
        Node.Parent?.Parent?.SetAsFirstSibling();
        if (d % 3 == 0 && Keys.LeftRating.Get() == 0) Ratings.openRating();
    }

}
