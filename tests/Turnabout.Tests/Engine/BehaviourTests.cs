/*
 * Pins when behaviours are started, updated, enabled, disabled and destroyed. A test builds a
 * Stage, attaches Hooks that append lines such as "start Late" to a list, runs frames with Frame
 * and compares the whole list, so a missing, extra or misordered call fails. Behaviours made
 * inside the stage's build callback write to a list created beforehand, while those added later
 * mostly write to the stage's own Log. The log is often cleared after setup, leaving only what the
 * tested action caused. The last test counts steps with small nested behaviours instead.
 */
using Turnabout.Engine.Nodes;

namespace Turnabout.Tests.Engine;

public class BehaviourTests
{
    [Fact]
    public void Start_runs_once_when_the_scene_starts_then_update_every_frame()
    {
        Stage? s = null;
        var log = new List<string>();
        s = new Stage(root => root.Add(new Hooks(log)));
        // The start line is there before any frame has run, so the start hooks of a new scene run
        // while the Stage is being constructed.
        Assert.Equal(new[] { "start Test" }, log);
        s.Frame(3);
        Assert.Equal(new[] { "start Test", "update Test", "update Test", "update Test" }, log);
    }

    [Fact]
    public void A_behaviour_added_at_run_time_starts_before_its_first_update_next_frame()
    {
        var s = new Stage();
        var node = new Node("Late", s.Root);
        s.Hooks(node);
        // The scene has already started, so adding the behaviour calls nothing yet. The next frame
        // both starts and updates it, in that order.
        Assert.Empty(s.Log);
        s.Frame();
        Assert.Equal(new[] { "start Late", "update Late" }, s.Log);
    }

    [Fact]
    public void A_behaviour_on_an_inactive_node_starts_only_once_shown()
    {
        var log = new List<string>();
        var s = new Stage(root =>
        {
            var panel = new Node("Panel", root);
            // Hidden before the hooks are added, so the behaviour has never been active and no
            // disable is logged.
            panel.SetActive(false);
            panel.Add(new Hooks(log));
        });
        s.Frame(2);
        Assert.Empty(log);

        // Enable is called inside SetActive itself, but the start that is still owed waits for the
        // next frame, where it comes before the update.
        s.Rt.Scenes.ActiveRoot!.FindChild("Panel")!.SetActive(true);
        Assert.Equal(new[] { "enable Panel" }, log);
        s.Frame();
        Assert.Equal(new[] { "enable Panel", "start Panel", "update Panel" }, log);
    }

    [Fact]
    public void Disabling_and_enabling_call_the_pair_and_pause_updates()
    {
        var s = new Stage();
        var h = s.Hooks(new Node("N", s.Root));
        s.Frame();
        s.Log.Clear();

        h.Enabled = false;
        // Setting the same value again must not call the hook twice. The two frames while disabled
        // add no update, and enabling again does not repeat the start.
        h.Enabled = false;
        s.Frame(2);
        h.Enabled = true;
        h.Enabled = true;
        s.Frame();

        Assert.Equal(new[] { "disable N", "enable N", "update N" }, s.Log);
    }

    [Fact]
    public void Activity_changes_reach_enabled_behaviours_below_that_actually_change()
    {
        var s = new Stage();
        var panel = new Node("Panel", s.Root);
        s.Hooks(panel);
        s.Hooks(new Node("Child", panel));
        // Off is disabled by itself and Hidden is inactive by itself, so neither changes state
        // when the panel is toggled and neither may appear in the log.
        s.Hooks(new Node("Off", panel)).Enabled = false;
        var hidden = new Node("Hidden", panel);
        s.Hooks(hidden);
        hidden.SetActive(false);
        s.Frame();
        s.Log.Clear();

        panel.SetActive(false);
        Assert.Equal(new[] { "disable Panel", "disable Child" }, s.Log);
        s.Frame(2);
        // Still the two disable lines: two frames with the panel hidden have added no updates.
        Assert.Equal(2, s.Log.Count);

        panel.SetActive(true);
        Assert.Equal(new[] { "disable Panel", "disable Child", "enable Panel", "enable Child" }, s.Log);

        s.Log.Clear();
        hidden.SetActive(true);
        Assert.Equal(new[] { "enable Hidden" }, s.Log);
    }

    [Fact]
    public void Hiding_an_already_hidden_subtree_changes_nothing()
    {
        var s = new Stage();
        var outer = new Node("Outer", s.Root);
        var inner = new Node("Inner", outer);
        s.Hooks(inner);
        // Inner is now inactive through its parent. Toggling its own flag leaves that effective
        // state as it was, so no hook is due.
        outer.SetActive(false);
        s.Log.Clear();

        inner.SetActive(false);
        inner.SetActive(true);
        Assert.Empty(s.Log);
    }

