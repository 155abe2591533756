/*
 * Tests how presses, moves and releases of the pointer become a button's tap actions. WithButton
 * gives each test a stage of its own with one button whose two actions write "one" and "two" to
 * the stage's log. A test changes the button, sends input through the stage and reads the log,
 * where an empty list means that no tap was taken.
 */
using Turnabout.Engine.Nodes;

namespace Turnabout.Tests.Engine;

public class ButtonTests
{
    private static (Stage, Button) WithButton()
    {
        var s = new Stage();
        var node = Stage.Box("Play", s.Root, 0, 0, 200, 80);
        var button = node.Add(new Button());
        button.SetOnTap(() => s.Log.Add("one"), () => s.Log.Add("two"));
        return (s, button);
    }

    [Fact]
    public void A_tap_runs_the_actions_in_order()
    {
        var (s, button) = WithButton();
        Assert.True(button.Usable);
        s.Tap(0, 0);
        Assert.Equal(new[] { "one", "two" }, s.Log);
    }

    /// <summary>
    /// Each row spoils the tap in one way. In "hidden parent" the button moves under a new node
    /// that is then hidden, so its own active flag stays on; "actions cleared" leaves the button as
    /// it is and takes only its actions.
    /// </summary>
    public static TheoryData<string, Action<Button>> Unusable => new()
    {
        { "not interactable", b => b.Interactable = false },
        { "disabled", b => b.Enabled = false },
        { "hidden", b => b.Node.SetActive(false) },
        { "hidden parent", b => { var p = new Node("P", b.Node.Parent); b.Node.SetParent(p); p.SetActive(false); } },
        { "actions cleared", b => b.ClearOnTap() },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_button_does_nothing(string _, Action<Button> arrange)
    {
        var (s, button) = WithButton();
        arrange(button);
        s.Tap(0, 0);
        Assert.Empty(s.Log);
    }

    [Fact]
    public void A_button_usable_again_taps_again()
    {
        var (s, button) = WithButton();
        button.Interactable = false;
        s.Tap(0, 0);
        button.Interactable = true;
        s.Tap(0, 0);
        Assert.Equal(new[] { "one", "two" }, s.Log);
    }

    [Fact]
    public void Tap_actions_can_be_replaced_and_added()
    {
        var (s, button) = WithButton();
        button.SetOnTap(() => s.Log.Add("replaced"));
        s.Tap(0, 0);
        // AddOnTap appends, whereas SetOnTap above dropped "one" and "two"; the second tap
        // therefore logs "replaced" and then "added".
        button.AddOnTap(() => s.Log.Add("added"));
        s.Tap(0, 0);
        Assert.Equal(new[] { "replaced", "replaced", "added" }, s.Log);
    }

    [Fact]
    public void An_action_replacing_the_actions_takes_effect_from_the_next_tap()
    {
        var (s, button) = WithButton();
        // A tap works through the actions it began with: the first one swaps the list while it
        // runs, yet "also first" still follows.
        button.SetOnTap(() => { s.Log.Add("first"); button.SetOnTap(() => s.Log.Add("second")); }, () => s.Log.Add("also first"));
        s.Tap(0, 0);
        s.Tap(0, 0);
        Assert.Equal(new[] { "first", "also first", "second" }, s.Log);
    }

    [Fact]
    public void A_tap_on_a_child_image_reaches_the_button()
    {
        var (s, button) = WithButton();
        Stage.Box("Icon", button.Node, 60, 0, 40, 40);
        // The tapped point lies on the icon, which has no button of its own, so the tap has to go
        // up to the parent.
        s.Tap(60, 0);
        Assert.Equal(new[] { "one", "two" }, s.Log);
    }

    [Fact]
    public void A_drag_off_a_button_is_no_tap_and_ends_the_pressed_look()
    {
        var (s, button) = WithButton();
        s.Press(0, 0);
        Assert.True(button.Pressed);
        // A move of 3 keeps the press and one of 60 ends it for good: releasing back at the
        // starting point makes no tap.
        s.Move(3, 0);
        Assert.True(button.Pressed);
        s.Move(60, 0);
        Assert.False(button.Pressed);
        s.Release(0, 0);
        Assert.Empty(s.Log);
    }

    [Fact]
    public void The_pressed_look_is_drawn()
    {
        var (s, button) = WithButton();
        var v = s.Rt.Version;
        s.Press(0, 0);
        Assert.True(s.Rt.Version > v);
        // The version is read again after the press, so the release has to raise it by itself.
        v = s.Rt.Version;
        s.Release(0, 0);
        Assert.False(button.Pressed);
        Assert.True(s.Rt.Version > v);
    }

    [Fact]
    public void Releasing_a_button_whose_scene_went_meanwhile_is_quiet()
    {
        var (s, _) = WithButton();
        s.Rt.Scenes.Register("Next", _ => { });
        s.Press(0, 0);
        // The pressed button goes with its scene, so the release must run no action and leave no
        // fault.
        s.Rt.Scenes.Load("Next");
        s.Release(0, 0);
        Assert.Empty(s.Rt.Faults);
        Assert.Empty(s.Log);
    }
}
