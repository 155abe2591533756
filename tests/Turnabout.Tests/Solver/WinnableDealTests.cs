using Turnabout.Engine.Services;
using Turnabout.Game;
using Turnabout.Model;
using Turnabout.Solver;
using Turnabout.Tests.Game;

namespace Turnabout.Tests.Solver;

public sealed class WinnableDealTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test. The folder is cleared first because setOn writes its file
    /// into a folder that is set, and the test that sets one has deleted it by now.
    /// </summary>
    public void Dispose()
    {
        WinnableDeals.folder = null;
        WinnableDeals.setOn(false);
    }

    private static TableFixture Start(string type, int draw, int seed)
    {
        var t = new TableFixture(seed, p =>
        {
            p.SetString("GameType", type);
            p.SetInt("Draw", draw);
            p.SetInt("Animation", 0);
        }, load: false);
        // The scene is held back by load: false, so the setting is already on when the scene
        // starts and decides how to deal.
        WinnableDeals.setOn(true);
        t.Runtime.Scenes.Load(GameplayScene.Name);
        return t;
    }

    /// <summary>Waits out the searches frame by frame, then the deal.</summary>
    private static void WaitDealt(TableFixture t)
    {
        // A pass can end with another search under way when a shuffle was turned down, so the loop
        // goes on until holding is false. The cap of 10,000 frames turns a wait without end into a
        // failure.
        for (var frames = 0; WinnableDeals.W!.holding; frames++)
        {
            Assert.True(frames < 10_000, "no deal");
            WinnableDeals.W.searching?.Wait();
            t.Tick();
        }
        t.Dealt();
    }

    /// <summary>The deal numbers a seeded run tries in turn: the seed, then numbers drawn from its random source.</summary>
    private static int Candidate(int seed, int skip)
    {
        if (skip == 0) return seed;
        var random = new SeededRandom(seed);
        var number = 0;
        for (var s = 0; s < skip; s++) number = random.Range(1, DealNumbers.DrawnBelow);
        return number;
    }

    private static Table PlainDeal(int seed, int skipShuffles = 0) => DealOf(Candidate(seed, skipShuffles));

    private static Table DealOf(int number) => Deal.Out(Deal.Shuffle(DealNumbers.IndexBelow(number)));

    public static TheoryData<string, int> Pairs()
    {
        var data = new TheoryData<string, int>();
        foreach (var type in Keys.GameTypes)
            foreach (var draw in new[] { 1, 3 })
                data.Add(type, draw);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_winnable_deal_is_won_by_the_solvers_own_line_played_through_the_game(string type, int draw)
    {
        var t = Start(type, draw, seed: 11);
        WaitDealt(t);
        var w = WinnableDeals.W!;
        Assert.NotNull(w.line);
        // the table's own shuffle drew the indices of the shuffle the solver won
        var k = 0;
        var indices = w.dealtShuffle!;
        Assert.Equal(Deal.Out(Deal.Shuffle(_ => indices[k++])), TableReader.read());
        Assert.Equal(PlainDeal(11, skipShuffles: w.tried - 1), TableReader.read());
        Assert.Equal(Candidate(11, w.tried - 1), GameplayFunctions.table.DealNumber);

        LineReplay.Play(t, w.line!);
        Assert.True(LineReplay.Won(t), t.TableText());
    }

    [Fact]
    public void The_first_shuffle_the_solver_wins_is_dealt_and_a_lost_one_is_passed_over()
    {
        // seed 6 under three-card DoubleReverse: its own deal is lost in a few hundred states, far
        // inside the game's budget; the numbers drawn after it are tried until one is won
        var solver = new Turnabout.Solver.Solver(GameType.DoubleReverse, 3, new SolverBudget(TimeSpan.FromMinutes(1), 64L << 20, States: 5000));
        Assert.Equal(Outcome.Lost, solver.Solve(PlainDeal(6)).Outcome);
        var firstWon = Enumerable.Range(1, 20).First(k => solver.Solve(PlainDeal(6, skipShuffles: k)).Outcome == Outcome.Won);

        var t = Start("DoubleReverse", 3, seed: 6);
        WaitDealt(t);
        Assert.Equal(firstWon + 1, WinnableDeals.W!.tried);
        Assert.Equal(PlainDeal(6, skipShuffles: firstWon), TableReader.read());
        Assert.Equal(Candidate(6, firstWon), GameplayFunctions.table.DealNumber);

        // a seed whose first shuffle is won deals just what it always dealt
        Assert.Equal(Outcome.Won, solver.Solve(PlainDeal(4)).Outcome);
        var plain = Start("DoubleReverse", 3, seed: 4);
        WaitDealt(plain);
        Assert.Equal(1, WinnableDeals.W!.tried);
        Assert.Equal(PlainDeal(4), TableReader.read());
    }

    [Fact]
    public void While_the_solver_looks_the_table_says_shuffling_and_takes_no_taps()
    {
        var t = Start("NumberReverse", 1, seed: 11);
        // the scene's start has returned with the search still to be answered
        Assert.True(WinnableDeals.W!.holding);
        Assert.Equal("shuffling…", t.Text("ShufflingText"));
        t.Tap(t["DrawPile"], settle: false);
        // All 52 cards are still on the stock, so the tap neither drew a card nor counted as a
        // move.
        Assert.Equal(52, t["DrawPile"].ChildCount);
        Assert.Equal(0, GameplayFunctions.moves);

        WaitDealt(t);
        Assert.Null(t.Runtime.Find("ShufflingText"));
        // The seven piles take 1 + 2 + ... + 7 = 28 cards, which leaves 24.
        Assert.Equal(24, t["DrawPile"].ChildCount);
    }

    [Fact]
    public void Off_the_table_shuffles_at_once_as_it_always_has()
    {
        // The fixture loads the scene itself with the setting off, so nothing is held even before
        // the deal has finished, and no line is kept.
        var t = new TableFixture(11);
        Assert.False(WinnableDeals.W!.holding);
        t.Dealt();
        Assert.Equal(PlainDeal(11), TableReader.read());
        Assert.Null(WinnableDeals.W.line);
    }

    [Fact]
    public void The_setting_is_off_by_default_and_kept_in_its_own_file_beside_the_preferences()
    {
        var folder = Directory.CreateTempSubdirectory("turnabout-winnable-").FullName;
        try
        {
            WinnableDeals.folder = folder;
            var path = Path.Combine(folder, WinnableDeals.FileName);
            Assert.False(WinnableDeals.on);

            WinnableDeals.setOn(true);
            Assert.True(WinnableDeals.on);
            Assert.Equal("{\"winnableDealsOnly\":true}", File.ReadAllText(path));
            Assert.Equal([WinnableDeals.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));

            WinnableDeals.setOn(false);
            Assert.False(WinnableDeals.on);

            // a file that cannot be read is off, and is kept under another name for the player to see
            File.WriteAllText(path, "{not json");
            Assert.False(WinnableDeals.on);
            Assert.False(File.Exists(path));
            var aside = Assert.Single(Directory.GetFiles(folder), f => f != path);
            Assert.StartsWith(WinnableDeals.FileName + ".corrupt-", Path.GetFileName(aside));
            Assert.Equal("{not json", File.ReadAllText(aside));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
