namespace Turnabout.Game;

/// <summary>The statistics keys a won game writes, under the game type and draw mode stored now.</summary>
public static class GameStatistics
{
    public static void recordWin(int moves, int seconds, int score)
    {
        var movesKey = Keys.Stat(Keys.MovesDraw);
        if (movesKey.Get() == 0 || moves < movesKey.Get()) movesKey.Set(moves);
        var timeKey = Keys.Stat(Keys.TimeDraw);
        if (timeKey.Get() == 0 || seconds < timeKey.Get()) timeKey.Set(seconds);
        var scoreKey = Keys.Stat(Keys.ScoreDraw);
        if (scoreKey.Get() < score) scoreKey.Set(score);
        var games = Keys.Stat(Keys.GamesDraw);
        games.Set(games.Get() + 1);
        var played = Keys.Stat(Keys.PlayedDraw);
        played.Set(played.Get() + 1);
        Records.count(won: true);
    }

    /// <summary>A game left unwon counts as played: the statistics key, and the records' list and streak.</summary>
    public static void recordLeft()
    {
        var played = Keys.Stat(Keys.PlayedDraw);
        played.Set(played.Get() + 1);
        Records.count(won: false);
    }
}
