using System.Globalization;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;

namespace Turnabout.Game;

/// <summary>On the extra-coins button: 50 coins for a video, at most once an hour, with the time left shown on the button.</summary>
public sealed class ExtraCoinsAd : RewardedOffer
{
    public const int Coins = 50;
    public const int CooldownSeconds = 3600;
    public const string ReadySprite = "extra-coin-button";
    public const string WaitingSprite = "extra-coin-button-disabled";

    /// <summary>The two-digit seconds of the countdown.</summary>
    public string seconds = "00";

    protected override void Start()
    {
        Node.Require<Button>().Interactable = false;
        Platform.Ads.SetRewardedVideoListener(this);
    }

    protected override void Update()
    {
        var button = Node.Require<Button>();
        var image = Node.Require<Image>();
        var countdown = Node.GetChild(0).Require<Label>();
        if (countdownText(Platform.Clock.Now - Keys.LastAdClick.Get()) is { } text)
        {
            button.Interactable = false;
            image.Sprite = Sprites.Get(WaitingSprite);
            countdown.Enabled = true;
            countdown.Text = text;
            // a host asleep between frames wakes for the next second
            Runtime.Current.RequestFrameAt(Runtime.Current.Time + 0.25);
        }
        else
        {
            button.Interactable = true;
            countdown.Enabled = false;
            image.Sprite = Sprites.Get(ReadySprite);
        }
    }

    /// <summary>
    /// The time left of the hour as "m:ss", or null once the hour is over. Both parts come from
    /// the remaining time rounded up to a whole second, so 3600 s and 3599.5 s read 60:00 and
    /// 3599 s reads 59:59; a clock put back makes the wait longer than an hour.
    /// </summary>
    public string? countdownText(TimeSpan elapsed)
    {
        if (elapsed.TotalMinutes >= 60) return null;
        var remaining = CooldownSeconds - (float)elapsed.TotalSeconds;
        var whole = (long)Math.Ceiling(remaining);
        seconds = (whole % 60).ToString("00", CultureInfo.InvariantCulture);
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + seconds;
    }

    public override void grant()
    {
        Keys.LastAdClick.Set(Platform.Clock.Now);
        StartRoutine(Wallet.addCoins(Coins));
    }

    protected override void videoLoaded() => Node.Require<Button>().Interactable = true;
}
