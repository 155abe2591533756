namespace Turnabout.Game;

/// <summary>A won game played back from its deal, move by move: nothing of the clock, the coins or the statistics is touched.</summary>
public static class GameReplay
{
    public static bool canWatch(PlayedGame? game) => game is { Won: true, Deal: not null, Line: { Count: > 0 } };

    public static void start(PlayedGame game)
    {
        // the replay comes in a later step
    }
}
