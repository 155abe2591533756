using Turnabout.Engine;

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
        // no video offer is built into this table yet: nothing is granted
        Platform.Log.Info("no video yet");
    }
}
