using System.Globalization;

namespace Turnabout.Game;

/// <summary>
/// Every stored preference of the game with its default: the one place a key's name or
/// default is written. Keys built at run time come from the builders below.
/// </summary>
public static class Keys
{
    public const string NumberReverse = "NumberReverse";
    public const string ColorReverse = "ColorReverse";
    public const string DoubleReverse = "DoubleReverse";
    public static readonly IReadOnlyList<string> GameTypes = [NumberReverse, ColorReverse, DoubleReverse];

    public static readonly StringKey GameType = new("GameType", NumberReverse);
    public static readonly IntKey Draw = new("Draw", 1);
    public static readonly StringKey View = new("View", "Right");
    public static readonly IntKey FullReverse = new("FullReverse", 0);
    public static readonly IntKey Animation = new("Animation", 1);
    public static readonly IntKey Vibrate = new("Vibrate", 1);
    public static readonly IntKey MuteSounds = new("MuteSounds", 0);
    public static readonly IntKey Mute = new("Mute", 0);
    public static readonly StringKey CardType = new("CardType", "card-back");
    public static readonly StringKey Background = new("Background", "background");
    // the wallet is never below 0
    public static readonly IntKey Coins = new("Coins", 0, least: 0);
    public static readonly IntKey ConsecutiveDays = new("ConsecutiveDays", 0);
    public static readonly DateKey LastTimePlayed = new("LastTimePlayed");
    public static readonly DateKey LastAdClick = new("LastAdClick");
    public static readonly IntKey LeftRating = new("LeftRating", 0);
    public static readonly IntKey Amazon = new("Amazon", 0);
    public static readonly IntKey PlayerGetsAds = new("PlayerGetsAds", 0);
    public static readonly IntKey ShowAd = new("ShowAd", 0);
    public static readonly StringKey RestartType = new("RestartType", "Replay");
    public static readonly IntKey WatchedReplayAd = new("WatchedReplayAd", 0);
    public static readonly IntKey OpeningGame = new("OpeningGame", 1);
    // the saved game whose result is already counted and paid, so a start never offers it again
    public static readonly StringKey PaidGame = new("PaidGame", "");
    // 1 = the table says, once, when the game can no longer be won
    public static readonly IntKey WinLeftNotice = new("WinLeftNotice", 0);

    // Statistics stems: a statistics key is game type + stem + draw digit.
    public const string TimeDraw = "TimeDraw";
    public const string MovesDraw = "MovesDraw";
    public const string ScoreDraw = "ScoreDraw";
    public const string GamesDraw = "GamesDraw";
    public const string PlayedDraw = "PlayedDraw";
    public static readonly IReadOnlyList<string> StatStems = [TimeDraw, MovesDraw, ScoreDraw, GamesDraw, PlayedDraw];

    /// <summary>The statistics key of the game type and draw mode stored right now.</summary>
    public static IntKey Stat(string stem) => Stat(GameType.Get(), stem, Draw.Get());

    public static IntKey Stat(string gameType, string stem, int draw) =>
        new(gameType + stem + draw.ToString(CultureInfo.InvariantCulture), 0);

    /// <summary>1 once the store item of that name is owned.</summary>
    public static IntKey Unlocked(string item) => new(item + "-unlocked", 0);

    /// <summary>1 while the directions of that game type are shown before its games.</summary>
    public static IntKey Directions(string gameType) => new(gameType + "Directions", 1);
}
