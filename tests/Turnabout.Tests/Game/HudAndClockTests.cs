/*
 * Checks the table clock and the four labels beside it by running frames on a dealt TableFixture.
 * The values under test (timer, timergo, timerStart, score, moves, coinTotal) are static, so each
 * test deals a fresh table before it sets them. Clock tests raise timergo, call GPF.timerRunCall
 * and then tick in steps of 0.05 s, so twenty ticks make one second. ClockLoops counts routines
 * owned by GameplayFunctions, which means clock loops only after Quiet has let the deal's own
 * routines end.
 */
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Tests.Game;

public class HudAndClockTests
{
    /// <summary>
    /// Minutes never roll over into hours: 3600 s is 60 whole minutes and reads "60:00".
    /// </summary>
    public static TheoryData<float, string> ClockFormats => new()
    {
        { 0, "0:00" },
        { 9, "0:09" },
        { 59, "0:59" },
        { 60, "1:00" },
        { 65, "1:05" },
        { 600, "10:00" },
        { 3599, "59:59" },
        { 3600, "60:00" },
    };

    [Theory]
    [MemberData(nameof(ClockFormats))]
    public void The_clock_label_shows_whole_minutes_and_two_digit_seconds(float seconds, string shown)
    {
        var t = new TableFixture().Dealt();
        timer = seconds;
        // The label is written during a frame, so one must run between setting timer and reading
        // the text.
        t.Tick();
        Assert.Equal(shown, t.Text("Timer"));
    }

    [Fact]
    public void The_four_labels_follow_the_counters_on_the_next_frame()
    {
        var t = new TableFixture().Dealt();
        Assert.Equal(("0:00", "0", "0", "0"), (t.Text("Timer"), t.Text("Moves"), t.Text("CoinCount"), t.Text("HudScore")));

        timer = 125;
        moves = 17;
        coinTotal = 4;
        // A negative score must show with its sign; only the clock's tenth-second penalty applies
        // the floor at zero.
        score = -15;
        t.Tick();
        Assert.Equal(("2:05", "17", "4", "-15"), (t.Text("Timer"), t.Text("Moves"), t.Text("CoinCount"), t.Text("HudScore")));

        // nothing caches the text: the next change shows on the very next frame
        moves = 18;
        score = 40;
        t.Tick();
        Assert.Equal(("18", "40"), (t.Text("Moves"), t.Text("HudScore")));
    }

    [Fact]
    public void The_clock_stands_at_zero_until_the_first_action_then_counts_one_second_per_second()
    {
        var t = new TableFixture().Dealt();
        t.Run(30, 0.05f);
        Assert.Equal(0f, timer);
        Assert.False(timergo);
        Assert.False(timerStart);
        Assert.Equal("0:00", t.Text("Timer"));

        // The tap returns with the card still flying, so the frames counted below start right at
        // the first action.
        t.TapStock(settle: false);
        Assert.True(timerStart);
        Assert.True(timergo);
        // Nineteen frames are 0.95 s, so the first second is not complete; the twentieth finishes
        // it.
        t.Tick(19, 0.05f);
        Assert.Equal(0f, timer);
        t.Tick(1, 0.05f);
        Assert.Equal(1f, timer);
        // 20 * 64 frames are 64 s more, on top of the 1 already counted.
        t.Tick(20 * 64, 0.05f);
        Assert.Equal(65f, timer);
        // One more frame, so that the label is written in a frame that began with timer at 65.
        t.Tick();
        Assert.Equal("1:05", t.Text("Timer"));
    }

    private static int ClockLoops(TableFixture t) =>
        // once the deal's flights are over, the only routine left on GPF is the clock
        t.Runtime.Routines.Running.Count(r => r.Owner is GameplayFunctions);

    /// <summary>A dealt table whose flights have run out their last waits, so only the clock runs on GPF.</summary>
    private static TableFixture Quiet()
    {
        var t = new TableFixture().Dealt();
        t.Run(0.2f);
        Assert.Equal(0, ClockLoops(t));
        return t;
    }

    [Fact]
    public void Pausing_and_resuming_within_one_second_keeps_a_single_loop()
    {
        var t = Quiet();
        timergo = true;
        GPF.timerRunCall();
        t.Tick(6, 0.05f);   // 0.3 s into the first second
        timergo = false;
        t.Tick(6, 0.05f);   // 0.6 s
        timergo = true;
        GPF.timerRunCall();
        // The first loop is still waiting out its second here, so the second timerRunCall must
        // leave it alone and start no other.
        Assert.Equal(1, ClockLoops(t));

        t.Tick(8, 0.05f);   // 1.0 s
        Assert.Equal(1f, timer);
        // 180 frames are 9 s; two loops side by side would have counted about twice that.
        t.Tick(180, 0.05f); // 10.0 s
        Assert.Equal(10f, timer);
        Assert.Equal(1, ClockLoops(t));
    }

    [Fact]
    public void Toggling_the_clock_every_frame_never_runs_it_faster_than_real_time()
    {
        var t = Quiet();
        timergo = true;
        GPF.timerRunCall();
        for (var i = 0; i < 400; i++) // 20 s
        {
            // The flag is down during each frame and up only between frames, when timerRunCall is
            // called again.
            timergo = false;
            t.Tick(1, 0.05f);
            timergo = true;
            GPF.timerRunCall();
            Assert.True(ClockLoops(t) <= 1);
            // After i + 1 frames no more than (i + 1) * 0.05 s may be counted; 1e-4 absorbs float
            // rounding.
            Assert.True(timer <= (i + 1) * 0.05f + 1e-4f, $"clock at {timer} after {(i + 1) * 0.05f} s");
        }
        // The upper bound alone would also pass with a clock that never moves, so at least half of
        // the 20 s must be counted.
        Assert.True(timer >= 10, $"the clock should still count; it shows {timer}");
    }

    [Fact]
    public void A_second_being_waited_out_when_the_clock_stops_still_counts_and_then_the_loop_ends()
    {
        var t = Quiet();
        timergo = true;
        GPF.timerRunCall();
        t.Tick(10, 0.05f);
        timergo = false;
        // The flag fell half way through the second; these ten frames complete it, it is counted,
        // and the loop then finds the flag down.
        t.Tick(10, 0.05f);
        Assert.Equal(1f, timer);
        Assert.Equal(0, ClockLoops(t));
        t.Run(5, 0.05f);
        Assert.Equal(1f, timer);
    }

    /// <summary>
    /// With 3 points the first penalty leaves 1 and the second would give -1, so it stops at 0. A
    /// score already below zero is lifted to 0, as -15 shows.
    /// </summary>
    public static TheoryData<int, int, int> TenthSecondCases => new()
    {
        // score before, after the 10th second, after the 20th
        { 100, 98, 96 },
        { 3, 1, 0 },
        { 2, 0, 0 },
        { 1, 0, 0 },
        { 0, 0, 0 },
        { -15, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(TenthSecondCases))]
    public void Every_tenth_second_takes_two_points_with_a_floor_at_zero(int before, int after10, int after20)
    {
        var t = new TableFixture().Dealt();
        score = before;
        timergo = true;
        GPF.timerRunCall();
        t.Tick(9 * 20, 0.05f);
        Assert.Equal(9f, timer);
        Assert.Equal(before, score);
        t.Tick(20, 0.05f);
        Assert.Equal(10f, timer);
        Assert.Equal(after10, score);
        // Seconds 11 to 19 take nothing; the penalty comes again only at 20.
        t.Tick(9 * 20, 0.05f);
        Assert.Equal(after10, score);
        t.Tick(20, 0.05f);
        Assert.Equal(after20, score);
    }
}
