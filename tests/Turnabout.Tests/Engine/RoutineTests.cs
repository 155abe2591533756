/*
 * Pins down when routines take their steps and what ends them. StartRoutine runs a body up to its
 * first wait before it returns, and later steps come from s.Frame(count, length), so a test knows
 * which frame it is in. Bodies are local iterators that record a frame number, a counter or a log
 * entry, and the test compares these with hand-worked values. The first part covers waits and
 * their rounding, the rest covers destruction, scene changes, stopping, and routines that start
 * others.
 */
using System.Collections;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Routines;

namespace Turnabout.Tests.Engine;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Runs no frame, so FrameCount is 1 during the first s.Frame() of a test.
    /// </summary>
    private static (Stage, Host) Setup(string name = "Host")
    {
        var s = new Stage();
        var host = new Node(name, s.Root).Add(new Host());
        return (s, host);
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        var (s, host) = Setup();
        IEnumerator Body()
        {
            s.Log.Add("first");
            yield return Wait.Frame;
            s.Log.Add("second");
        }

        var r = host.StartRoutine(Body());
        Assert.Equal(new[] { "first" }, s.Log);
        Assert.True(r.IsRunning);
        s.Frame();
        Assert.Equal(new[] { "first", "second" }, s.Log);
        Assert.False(r.IsRunning);
        // A finished routine leaves the scheduler in the frame in which it ends, so no later
        // clean-up frame is needed.
        Assert.Equal(0, s.Rt.Routines.Count);
    }

    [Fact]
    public void A_routine_without_waits_finishes_inside_the_start_call()
    {
        var (s, host) = Setup();
        IEnumerator Body() { s.Log.Add("all"); yield break; }
        var r = host.StartRoutine(Body());
        Assert.False(r.IsRunning);
        Assert.Equal(0, s.Rt.Routines.Count);
    }

    /// <summary>
    /// With 0.1 s frames a 0.25 s wait sees 0.1, 0.2 and 0.3 gone and resumes on frame 3. A 0.3 s
    /// wait must also end on 3, though neither number is exact as a float. A wait of zero still
    /// costs one frame.
    /// </summary>
    public static TheoryData<float, float, int> SecondsCases => new()
    {
        // frame length, wait, the frame after the start on which it resumes
        { 0.1f, 0.25f, 3 },
        { 0.1f, 0.3f, 3 },
        { 0.25f, 0.5f, 2 },
        { 1f / 60, 0.5f, 30 },
        { 1f / 60, 0.1f, 6 },
        { 1f / 30, 1f, 30 },
        { 0.5f, 0.1f, 1 },
        { 1f, 0.25f, 1 },
        { 0.1f, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(SecondsCases))]
    public void Wait_seconds_resumes_on_the_first_later_frame_with_that_much_time_gone(float dt, float wait, int expectedFrame)
    {
        var (s, host) = Setup();
        // Moves the clock away from zero first, so the wait has to be measured from the start of
        // the routine and not from the start of the stage.
        s.Frame(5, dt);
        // Stays at -1 if the routine never resumes. The loop then gives up after 1000 frames and
        // the assertion fails instead of hanging.
        var resumedAt = -1;
        var frame = 0;
        IEnumerator Body()
        {
            yield return Wait.Seconds(wait);
            resumedAt = frame;
        }

        host.StartRoutine(Body());
        while (resumedAt < 0 && frame < 1000)
        {
            frame++;
            s.Frame(1, dt);
        }
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(4)]
    public void A_wait_of_a_whole_number_of_frames_resumes_on_exactly_that_frame(int framesPerSecond)
    {
        // the wait is written as a decimal literal would be, not as a multiple of the frame length
        var dt = 1f / framesPerSecond;
        // Each length gets its own stage, so rounding error from one wait cannot carry over into
        // the next.
        for (var k = 1; k <= 240; k++)
        {
            var (s, host) = Setup();
            // Dividing in double and rounding once gives the float nearest to the decimal, such as
            // 0.3f for 3 frames at 10 a second. Using k * dt would scale up the rounding error
            // already in dt.
            var wait = (float)((double)k / framesPerSecond);
            var resumedAt = 0;
            var frame = 0;
            IEnumerator Body()
            {
                yield return Wait.Seconds(wait);
                resumedAt = frame;
            }
            host.StartRoutine(Body());
            // Zero can mean "not resumed" because k starts at 1. The five spare frames let a late
            // resume report its frame number in the message.
            while (resumedAt == 0 && frame < k + 5)
            {
                frame++;
                s.Frame(1, dt);
            }
            Assert.True(k == resumedAt, $"a {wait}s wait at {framesPerSecond} frames a second resumed on frame {resumedAt}, not {k}");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.001f)]
    [InlineData(0.2f)]
    public void A_wait_started_during_a_frame_never_resumes_in_that_frame(float wait)
    {
        var (s, host) = Setup();
        var steps = new List<long>();
        IEnumerator Body()
        {
            steps.Add(s.Rt.FrameCount);
            yield return Wait.Seconds(wait);
            steps.Add(s.Rt.FrameCount);
        }
        var starter = s.Hooks(new Node("Starter", s.Root));
        starter.LogUpdates = false;
        // Starts the routine from inside frame 2. That frame lasts 0.5 s, longer than each of the
        // waits tried, so a scheduler that credited the current frame's time to the new wait would
        // resume too early.
        starter.OnUpdate = () => { if (s.Rt.FrameCount == 2) host.StartRoutine(Body()); };

        s.Frame(3, 0.5f);
        Assert.Equal(new long[] { 2, 3 }, steps);
    }

    [Fact]
    public void Frame_waits_and_null_resume_on_each_next_frame()
    {
        var (s, host) = Setup();
        var frames = new List<long>();
        IEnumerator Body()
        {
            frames.Add(s.Rt.FrameCount);
            yield return Wait.Frame;
            frames.Add(s.Rt.FrameCount);
            yield return null;
            frames.Add(s.Rt.FrameCount);
            yield return Wait.Frame;
            frames.Add(s.Rt.FrameCount);
        }
        s.Frame(4);
        host.StartRoutine(Body());
        // Three frames are enough for the remaining steps, and the other two show that a finished
        // body adds nothing more.
        s.Frame(5);
        Assert.Equal(new long[] { 4, 5, 6, 7 }, frames);
    }

    /// <summary>
    /// The inner iterator takes its first step within StartRoutine, and when it ends the outer body
    /// goes on in the same frame without losing one. That is why a single frame logs both "inner
    /// done" and "after inner".
    /// </summary>
    [Fact]
    public void Nested_iterators_run_in_place_and_until_waits_poll_from_the_next_frame()
    {
        var (s, host) = Setup();
        var gate = false;
        IEnumerator Inner()
        {
            s.Log.Add("inner");
            yield return Wait.Frame;
            s.Log.Add("inner done");
        }
        IEnumerator Body()
        {
            yield return Inner();
            s.Log.Add("after inner");
            yield return Wait.Until(() => gate);
            s.Log.Add("gate");
        }

        host.StartRoutine(Body());
        Assert.Equal(new[] { "inner" }, s.Log);
        s.Frame();
        Assert.Equal(new[] { "inner", "inner done", "after inner" }, s.Log);
        // The gate is still closed, so three polls leave the log at its three entries.
        s.Frame(3);
        Assert.Equal(3, s.Log.Count);
        gate = true;
        s.Frame();
        Assert.Equal("gate", s.Log[^1]);
    }

    [Fact]
    public void Routines_end_when_their_node_is_destroyed_at_the_end_of_the_frame()
    {
        var (s, host) = Setup();
        var steps = 0;
        IEnumerator Body() { while (true) { steps++; yield return Wait.Frame; } }
        var r = host.StartRoutine(Body());

        // Destroy takes effect at the end of the frame, so the routine still gets that frame's
        // step: one at the start plus one here makes 2.
        host.Node.Destroy();
        s.Frame();
        Assert.Equal(2, steps);
        Assert.False(r.IsRunning);
        s.Frame(3);
        Assert.Equal(2, steps);
        Assert.Equal(0, s.Rt.Routines.Count);
    }

    /// <summary>
    /// Destroy is called on the parent only; the routine ends because its host lies beneath it.
    /// </summary>
    [Fact]
    public void Routines_end_when_an_ancestor_is_destroyed()
    {
        var s = new Stage();
        var pile = new Node("Pile", s.Root);
        var host = new Node("Card", pile).Add(new Host());
        IEnumerator Body() { while (true) yield return Wait.Seconds(0.1f); }
        var r = host.StartRoutine(Body());
        pile.Destroy();
        s.Frame();
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Routines_end_with_a_scene_change_and_those_of_survivors_go_on()
    {
        var (s, host) = Setup();
        s.Rt.Scenes.Register("Next", _ => { });
        var survivor = new Node("Survivor", s.Root).Add(new Host());
        // Has to come before Load, which ends the routines of nodes that belong to the old scene.
        s.Rt.Scenes.KeepAlive(survivor.Node);
        var sceneSteps = 0;
        var keptSteps = 0;
        IEnumerator Scene() { while (true) { sceneSteps++; yield return null; } }
        IEnumerator Kept() { while (true) { keptSteps++; yield return null; } }
        var sr = host.StartRoutine(Scene());
        var kr = survivor.StartRoutine(Kept());

        s.Rt.Scenes.Load("Next");
        s.Frame(3);

        Assert.False(sr.IsRunning);
        Assert.Equal(1, sceneSteps);
        Assert.True(kr.IsRunning);
        // One step at the start and one in each of the three frames. The scene's own routine stays
        // at 1 because Load ended it before a frame ran.
        Assert.Equal(4, keptSteps);
    }

    [Fact]
    public void A_routine_on_a_destroyed_node_does_not_run()
    {
        var (s, host) = Setup();
        host.Node.Destroy();
        // Lets the destruction take effect. StartRoutine then does not throw but returns a routine
        // that is already over, without having run the body.
        s.Frame();
        var ran = false;
        IEnumerator Body() { ran = true; yield break; }
        var r = host.StartRoutine(Body());
        Assert.False(ran);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Many_routines_each_resume_on_their_own_frame()
    {
        var (s, host) = Setup();
        var resumed = new int[200];
        var frame = 0;
        // Each routine writes only its own slot: first the frame on which its wait ended, then the
        // same number negated one frame later. Routine 7 stores 7 on frame 7 and -7 on frame 8, so
        // a negative value proves that both steps ran.
        IEnumerator Body(int i)
        {
            yield return Wait.Seconds(i * 0.1f);
            resumed[i] = frame;
            yield return Wait.Frame;
            resumed[i] = -resumed[i];
        }
        // ToList forces the starts to happen here; without it the lazy query would start nothing
        // before the count is checked.
        var routines = Enumerable.Range(0, 200).Select(i => host.StartRoutine(Body(i))).ToList();
        Assert.Equal(200, s.Rt.Routines.Count);

        while (s.Rt.Routines.Count > 0 && frame < 1000)
        {
            frame++;
            s.Frame(1, 0.1f);
        }

        // Max(1, i) covers routine 0, whose zero wait still resumes on frame 1.
        for (var i = 0; i < 200; i++)
            Assert.Equal(-Math.Max(1, i), resumed[i]);
        Assert.All(routines, r => Assert.False(r.IsRunning));
    }

    [Fact]
    public void Stop_ends_one_routine_and_leaves_the_others()
    {
        var (s, host) = Setup();
        var a = 0;
        var b = 0;
        IEnumerator Count(Action step) { while (true) { step(); yield return null; } }
        var ra = host.StartRoutine(Count(() => a++));
        var rb = host.StartRoutine(Count(() => b++));
        s.Frame();

        host.StopRoutine(ra);
        // Stopping a routine that has already ended, or null, does nothing and leaves the other
        // one running.
        host.StopRoutine(ra);
        host.StopRoutine(null);
        s.Frame(2);

        Assert.False(ra.IsRunning);
        Assert.True(rb.IsRunning);
        // Counter a has its start step and one frame; b has its start step and all three frames.
        Assert.Equal(2, a);
        Assert.Equal(4, b);

        host.StopAllRoutines();
        s.Frame();
        Assert.Equal(4, b);
        Assert.Equal(0, s.Rt.Routines.Count);
    }

    [Fact]
    public void A_routine_can_stop_itself_and_another_one_mid_frame()
    {
        var (s, host) = Setup();
        Routine? self = null;
        Routine? other = null;
        var otherSteps = 0;
        var afterStop = false;
        IEnumerator Other() { while (true) { otherSteps++; yield return null; } }
        IEnumerator Self()
        {
            yield return null;
            host.StopRoutine(other);
            // Reads self after the first yield, when StartRoutine has returned and the variable is
            // set. Before that yield it would still be null. Stopping itself does not cut the body
            // short here: it runs on to the next yield and is not resumed from there.
            host.StopRoutine(self);
            yield return null;
            afterStop = true;
        }
        self = host.StartRoutine(Self());
        other = host.StartRoutine(Other());
        s.Frame(3);

        Assert.False(self.IsRunning);
        Assert.False(afterStop);
        // Other has only its start step. Self was started first and is stepped first in frame 1,
        // so it stops Other before Other's turn.
        Assert.Equal(1, otherSteps);
    }

    [Fact]
    public void A_routine_started_by_a_routine_takes_its_first_step_now_and_the_next_one_a_frame_later()
    {
        var (s, host) = Setup();
        IEnumerator Child()
        {
            s.Log.Add($"child {s.Rt.FrameCount}");
            yield return null;
            s.Log.Add($"child {s.Rt.FrameCount}");
        }
        IEnumerator Parent()
        {
            yield return null;
            host.StartRoutine(Child());
            s.Log.Add($"parent {s.Rt.FrameCount}");
        }
        host.StartRoutine(Parent());
        s.Frame(3);
        // "child 1" comes before "parent 1" because the child's first step runs inside
        // StartRoutine. Its second step waits for frame 2, so a routine started in mid-frame is
        // not stepped again in that frame.
        Assert.Equal(new[] { "child 1", "parent 1", "child 2" }, s.Log);
    }
}
