/*
 * Checks the values from which a host decides how long it may sleep: IsAtRest, NextDue,
 * LastFrameWorked and the Posted event. Setup builds a stage with one node that can run routines
 * and gets the loading frame out of the way, so a test begins with nothing pending. A test then
 * adds one kind of work, reads the values before running a frame, and in several cases steps the
 * clock with s.Frame to see them change.
 */
using System.Collections;
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Routines;

namespace Turnabout.Tests.Engine;

/// <summary>What a host sleeps on: whether anything but the clock runs, and when the earliest wait falls due.</summary>
public class RestTests
{
    private sealed class Host : Behaviour { }

    private static (Stage, Host) Setup()
    {
        var s = new Stage();
        var host = new Node("Host", s.Root).Add(new Host());
        s.Frame(); // the scene load's own frame
        return (s, host);
    }

    /// <summary>
    /// Never ends by itself: as one wait is over the next begins, so a routine running this has a
    /// timed wait pending until it is stopped.
    /// </summary>
    private static IEnumerator Ticking(float seconds)
    {
        while (true) yield return Wait.Seconds(seconds);
    }

    [Fact]
    public void An_empty_runtime_is_at_rest_and_has_nothing_due()
    {
        var (s, _) = Setup();
        Assert.True(s.Rt.IsAtRest);
        Assert.Null(s.Rt.NextDue());
    }

    [Fact]
    public void A_background_routine_leaves_the_runtime_at_rest_but_its_wait_still_falls_due()
    {
        var (s, host) = Setup();
        var clock = host.StartRoutine(Ticking(1f));
        // The flag is set after the start and counts at once, with no frame in between.
        clock.IsBackground = true;
        Assert.True(s.Rt.IsAtRest);
        Assert.Equal(s.Rt.Time + 1, s.Rt.NextDue()!.Value, 4);

        // Two waits are now pending, 1 s and 0.25 s away, and NextDue gives the nearer. This
        // routine is not marked as background, so it alone ends the rest.
        var flight = host.StartRoutine(Ticking(0.25f));
        Assert.False(s.Rt.IsAtRest);
        Assert.Equal(s.Rt.Time + 0.25, s.Rt.NextDue()!.Value, 4);

        host.StopRoutine(flight);
        Assert.True(s.Rt.IsAtRest);
    }

    public static TheoryData<string, bool> WaitCases => new()
    {
        // what the routine yields, whether the next frame is due at once
        { "frame", true },
        { "null", true },
        { "until", true },
        { "seconds", false },
    };

    /// <summary>
    /// The until condition is constantly false, so its case is due at once because the condition
    /// has to be polled, not because it holds.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Frame_and_condition_waits_are_due_at_once_and_timed_waits_when_they_end(string kind, bool dueNow)
    {
        var (s, host) = Setup();
        IEnumerator Body()
        {
            yield return kind switch
            {
                "frame" => Wait.Frame,
                "null" => null!,
                "until" => Wait.Until(() => false),
                _ => Wait.Seconds(0.5f),
            };
        }
        host.StartRoutine(Body());
        var due = s.Rt.NextDue()!.Value;
        Assert.Equal(dueNow ? s.Rt.Time : s.Rt.Time + 0.5, due, 4);
    }

    [Fact]
    public void A_timed_wait_resumes_on_the_frame_that_reaches_its_due_time()
    {
        var (s, host) = Setup();
        var resumed = 0;
        IEnumerator Body()
        {
            yield return Wait.Seconds(1f);
            resumed++;
        }
        host.StartRoutine(Body());
        // No frame has run since the start, so due is Time + 1 and the single frame below lasts 1
        // s.
        var due = s.Rt.NextDue()!.Value;
        // a host that slept exactly until then runs one long frame, and the routine goes on in it
        s.Frame(1, (float)(due - s.Rt.Time));
        Assert.Equal(1, resumed);
        Assert.True(s.Rt.LastFrameWorked);
        Assert.Null(s.Rt.NextDue());
    }

    [Fact]
    public void Queued_input_and_posted_notifications_are_due_at_once_and_not_at_rest()
    {
        var (s, _) = Setup();
        // The move stays queued until a frame takes it in, which is why one s.Frame() brings the
        // runtime back to rest.
        s.Rt.Pointer.Move(new Vector2(10, 10));
        Assert.False(s.Rt.IsAtRest);
        Assert.Equal(s.Rt.Time, s.Rt.NextDue());
        s.Frame();
        Assert.True(s.Rt.IsAtRest);

        // Post only queues the callback: the log gets its entry in the next frame, not in this
        // call.
        s.Rt.Post(() => s.Log.Add("posted"));
        Assert.False(s.Rt.IsAtRest);
        Assert.Equal(s.Rt.Time, s.Rt.NextDue());
        s.Frame();
        Assert.Equal(new[] { "posted" }, s.Log);
        Assert.Null(s.Rt.NextDue());
    }

    [Fact]
    public void An_asked_for_frame_is_due_until_a_frame_reaches_it()
    {
        var (s, _) = Setup();
        s.Rt.RequestFrameAt(s.Rt.Time + 2);
        s.Rt.RequestFrameAt(s.Rt.Time + 3); // a later ask does not put off the earlier one
        Assert.Equal(s.Rt.Time + 2, s.Rt.NextDue()!.Value, 4);
        // Reaches +1 of the +2 asked for, so the frame counts as idle and the request stays
        // pending.
        s.Frame(1, 1f);
        Assert.False(s.Rt.LastFrameWorked);
        Assert.NotNull(s.Rt.NextDue());
        s.Frame(1, 1f);
        Assert.True(s.Rt.LastFrameWorked);
        // The request for +3 is gone as well: once the earlier one is reached, nothing more is
        // due.
        Assert.Null(s.Rt.NextDue());
    }

    [Fact]
    public void A_frame_with_nothing_to_do_did_no_work()
    {
        var (s, host) = Setup();
        var clock = host.StartRoutine(Ticking(1f));
        clock.IsBackground = true;
        // This frame has to be shorter than the 1 s wait. A longer one would reach the due time
        // and give the routine a step to run.
        s.Frame();
        Assert.False(s.Rt.LastFrameWorked);
    }

    [Fact]
    public void Work_off_the_main_thread_wakes_a_sleeping_host_when_it_ends_not_before()
    {
        var (s, _) = Setup();
        var wakes = 0;
        s.Rt.Posted += () => wakes++;
        // Made without RunContinuationsAsynchronously, so a continuation may run inside SetResult.
        // The test needs that, as it reads the wake count straight after on the same thread.
        var work = new TaskCompletionSource();
        s.Rt.WakeWhenDone(work.Task);
        Assert.Equal(0, wakes);

        work.SetResult();
        Assert.Equal(1, wakes);
        // the wake is a frame's work, then nothing is left to run
        Assert.False(s.Rt.IsAtRest);
        s.Frame();
        Assert.True(s.Rt.IsAtRest);
    }
}
