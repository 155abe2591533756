/*
 * Moves the pointer over and off buttons and checks which one counts as hovered, and that
 * Rt.Version rises only when that changes.
 */
using Turnabout.Engine.Nodes;

namespace Turnabout.Tests.Engine;

public class HoverTests
{
    [Fact]
    public void A_button_is_hovered_while_the_pointer_is_over_it_or_anything_on_it()
    {
        var s = new Stage();
        var play = Stage.Box("Play", s.Root, -200, 0, 200, 80);
        var button = play.Add(new Button());
        // Caption covers x from -250 to -150, so both points tried on Play hit the caption and not
        // Play itself; the hover has to reach the button through the caption's parent.
        var caption = Stage.Box("Caption", play, 0, 0, 100, 40);
        var other = Stage.Box("Other", s.Root, 200, 0, 200, 80).Add(new Button());

        s.Move(-200, 0);
        Assert.True(button.Hovered);
        Assert.Same(button, s.Rt.Pointer.HoveredButton);
        s.Move(-190, 5);
        Assert.True(button.Hovered);
        Assert.Equal(caption, s.Rt.Pointer.HitTest(new(-190, 5)));

        s.Move(200, 0);
        Assert.False(button.Hovered);
        Assert.True(other.Hovered);
        s.Move(0, 300);
        Assert.False(other.Hovered);
        Assert.Null(s.Rt.Pointer.HoveredButton);
    }

    [Fact]
    public void The_hover_look_changing_asks_for_a_redraw()
    {
        var s = new Stage();
        Stage.Box("Play", s.Root, 0, 0, 200, 80).Add(new Button());
        // Starting well off the button gives a settled version to compare with. Entering must
        // raise it, while moving from (0, 0) to (5, 5) on the same button must not.
        s.Move(300, 300);
        var version = s.Rt.Version;
        s.Move(0, 0);
        Assert.True(s.Rt.Version > version);
        version = s.Rt.Version;
        s.Move(5, 5);
        Assert.Equal(version, s.Rt.Version);
    }
}
