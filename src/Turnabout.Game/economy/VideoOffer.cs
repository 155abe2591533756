namespace Turnabout.Game;

/// <summary>
/// The table's one way into the rewarded videos: the confirmations, the replay offer and the
/// results panel's doubling ask here with the kind of reward they want ("NewGame", "Restart",
/// "Home", "Replay", or "GameEnd" for the doubling of a won game).
/// </summary>
public static class VideoOffer
{
    public const string NewGame = "NewGame";
    public const string Restart = "Restart";
    public const string Home = "Home";
    public const string Replay = "Replay";
    public const string GameEnd = "GameEnd";

    /// <summary>Asks for a video and the reward that follows it.</summary>
    public static void watch(string buttonType)
    {
        if (DoubleCoinsAd.instance is not { } offer || !RewardedVideo.alive(offer)) return;
        offer.changeButtonPressed(buttonType);
        offer.ShowRewardedVideo();
    }
}
