using Turnabout.Engine.Services;
using Turnabout.Game;
using Turnabout.Model;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Tests.Game;

/// <summary>The records beside the statistics: streaks, the last games, the win rate, their file and their reset.</summary>
public class RecordsTests
{
    private static PlayedGame Game(bool won, int deal = 1, int moves = 100, string type = Keys.NumberReverse, int draw = 1) =>
        new(new DateOnly(2027, 1, 1), type, draw, deal, won, moves, 300, 2000,
            won ? [new Move(Card.Parse("king-of-hearts"), PileRole.Parse("Pile3"), PileRole.Parse("FinalPile1"), null)] : null);

    /// <summary>A won game through the table: a deal laid near its end, finished by the finish button.</summary>
    private static void Win(TableFixture t)
    {
        StagedDeal.Arrange(StagedDeal.Finish);
        t.Tick();
        PileCompare.PC.autocompleteCall();
        var won = Keys.Stat(Keys.GamesDraw).Get();
        for (var i = 0; i < 3600 && Keys.Stat(Keys.GamesDraw).Get() == won; i++) t.Tick();
        Assert.Equal(won + 1, Keys.Stat(Keys.GamesDraw).Get());
    }

    [Fact]
    public void A_win_lengthens_the_streak_and_heads_the_list_and_a_game_left_ends_the_streak()
    {
        var t = MenuRig.Table(seed: 7);
        Win(t);
        var m = Records.Current.of(Keys.NumberReverse, 1);
        Assert.Equal((1, 1), (m.Streak, m.Longest));
        var first = Assert.Single(m.Games);
        Assert.True(first.Won);
        Assert.Equal((7, moves, score, (int)timer), (first.Deal!.Value, first.Moves, first.Score, first.Seconds));
        Assert.Equal(t.Clock.Now.Date, first.Date.ToDateTime(TimeOnly.MinValue));
        // the moves made by hand (none on a table laid out near its end: the finish button's are its own)
        Assert.NotNull(first.Line);

        // the results' new game, and a second win
        t.Click("GameEndNewGame");
        t.Dealt();
        Win(t);
        Assert.Equal((2, 2), (m.Streak, m.Longest));

        // a game left through the menu counts, unwon, and ends the streak; the longest stays
        t.Click("GameEndNewGame");
        t.Dealt();
        var leftDeal = table.DealNumber;
        t.OpenMenu();
        t.Settle();
        t.Click("MenuNewGame");
        t.Dealt();
        Assert.Equal((0, 2), (m.Streak, m.Longest));
        Assert.Equal(3, m.Games.Count);
        Assert.Equal((false, leftDeal), (m.Games[0].Won, m.Games[0].Deal));
        Assert.Null(m.Games[0].Line);

        // and the menu's block shows them beside the statistics' own
        t.OpenMenu();
        t.Settle();
        Assert.Equal(("67%", "0", "2"), (t.Text(RecordsView.WinRate), t.Text(RecordsView.Streak), t.Text(RecordsView.Longest)));
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void The_list_keeps_the_last_twenty_of_each_type_and_draw_mode_apart()
    {
        _ = new TableFixture(load: false);
        var r = Records.Current;
        for (var i = 1; i <= 25; i++) r.add(Game(won: i % 5 != 0, deal: i));
        r.add(Game(won: true, deal: 99, draw: 3));
        var m = r.of(Keys.NumberReverse, 1);
        Assert.Equal(Records.Kept, m.Games.Count);
        Assert.Equal(Enumerable.Range(6, 20).Reverse(), m.Games.Select(g => g.Deal!.Value));
        // every fifth was lost: the streak since the last loss, the longest four
        Assert.Equal((0, 4), (m.Streak, m.Longest));
        Assert.Equal([99], r.of(Keys.NumberReverse, 3).Games.Select(g => g.Deal!.Value));
        Assert.Empty(r.of(Keys.ColorReverse, 1).Games);
    }

    [Theory]
    [InlineData(0, 0, "–")]
    [InlineData(0, 4, "0%")]
    [InlineData(2, 3, "67%")]
    [InlineData(3, 3, "100%")]
    [InlineData(1, 8, "13%")]
    public void The_win_rate_is_a_whole_percentage_and_a_dash_before_any_game(int won, int played, string shown) =>
        Assert.Equal(shown, RecordsView.rate(won, played));

    [Fact]
    public void The_file_gives_back_what_was_written_and_a_reset_forgets_one_type_only()
    {
        var dir = Directory.CreateTempSubdirectory("turnabout-records-").FullName;
        try
        {
            var log = new MemoryLog();
            var r = Records.fresh(dir, log);
            r.add(Game(won: true, deal: 48213, moves: 91));
            r.add(Game(won: false, deal: 5, type: Keys.ColorReverse, draw: 3));
            var back = Records.read(dir, log);
            Assert.True(back.found);
            var g = Assert.Single(back.of(Keys.NumberReverse, 1).Games);
            Assert.Equal(Game(won: true, deal: 48213, moves: 91) with { Line = null }, g with { Line = null });
            Assert.Equal(Game(won: true).Line, g.Line);
            Assert.Equal((1, 1), (back.of(Keys.NumberReverse, 1).Streak, back.of(Keys.NumberReverse, 1).Longest));

            back.reset(Keys.NumberReverse);
            var after = Records.read(dir, log);
            Assert.Empty(after.of(Keys.NumberReverse, 1).Games);
            Assert.Equal(0, after.of(Keys.NumberReverse, 1).Longest);
            Assert.Single(after.of(Keys.ColorReverse, 3).Games);
            Assert.Empty(log.Lines);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
