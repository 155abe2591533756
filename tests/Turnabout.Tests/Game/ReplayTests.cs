/*
 * Drives a replay of a won game through the real table and checks both what it shows and what it
 * must leave alone. Two tests first get a finished game from Won, then start the replay, one from
 * the results panel and one from the home page's last-games list, and follow it with clicks, ticks
 * and snapshots. The last test needs no table and checks only how a list of moves is cut into
 * steps. The saved-game store and the game counters are static, so the constructor plugs in a
 * store in memory and Dispose unplugs it.
 */
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Tests.Game;

/// <summary>A won game watched again: from its deal, with the table's own moves, to the won table, touching nothing kept.</summary>
public class ReplayTests : IDisposable
{
    /// <summary>
    /// Kept as a field so that a test can plant a text in the store and later see whether the
    /// replay changed it.
    /// </summary>
    private readonly MemoryGameStore store = new();

    public ReplayTests() => SavedGame.Store = store;

    /// <summary>
    /// Both members are static and would otherwise carry this test's store and pending game into
    /// the next test.
    /// </summary>
    public void Dispose()
    {
        SavedGame.Store = null;
        GameSaver.pending = null;
    }

    /// <summary>A table the tap-only player has won, game by game from seed 1 on.</summary>
    private static TableFixture Won()
    {
        // Seeds are tried in ascending order and the first win is returned, with its table still
        // standing at the end of the game.
        for (var seed = 1; seed <= 400; seed++)
        {
            var t = new TableFixture(seed).Dealt();
            if (new GreedyPlayer(t).Play()) return t;
        }
        throw new InvalidOperationException("no seed won");
    }

    // the wallet, the statistics, the game paid last and the player's type and draw (the home page's own visit aside)
    private static string Kept(TableFixture t) =>
        string.Join(' ', t.Prefs.Values.Where(kv => kv.Key is "Coins" or "PaidGame" or "GameType" or "Draw" || Keys.StatStems.Any(s => kv.Key.Contains(s)))
            .OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}"));

    /// <summary>
    /// Ticks until the condition holds, at most 36,000 times (60 * 600). The condition is tested
    /// before each tick, so one that already holds costs no time, and once more after the loop, so
    /// running out of ticks fails the assertion.
    /// </summary>
    private static void Wait(TableFixture t, Func<bool> done, string what)
    {
        for (var i = 0; i < 60 * 600 && !done(); i++) t.Tick();
        // The controls may not exist when a wait fails, so the lookup tolerates null and the
        // message then carries just the name of the wait.
        var p = t.Runtime.Find("ReplayControls")?.Get<ReplayPlayer>();
        Assert.True(done(), what + (p == null ? "" : $" made {p.made}/{p.total} finishing {p.finishing} paused {p.paused} {string.Join(" / ", t.Log.Lines.TakeLast(3))}"));
    }

    [Fact]
    public void Watching_a_won_game_plays_it_from_its_deal_to_the_won_table_and_touches_nothing_kept()
    {
        var t = Won();
        // Read before the click, because the replay deals again and must come up with this same
        // number.
        var deal = table.DealNumber;
        var game = Records.Current.of(Keys.NumberReverse, 1).Games[0];
        Assert.True(GameReplay.canWatch(game));
        var kept = Kept(t);
        // Kept covers the preferences alone, so the number of recorded games and the streak are
        // compared separately.
        var records = (Records.Current.of(Keys.NumberReverse, 1).Games.Count, Records.Current.of(Keys.NumberReverse, 1).Streak);
        // A marker, not a real save: if the replay wrote or cleared the store, the comparison at
        // the end would fail.
        store.Text = "a game in progress";

        t.Click("GameEndWatch");
        t.Run(1);
        Assert.Equal(deal, table.DealNumber);
        var player = t["ReplayControls"].Require<ReplayPlayer>();
        // The snapshot that follows is the reference for stepping back, so it has to wait until
        // the cards have landed.
        Wait(t, () => player.ready, "the deal landed");
        var dealt = t.Snapshot();
        Assert.Equal(0, player.made);

        // forward and back by hand, paused
        t.Click("ReplayForward");
        t.Settle();
        t.Click("ReplayForward");
        t.Settle();
        // Stepping by hand leaves the player paused, which the later click on ReplayPause relies
        // on to set it going.
        Assert.Equal((2, true), (player.made, player.paused));
        var two = t.Snapshot();
        t.Click("ReplayBack");
        t.Settle();
        t.Click("ReplayBack");
        t.Settle();
        Assert.Equal(0, player.made);
        TableFixture.AssertSame(dealt, t.Snapshot(), "back to the deal");
        t.Click("ReplayForward");
        t.Settle();
        t.Click("ReplayForward");
        t.Settle();
        // Going back must restore enough for the same moves to be made again with the same result,
        // so this state is compared with the first pass.
        TableFixture.AssertSame(two, t.Snapshot(), "the same two moves again");

        // then on by itself, fast, to the end
        Assert.Equal("Normal", t.Text("ReplaySpeedText"));
        t.Click("ReplaySpeed");
        t.Tick();
        Assert.Equal("Fast", t.Text("ReplaySpeedText"));
        // The player has been paused since the first step by hand, so this click starts it
        // running.
        t.Click("ReplayPause");
        Wait(t, () => player.won, $"the replay reached the won table");
        
        t.Settle();
        // Reads the win off the table itself, independent of the player's own won flag.
        Assert.True(TableReader.read().IsWon);
        Assert.Equal("Won.", t.Text("ReplayStatus"));
        // The game's clock must neither be running nor have counted during the replay.
        Assert.False(timerStart);
        Assert.Equal(0f, timer);
        Assert.False(t.Raised("GameEndPanel"));
        Assert.Equal(kept, Kept(t));
        Assert.Equal(records, (Records.Current.of(Keys.NumberReverse, 1).Games.Count, Records.Current.of(Keys.NumberReverse, 1).Streak));
        Assert.Equal("a game in progress", store.Text);

        t.Click("ReplayDone");
        t.Run(1);
        // Compared once more, because leaving the replay is a further chance to pay or count the
        // game.
        Assert.Equal(kept, Kept(t));
        Assert.False(GameReplay.watching);
        Assert.Empty(t.Runtime.Faults);
    }

