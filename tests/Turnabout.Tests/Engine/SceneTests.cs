/*
 * Covers replacing one scene with another, at once or over several frames, and what outlives the
 * change. WithScenes gives a stage whose active scene "Test" holds FirstOnly, and registers
 * "Second", whose builder, start hook and loaded event write to one shared log. Tests read the
 * order of a load from that log. They use the static SceneLoader and the stage's own Scenes side
 * by side, and both act on the same runtime.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Scenes;

namespace Turnabout.Tests.Engine;

public class SceneTests
{
    private static Stage WithScenes()
    {
        var s = new Stage(root => new Node("FirstOnly", root));
        s.Rt.Scenes.Register("Second", root =>
        {
            s.Log.Add("build Second");
            // Update logging is off, so the log holds only load steps and can be compared as a
            // whole however many frames run.
            new Node("SecondOnly", root).Add(new Hooks(s.Log)).LogUpdates = false;
        });
        // Subscribed once the stage exists, so the first scene's own load leaves no entry.
        s.Rt.Scenes.SceneLoaded += name => s.Log.Add($"loaded {name}");
        return s;
    }

    [Fact]
    public void Unknown_scenes_are_refused_and_the_active_one_stays()
    {
        var s = WithScenes();
        Assert.True(s.Rt.Scenes.Has("Second"));
        Assert.False(s.Rt.Scenes.Has("Third"));
        Assert.Throws<ArgumentException>(() => s.Rt.Scenes.Load("Third"));
        // The name is checked in the call itself, so the error does not wait for a later frame or
        // show up through the operation.
        Assert.Throws<ArgumentException>(() => s.Rt.Scenes.LoadAsync("Third"));
        Assert.Equal("Test", s.Rt.Scenes.ActiveName);
        Assert.NotNull(s.Rt.Find("FirstOnly"));
    }

    [Fact]
    public void A_synchronous_load_replaces_the_scene_at_once_with_start_hooks_then_the_loaded_event()
    {
        var s = WithScenes();
        // Kept in a variable because s.Root gives the new scene's root after the load.
        var old = s.Root;
        var oldNode = s.Rt.Find("FirstOnly")!;

        SceneLoader.Load("Second");

        Assert.Equal(new[] { "build Second", "start SecondOnly", "loaded Second" }, s.Log);
        Assert.Equal("Second", SceneLoader.ActiveName);
        Assert.NotSame(old, s.Root);
        Assert.True(old.IsDestroyed);
        Assert.True(oldNode.IsDestroyed);
        Assert.Null(s.Rt.Find("FirstOnly"));
        Assert.NotNull(s.Rt.Find("SecondOnly"));
    }

    [Fact]
    public void Loading_the_active_scene_again_builds_it_afresh()
    {
        var s = WithScenes();
        SceneLoader.Load("Second");
        var first = s.Rt.Find("SecondOnly")!;
        SceneLoader.Load("Second");
        var second = s.Rt.Find("SecondOnly")!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(2, s.Log.Count(l => l == "start SecondOnly"));
    }

    /// <summary>
    /// Until the last frame the old scene stays active and the builder has not run, as the empty
    /// log shows. Progress stays within 0.9 until then and reaches 1 only with the finished load.
    /// </summary>
    [Fact]
    public void An_asynchronous_load_reports_progress_and_replaces_the_scene_a_few_frames_later()
    {
        var s = WithScenes();
        var op = SceneLoader.LoadAsync("Second");
        Assert.Equal("Second", op.SceneName);
        Assert.False(op.IsDone);
        Assert.True(s.Rt.Scenes.IsLoading);
        Assert.True(s.Rt.IsBusy);

        var progress = new List<float> { op.Progress };
        var frames = 0;
        // The limit stops a load that never ends. It must not be lower than AsyncFrames, or the
        // loop would leave before the load is done.
        while (!op.IsDone && frames < 20)
        {
            Assert.Equal("Test", s.Rt.Scenes.ActiveName);
            Assert.Empty(s.Log);
            s.Frame();
            frames++;
            progress.Add(op.Progress);
        }

        Assert.Equal(SceneManager.AsyncFrames, frames);
        Assert.True(frames > 1);
        Assert.Equal("Second", s.Rt.Scenes.ActiveName);
        Assert.Equal(new[] { "build Second", "start SecondOnly", "loaded Second" }, s.Log);
        Assert.Equal(1f, progress[^1]);
        Assert.All(progress.Take(progress.Count - 1), p => Assert.InRange(p, 0f, 0.9f));
        // Equal to its own sorted copy, so progress never goes backwards, though it may stand
        // still.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.False(s.Rt.Scenes.IsLoading);

        // Further frames must not complete the same load a second time.
        s.Frame(3);
        Assert.Equal(1, s.Log.Count(l => l == "loaded Second"));
    }

    [Fact]
    public void A_routine_can_wait_for_an_asynchronous_load()
    {
        var s = WithScenes();
        var host = new Node("Loader", s.Root).Add(new Host());
        // The host belongs to the scene being replaced. Without this the load would destroy its
        // node and end the routine before it could log.
        s.Rt.Scenes.KeepAlive(host.Node);
        var op = SceneLoader.LoadAsync("Second");
        System.Collections.IEnumerator Body()
        {
            yield return Turnabout.Engine.Routines.Wait.Until(() => op.IsDone);
            s.Log.Add($"waited {SceneLoader.ActiveName}");
        }
        host.StartRoutine(Body());
        // The extra frame gives the condition one more poll after the load is done, in case
        // routines are stepped before the load completes within a frame.
        s.Frame(SceneManager.AsyncFrames + 1);
        Assert.Equal("waited Second", s.Log[^1]);
    }

    private sealed class Host : Behaviour { }

    [Fact]
    public void Survivors_keep_their_screen_place_updates_and_names_across_loads()
    {
        var s = WithScenes();
        var bar = new Node("Bar", s.Root) { LocalPosition = new(0, 400, 0), LocalScale = new(2, 2, 1) };
        var coin = new Node("Coin", bar) { LocalPosition = new(50, 0, 0) };
        var hooks = s.Hooks(coin);
        hooks.LogUpdates = false;
        s.Frame();

        SceneLoader.KeepAlive(coin);
        // A second call for the same node must change nothing.
        SceneLoader.KeepAlive(coin);
        Assert.Same(s.Rt.Scenes.KeepAliveRoot, coin.Parent);
        // The place is worked out through the parent: 50 * 2 + 0 = 100 across and 400 up, at scale
        // 2. Moving the coin under KeepAliveRoot has to keep these world values, although its
        // parent no longer supplies them.
        Assert.Equal(new Vector3(100, 400, 0), coin.WorldPosition);
        Assert.Equal(new Vector3(2, 2, 1), coin.WorldScale);

        SceneLoader.Load("Second");
        // Read after the load, so the two updates counted both come from frames of the new scene.
        var before = hooks.Updates;
        s.Frame(2);

        Assert.False(coin.IsDestroyed);
        Assert.True(bar.IsDestroyed);
        Assert.Equal(before + 2, hooks.Updates);
        Assert.Same(coin, Tree.Find("Coin"));
        Assert.DoesNotContain("destroy Coin", s.Log);
    }
}
