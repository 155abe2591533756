using System.Numerics;
using Turnabout.Desktop.Host;
using Turnabout.Tests.Engine;

namespace Turnabout.Tests.Host;

public class PointerInputTests
{
    // canvas points: the middles of two boxes, a point inside B above its middle, one a hair from A's middle
    private static readonly Dictionary<string, Vector2> Points = new()
    {
        ["A"] = new(-300, 0),
        ["B"] = new(300, 0),
        ["C"] = new(300, 50),
        ["A2"] = new(-295, 0),
    };

    public static TheoryData<string, string> Scripts => new()
    {
        // frames split by ';', samples within a frame by ','; each frame gives "events sent: what the boxes heard"
        // a mouse at rest sends nothing, not even where it is at first
        { "A up; A up; A up", "0:; 0:; 0:" },
        // a move only when the mouse moved
        { "A up; B up; B up; A up", "0:; 1: enter B; 0:; 1: enter A" },
        { "A up; A down; A up", "0:; 1: enter A; 1: tap A" },
        // a press lands where the mouse is now, not where it was last seen
        { "A up; B down; B up", "0:; 2: enter B; 1: tap B" },
        // a click shorter than a frame still arrives whole
        { "A up; A down, A up", "0:; 2: enter A, tap A" },
        { "A up; B down, B up", "0:; 3: enter B, tap B" },
        // a small slip of the hand is still a tap
        { "A up; A down; A2 up", "0:; 1: enter A; 2: tap A" },
        { "A up; A down; B down; B up", "0:; 1: enter A; 1: enter B, begin A 600,0; 1: end A" },
        // a release away from the last sample moves there first, so the drag ends where the button came up
        { "A up; A down; B down; C up", "0:; 1: enter A; 1: enter B, begin A 600,0; 2: drag A 0,50, end A" },
        // a press and a move to B within one frame: the drag starts from A all the same
        { "A up; A down, B down; B up", "0:; 2: enter A, enter B, begin A 600,0; 1: end A" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_mouse_reaches_the_router_as_press_move_and_release_in_canvas_units(string script, string expected)
    {
        var stage = new Stage();
        stage.Probe(Stage.Box("A", stage.Root, -300, 0, 200, 200));
        stage.Probe(Stage.Box("B", stage.Root, 300, 0, 200, 200));
        // letterboxed, so window and canvas units differ in scale, origin and the way y points
        var view = new CanvasView(2560, 720);
        var input = new PointerInput();

        var frames = new List<string>();
        foreach (var frame in script.Split(';', StringSplitOptions.TrimEntries))
        {
            foreach (var sample in frame.Split(',', StringSplitOptions.TrimEntries))
            {
                var (point, button) = (sample.Split(' ')[0], sample.Split(' ')[1]);
                input.Feed(stage.Rt.Pointer, view, view.ToWindow(Points[point]), button == "down");
                Assert.Equal(button == "down", input.IsDown);
            }
            var sent = input.TakeSent();
            Assert.Equal(sent > 0, stage.Rt.Pointer.HasPending);
            stage.Log.Clear();
            stage.Frame();
            frames.Add($"{sent}:" + (stage.Log.Count > 0 ? " " + string.Join(", ", stage.Log) : ""));
        }
        Assert.Equal(expected, string.Join("; ", frames));
    }

    [Fact]
    public void Taking_the_count_of_events_sent_starts_it_again()
    {
        var stage = new Stage();
        var view = new CanvasView(1280, 720);
        var input = new PointerInput();
        input.Feed(stage.Rt.Pointer, view, new Vector2(10, 10), false);
        input.Feed(stage.Rt.Pointer, view, new Vector2(20, 10), true);
        Assert.Equal(2, input.Sent);
        Assert.Equal(2, input.TakeSent());
        Assert.Equal(0, input.Sent);
        Assert.Equal(0, input.TakeSent());
    }
}