    /// <summary>
    /// Takes the long way round: from the results to the home page, through the statistics to the
    /// list, into the replay and home again.
    /// </summary>
    [Fact]
    public void A_game_of_the_last_games_list_is_watched_from_the_home_page_and_done_goes_home()
    {
        var t = Won();
        var deal = table.DealNumber;
        t.Tap(t["GameEndHome"], settle: false);
        t.Run(2);
        Assert.Equal(HomeScene.Name, t.Runtime.Scenes.ActiveName);
        t.Run(3);
        TopBar.Live!.openStats();
        t.Run(1);
        t.Tap(t["StatsLastGames"], settle: false);
        Assert.True(LastGamesPanel.isOpen());
        Assert.Equal("won", t.Text(LastGamesPanel.cell("Result", 0)));
        // The deal number ties the first row to the game just won, so the Watch button tapped next
        // belongs to that game.
        Assert.Equal(deal.ToString(), t.Text(LastGamesPanel.cell("Deal", 0)));
        t.Tap(t["LastGamesPanelWatch0"], settle: false);
        t.Run(1);
        Assert.Equal(GameplayScene.Name, t.Runtime.Scenes.ActiveName);
        Assert.False(LastGamesPanel.isOpen());
        // the statistics panel went back to its rest, off the table
        Assert.Equal(TopBarBuilder.StatsRest, t["StatsBackgroundPanel"].LocalPosition);
        Assert.Equal(deal, table.DealNumber);
        Assert.True(GameReplay.watching);
        t.Tap(t["ReplayDone"], settle: false);
        t.Run(1);
        Assert.Equal(HomeScene.Name, t.Runtime.Scenes.ActiveName);
        Assert.False(GameReplay.watching);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void The_line_is_cut_into_the_steps_undo_takes_back()
    {
        // Builds a move from readable names. The fourth argument is null in these records.
        Turnabout.Model.Move M(string card, string from, string to) =>
            new(Turnabout.Model.Card.Parse(card), Turnabout.Model.PileRole.Parse(from), Turnabout.Model.PileRole.Parse(to), null);
        var line = new List<Turnabout.Model.Move>
        {
            // a three-card draw writes the front card first, the back one last
            M("two-of-clubs", "DrawPile", "PullTop"), M("three-of-clubs", "DrawPile", "PullMid"), M("four-of-clubs", "DrawPile", "PullPile"),
            M("two-of-clubs", "PullTop", "Pile1"),
            // the stock's last two
            M("five-of-clubs", "DrawPile", "PullTop"), M("six-of-clubs", "DrawPile", "PullMid"),
            // a one-card draw
            M("seven-of-clubs", "DrawPile", "PullTop"),
        };
        // Steps come back newest first: the single draw (1), the stock's last two (2), the tap
        // (1), then the three-card draw (3). The five and the seven both go to PullTop, yet the
        // seven starts a step of its own.
        var steps = GameReplay.steps(line);
        Assert.Equal([1, 2, 1, 3], steps.Select(s => s.Records.Count));
        // Turning the steps round must give the original line again, so no record is lost and the
        // order inside a step is kept.
        Assert.Equal(line, Enumerable.Reverse(steps).SelectMany(s => s.Records));
    }
}
