/*
 * Runs a Stage through frames while callbacks throw, and checks that the runtime catches the
 * exception, adds a text to Rt.Faults and carries on. The theory takes one place of failure at a
 * time; the facts then pin what has to survive a fault: sibling nodes, other routines, the
 * pointer's state, node destruction and scene listeners. Probes write their line to s.Log before
 * they throw, so the log shows that a faulting handler was reached. Press, Move, Release and Tap
 * on Stage handle their event before they return, which is why asserts can follow them directly.
 */
using System.Collections;
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Routines;

namespace Turnabout.Tests.Engine;

public class FaultTests
{
    /// <summary>
    /// The message carries the place, so a test can tell its own fault from an unrelated one in
    /// Rt.Faults.
    /// </summary>
    private sealed class Boom : Exception
    {
        public Boom(string where) : base($"boom in {where}") { }
    }

    /// <summary>
    /// Empty because StartRoutine only needs a Behaviour on a node to run from.
    /// </summary>
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Each string needs a matching case in the theory's switch; one without would raise no fault
    /// and fail at the Contains assert.
    /// </summary>
    public static TheoryData<string> Places => new()
    {
        "posted action", "tap", "enter", "drag begin", "start", "update", "routine",
        "destroy hook", "enable hook", "loaded event", "scene builder",
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_fault_is_recorded_and_the_game_goes_on(string where)
    {
        var s = new Stage();
        s.Rt.Scenes.Register("Next", root =>
        {
            if (where == "scene builder") throw new Boom(where);
        });
        var heart = s.Hooks(new Node("Heart", s.Root));
        heart.LogUpdates = false;
        var card = Stage.Box("Card", s.Root);
        var probe = s.Probe(card);
        var host = new Node("Host", s.Root).Add(new Host());
        s.Frame();
        void Fail() => throw new Boom(where);

        switch (where)
        {
            case "posted action": s.Rt.Post(Fail); break;
            // Throw is called for enter events too, so the look at the last log line holds the
            // fault back until the tap itself.
            case "tap": probe.Throw = () => { if (s.Log[^1].StartsWith("tap")) Fail(); }; s.Tap(0, 0); break;
            case "enter": probe.Throw = Fail; s.Move(0, 0); break;
            case "drag begin":
                probe.Throw = () => { if (s.Log[^1].StartsWith("begin")) Fail(); };
                s.Press(0, 0);
                s.Move(50, 0);
                break;
            case "start": s.Hooks(new Node("Late", s.Root)).OnStart = Fail; break;
            case "update": s.Hooks(new Node("Late", s.Root)).OnUpdate = Fail; break;
            case "routine":
                // The first yield puts the fault in a later frame; without it the exception would
                // come out of the step that StartRoutine runs at once.
                IEnumerator Body() { yield return null; Fail(); }
                host.StartRoutine(Body());
                break;
            case "destroy hook":
                var doomed = new Node("Doomed", s.Root);
                s.Hooks(doomed).OnDestroyed = Fail;
                doomed.Destroy();
                break;
            case "enable hook":
                var panel = new Node("Panel", s.Root);
                s.Hooks(panel).OnEnabled = Fail;
                panel.SetActive(false);
                // Switching the panel on is posted, so its enable hook throws inside a frame and
                // not in the test's own call.
                s.Rt.Post(() => panel.SetActive(true));
                break;
            case "loaded event":
                s.Rt.Scenes.SceneLoaded += _ => Fail();
                s.Rt.Scenes.LoadAsync("Next");
                break;
            case "scene builder": s.Rt.Scenes.LoadAsync("Next"); break;
        }

        // Read after the switch because Tap, Move and Press have already run frames of their own.
        var before = heart.Updates;
        var ex = Record.Exception(() => s.Frame(5));

        Assert.Null(ex);
        Assert.Contains(s.Rt.Faults, f => f.Contains($"boom in {where}"));
        // A load can take the old scene away and the heart with it, so the count is checked only
        // while the heart lives. Five frames must give exactly five updates, with none lost in the
        // frame of the fault.
        if (!heart.Node.IsDestroyed) Assert.Equal(before + 5, heart.Updates);
        Assert.True(s.Rt.Scenes.ActiveRoot != null);
    }

    /// <summary>
    /// Good comes after Bad under the root, so it would miss its updates if a throw broke off the
    /// walk. Four frames give four faults, which shows that the bad step is neither switched off
    /// nor reported once only.
    /// </summary>
    [Fact]
    public void A_faulting_step_is_retried_each_frame_and_the_others_still_run()
    {
        var s = new Stage();
        s.Hooks(new Node("Bad", s.Root)).OnUpdate = () => throw new Boom("update");
        var good = s.Hooks(new Node("Good", s.Root));
        s.Frame(4);
        Assert.Equal(4, s.Rt.Faults.Count);
        Assert.Equal(4, good.Updates);
        Assert.Contains("Bad", s.Rt.Faults[0]);
    }

    /// <summary>
    /// StartRoutine runs each body to its first yield, so steps is 1 before any frame and 4 after
    /// three. Bad throws on its second step and is not resumed, hence the single fault.
    /// </summary>
    [Fact]
    public void A_faulting_routine_ends_and_the_others_go_on()
    {
        var s = new Stage();
        var host = new Node("Host", s.Root).Add(new Host());
        var steps = 0;
        IEnumerator Bad() { yield return null; throw new Boom("routine"); }
        IEnumerator Good() { while (true) { steps++; yield return Wait.Frame; } }
        var bad = host.StartRoutine(Bad());
        var good = host.StartRoutine(Good());
        s.Frame(3);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.Equal(4, steps);
        Assert.Single(s.Rt.Faults);
    }

    /// <summary>
    /// The enter event is raised while the press is handled, before the press is stored, so a fault
    /// there must not break off the rest. The tap on release proves that the press was kept.
    /// </summary>
    [Fact]
    public void A_faulting_enter_handler_does_not_lose_the_press()
    {
        var s = new Stage();
        var card = Stage.Box("Card", s.Root);
        s.Probe(card).Throw = () => { if (s.Log[^1].StartsWith("enter")) throw new Boom("enter"); };
        s.Press(0, 0);
        s.Release(0, 0);
        Assert.Single(s.Rt.Faults);
        Assert.Equal(new[] { "enter Card", "tap Card" }, s.Log);
    }

    /// <summary>
    /// The throwing drag at 40 still counts as delivered, so the move to 45 reports 5 and not 15.
    /// The release at 45 adds no movement and therefore no further drag line.
    /// </summary>
    [Fact]
    public void After_a_faulting_drag_step_the_next_delta_is_still_since_the_last_event()
    {
        var s = new Stage();
        var card = Stage.Box("Card", s.Root);
        var throwOnce = true;
        s.Probe(card).Throw = () =>
        {
            if (throwOnce && s.Log[^1].StartsWith("drag")) { throwOnce = false; throw new Boom("drag"); }
        };
        s.Press(0, 0);
        s.Move(30, 0);
        s.Move(40, 0);
        s.Move(45, 0);
        s.Release(45, 0);
        Assert.Single(s.Rt.Faults);
        Assert.Equal(new[] { "begin Card 30,0", "drag Card 10,0", "drag Card 5,0", "end Card" },
            s.Log.Where(l => !l.StartsWith("enter")));
    }

    /// <summary>
    /// The first tap is logged and then throws. If the press were left open, the second press would
    /// not give a clean tap after its 3 units of wobble.
    /// </summary>
    [Fact]
    public void After_a_faulting_tap_the_next_press_starts_clean()
    {
        var s = new Stage();
        var card = Stage.Box("Card", s.Root);
        var throwOnce = true;
        s.Probe(card).Throw = () =>
        {
            if (throwOnce && s.Log[^1].StartsWith("tap")) { throwOnce = false; throw new Boom("tap"); }
        };
        s.Tap(0, 0);
        s.Press(0, 0);
        s.Move(3, 0);
        s.Release(3, 0);
        Assert.False(s.Rt.Pointer.IsDown);
        Assert.Equal(new[] { "tap Card", "tap Card" }, s.Log.Where(l => l.StartsWith("tap")));
    }

    /// <summary>
    /// SetActive is called outside a frame here, so the fault must be caught around each hook and
    /// not only by the frame loop. Clearing the log drops the lines from setting up and switching
    /// off.
    /// </summary>
    [Fact]
    public void A_faulting_hook_does_not_stop_its_siblings_hearing_the_change()
    {
        var s = new Stage();
        var panel = new Node("Panel", s.Root);
        s.Hooks(new Node("A", panel)).OnEnabled = () => throw new Boom("enable");
        s.Hooks(new Node("B", panel));
        s.Frame();
        panel.SetActive(false);
        s.Log.Clear();

        panel.SetActive(true);
        Assert.Equal(new[] { "enable A", "enable B" }, s.Log);
        Assert.Single(s.Rt.Faults);
    }

    /// <summary>
    /// The throwing hook sits on the parent, so the child's own hook and the removal from the root
    /// both have to happen in spite of it.
    /// </summary>
    [Fact]
    public void A_faulting_destroy_hook_still_takes_the_whole_node_away()
    {
        var s = new Stage();
        var pile = new Node("Pile", s.Root);
        s.Hooks(pile).OnDestroyed = () => throw new Boom("destroy");
        var card = new Node("Card", pile);
        s.Hooks(card);
        pile.Destroy();
        s.Frame();
        Assert.True(card.IsDestroyed);
        Assert.Null(s.Rt.Find("Pile"));
        Assert.Null(s.Rt.Find("Card"));
        Assert.DoesNotContain(pile, s.Root.Children);
        Assert.Contains("destroy Card", s.Log);
    }

    /// <summary>
    /// Invoking a multicast delegate directly stops at the first listener that throws; the second
    /// listener is heard only if each is called under its own guard.
    /// </summary>
    [Fact]
    public void Every_scene_loaded_listener_hears_the_load_even_when_one_faults()
    {
        var s = new Stage();
        s.Rt.Scenes.Register("Next", _ => { });
        var heard = 0;
        s.Rt.Scenes.SceneLoaded += _ => throw new Boom("loaded");
        s.Rt.Scenes.SceneLoaded += _ => heard++;
        var op = s.Rt.Scenes.LoadAsync("Next");
        s.Frame(5);
        Assert.True(op.IsDone);
        Assert.Equal(1, heard);
        Assert.Equal("Next", s.Rt.Scenes.ActiveName);
    }
}