    [Fact]
    public void Destroy_hooks_run_for_the_node_and_its_children_at_the_end_of_the_frame()
    {
        var s = new Stage();
        var pile = new Node("Pile", s.Root);
        // Nodes marked for destroy still update in their last frame, so update lines are kept out
        // to leave just the destroy lines.
        s.Hooks(pile).LogUpdates = false;
        s.Hooks(new Node("Card", pile)).LogUpdates = false;
        s.Frame();
        s.Log.Clear();

        pile.Destroy();
        // Marking twice must still give one destroy call per node.
        pile.Destroy();
        Assert.Empty(s.Log);
        Assert.False(pile.IsDestroyed);
        Assert.True(pile.IsMarkedForDestroy);
        s.Frame();

        Assert.Equal(new[] { "destroy Pile", "destroy Card" }, s.Log);
        Assert.True(pile.IsDestroyed);
        // The destroyed pile still lists its child, although the root no longer lists the pile.
        Assert.True(pile.GetChild(0).IsDestroyed);
        Assert.DoesNotContain(pile, s.Root.Children);
    }

    [Fact]
    public void A_node_marked_for_destroy_is_still_in_the_tree_and_updating_for_the_rest_of_the_frame()
    {
        var s = new Stage();
        var armed = false;
        Node? victim = null;
        // Killer is created before Victim and so updates first; the callback reads victim only
        // once armed, after it has been assigned.
        s.Hooks(new Node("Killer", s.Root)).OnUpdate = () =>
        {
            if (!armed) return;
            armed = false;
            victim!.Destroy();
            Assert.Same(victim, s.Rt.Find("Victim"));
            Assert.Same(s.Root, victim.Parent);
        };
        victim = new Node("Victim", s.Root);
        s.Hooks(victim);
        s.Frame();
        s.Log.Clear();

        armed = true;
        s.Frame();
        Assert.Equal(new[] { "update Killer", "update Victim", "destroy Victim" }, s.Log);
        Assert.True(victim.IsDestroyed);
        // A further frame adds no update, so the count stays at the one from the frame of the
        // destroy.
        s.Frame();
        Assert.Equal(1, s.Log.Count(l => l == "update Victim"));
    }

    [Fact]
    public void Destroying_a_node_outside_any_scene_is_immediate()
    {
        var loose = new Node("Loose");
        var child = new Node("Child", loose);
        loose.Destroy();
        Assert.True(loose.IsDestroyed);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void A_scene_change_runs_destroy_hooks_of_the_old_scene_only()
    {
        var log = new List<string>();
        var s = new Stage(root =>
        {
            new Node("Old", root).Add(new Hooks(log)).LogUpdates = false;
            new Node("Kept", root).Add(new Hooks(log)).LogUpdates = false;
        });
        // The next scene is empty, so nothing it builds can add to the log.
        s.Rt.Scenes.Register("Next", _ => { });
        s.Rt.Scenes.KeepAlive(s.Rt.Find("Kept")!);
        log.Clear();

        s.Rt.Scenes.Load("Next");
        Assert.Equal(new[] { "destroy Old" }, log);
    }

    [Fact]
    public void A_node_taken_off_the_scene_and_put_back_steps_once_a_frame()
    {
        var s = new Stage();
        var card = new Node("Card", s.Root);
        var h = s.Hooks(card);
        s.Frame();
        // Aside has no parent, so the card leaves the scene and returns with no frame in between.
        // A leftover registration would show as six updates instead of three, or as a second
        // start.
        card.SetParent(new Node("Aside"));
        card.SetParent(s.Root);
        var before = h.Updates;
        s.Frame(3);
        Assert.Equal(before + 3, h.Updates);
        Assert.Equal(1, s.Log.Count(l => l == "start Card"));
    }

    [Fact]
    public void Start_hooks_of_a_new_scene_run_in_tree_order_whatever_order_they_were_added_in()
    {
        var log = new List<string>();
        // Hooks are added in the order B, A1, A, yet start parent first, then its children, then
        // the next sibling.
        new Stage(root =>
        {
            var a = new Node("A", root);
            var a1 = new Node("A1", a);
            var b = new Node("B", root);
            b.Add(new Hooks(log));
            a1.Add(new Hooks(log));
            a.Add(new Hooks(log));
        });
        Assert.Equal(new[] { "start A", "start A1", "start B" }, log);
    }

    private class Counting : Behaviour
    {
        public int Frames;
        protected internal override void Update() => Frames++;
    }

    // a step inherited from a base class is still a step; a behaviour with none still starts
    private sealed class Inherited : Counting { }

    private sealed class Quiet : Behaviour
    {
        public bool StartedOnce;
        protected internal override void Start() => StartedOnce = true;
    }

    [Fact]
    public void Every_behaviour_with_a_step_of_its_own_or_inherited_steps_each_frame_and_one_without_still_starts()
    {
        var s = new Stage();
        var own = s.Root.Add(new Counting());
        var inherited = new Node("Child", s.Root).Add(new Inherited());
        var quiet = s.Root.Add(new Quiet());
        // The behaviours join a scene already started; each starts and steps in the first tick, so
        // three ticks give three frames, not two.
        for (var i = 0; i < 3; i++) s.Rt.Tick(Stage.Dt);
        Assert.Equal((3, 3, true), (own.Frames, inherited.Frames, quiet.StartedOnce));
    }
}
