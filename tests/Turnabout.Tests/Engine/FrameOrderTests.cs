/*
 * Pins the order of work within one tick, the thread that posted actions run on, and the clock.
 * Handlers append to one log or list, and the tests compare it whole, so a phase that moves shows
 * up as a changed sequence.
 */
using System.Collections;
using System.Numerics;
using Turnabout.Engine.Nodes;

namespace Turnabout.Tests.Engine;

public class FrameOrderTests
{
    private sealed class Host : Behaviour { }

    [Fact]
    public void A_frame_runs_posted_actions_input_steps_routines_destroys_then_finished_loads()
    {
        var s = new Stage();
        s.Rt.Scenes.Register("Next", _ => s.Log.Add("load"));
        s.Probe(Stage.Box("Box", s.Root));
        s.Hooks(new Node("Stepper", s.Root));
        s.Hooks(new Node("Doomed", s.Root)).LogUpdates = false;
        var host = new Node("Host", s.Root).Add(new Host());
        IEnumerator Body() { while (true) { yield return null; s.Log.Add("routine"); } }
        host.StartRoutine(Body());
        s.Rt.Scenes.LoadAsync("Next");
        // Two frames bring the load to the point where the third finishes it; clearing the log
        // then leaves only the third frame's lines.
        s.Frame(2);
        s.Log.Clear();

        s.Rt.Find("Doomed")!.Destroy();
        // The calls go straight to Pointer because Stage's own Press would run a frame. The action
        // is posted last and still runs first, so phase and not call order decides.
        s.Rt.Pointer.Press(Vector2.Zero);
        s.Rt.Pointer.Release(Vector2.Zero);
        s.Rt.Post(() => s.Log.Add("posted"));
        s.Frame();

        // "destroy Doomed" is the requested destroy; "destroy Stepper" comes from the load, which
        // takes the old scene down before it builds the next.
        Assert.Equal(new[]
        {
            "posted", "enter Box", "tap Box", "update Stepper", "routine",
            "destroy Doomed", "destroy Stepper", "load",
        }, s.Log);
    }

    [Fact]
    public async Task Actions_posted_from_another_thread_run_in_order_on_the_ticking_thread()
    {
        var s = new Stage();
        var threads = new List<int>();
        var order = new List<int>();
        await Task.Run(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                // The loop variable is shared by all the closures, so each needs its own copy to
                // record 0 to 4.
                var n = i;
                s.Rt.Post(() => { order.Add(n); threads.Add(Environment.CurrentManagedThreadId); });
            }
        });
        Assert.Empty(order);
        Assert.True(s.Rt.IsBusy);

        s.Frame();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, order);
        Assert.All(threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }

    [Fact]
    public void Frame_time_and_count_follow_the_ticks()
    {
        var s = new Stage();
        s.Frame(3, 0.25f);
        // 3 × 0.25 + 0.5 gives 1.25 seconds in 4 frames. Run then covers one second in steps of
        // 0.1, so exactly ten more frames make 14.
        s.Rt.Tick(0.5f);
        Assert.Equal(4, s.Rt.FrameCount);
        Assert.Equal(1.25, s.Rt.Time, 6);
        Assert.Equal(0.5f, s.Rt.DeltaTime);

        s.Rt.Run(1f, 0.1f);
        Assert.Equal(14, s.Rt.FrameCount);
    }
}
