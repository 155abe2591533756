using System.Collections;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Routines;

namespace Turnabout.Game;

/// <summary>On the daily bonus panel: pays 5 coins a day of the streak on the first start of each new day.</summary>
public sealed class DailyBonus : Behaviour
{
    public const string MarkerSprite = "custom-card-selected";

    /// <summary>What the pending bonus pays.</summary>
    public int coinsToAdd;

    /// <summary>The routine that brings the panel up and pays, while it waits.</summary>
    public Routine? Pending { get; private set; }

    protected override void Start()
    {
        var clock = Platform.Clock;
        var now = clock.UtcNow;
        var last = LastStart(now);
        var verdict = DayRule.Judge(last, now, clock.Zone);
        if (verdict.NewDay)
        {
            Keys.ConsecutiveDays.Set(verdict.StreakGoesOn ? Keys.ConsecutiveDays.Get() + 1 : 1);
            coinsToAdd = DayRule.Coins(Keys.ConsecutiveDays.Get());
            highlightDailyBonus();
            Pending = StartRoutine(dailyBonusDelay());
        }
        Prefs.SetString(Keys.LastTimePlayed.Name, DateForm.EncodeInstant(DayRule.LatestVisit(last, now)));
    }

    /// <summary>The previous start; a missing or unreadable one counts as two days ago.</summary>
    private static DateTime LastStart(DateTime nowUtc)
    {
        var fallback = nowUtc - DateKey.DefaultAge;
        var text = Prefs.GetString(Keys.LastTimePlayed.Name, DateForm.EncodeInstant(fallback));
        return DateForm.TryDecodeInstant(text, out var last) ? last : fallback;
    }

    public void highlightDailyBonus()
    {
        var streak = Keys.ConsecutiveDays.Get();
        var marked = Sprites.Get(MarkerSprite);
        for (var i = 1; i <= DayRule.Markers(streak); i++) Tree.Get("DailyBonus" + i).Require<Image>().Sprite = marked;
        Tree.Get("ConsecutiveDays").Require<Label>().Text = streak.ToString();
    }

    public IEnumerator dailyBonusDelay()
    {
        yield return Wait.Seconds(2);
        Node.SetAsLastSibling();
        StartRoutine(Wallet.addCoins(coinsToAdd));
        Pending = null;
    }

    public void closeDailyBonus()
    {
        Node.SetAsFirstSibling();
        Ratings.offerAfterBonus();
    }
}
