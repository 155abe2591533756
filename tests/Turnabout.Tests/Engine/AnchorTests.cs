/*
 * Lays out a small scene for the design canvas of 1920 by 1080, changes CanvasSize and checks
 * where its nodes end up. Positions are offsets from the parent's centre with y upwards, so a node
 * near an edge must move by half of the canvas's growth. Setting CanvasSize refits the nodes that
 * exist, and Tick fits those built afterwards.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Tests.Engine;

/// <summary>Scenes laid out on 1920×1080 follow a canvas of the window's shape.</summary>
public class AnchorTests
{
    private static Runtime Scene()
    {
        var rt = new Runtime();
        rt.Scenes.Register("S", root =>
        {
            var canvas = new Node("Canvas", root) { Size = new(1920, 1080) };
            // Its top edge is at 495 + 45 = 540, exactly the canvas's top. BarLeft and BarRight
            // end 24 and 32 short of the bar's ends, and CornerButton 70 and 60 short of its two
            // sides, which makes them edge nodes; Inner is 96 or more away and counts as centred.
            var bar = new Node("Bar", canvas) { Size = new(1920, 90), LocalPosition = new(0, 495, 0) };
            new Node("BarLeft", bar) { Size = new(72, 72), LocalPosition = new(-900, 0, 0) };
            new Node("BarRight", bar) { Size = new(96, 51), LocalPosition = new(880, 0, 0) };
            new Node("BarMiddle", bar) { Size = new(760, 56), LocalPosition = new(0, 0, 0) };
            new Node("Backdrop", canvas) { Size = new(1920, 1080) };
            new Node("Panel", canvas) { Size = new(960, 680) };
            new Node("CornerButton", canvas) { Size = new(120, 120), LocalPosition = new(830, -420, 0) };
            new Node("Inner", canvas) { Size = new(126, 176), LocalPosition = new(-480, 356, 0) };
        });
        rt.Scenes.Load("S");
        return rt;
    }

    private static Vector2 At(Runtime rt, string name) => new(rt.Find(name)!.LocalPosition.X, rt.Find(name)!.LocalPosition.Y);

    /// <summary>
    /// One wider, one narrower and taller, and one twice as wide as the design.
    /// </summary>
    public static TheoryData<float, float> Canvases => new() { { 2560, 1080 }, { 1680, 1260 }, { 3840, 1080 } };

    [Theory]
    [MemberData(nameof(Canvases))]
    public void Full_nodes_grow_edge_nodes_keep_their_margin_and_the_rest_stays_centred(float w, float h)
    {
        var rt = Scene();
        rt.CanvasSize = new(w, h);
        // For 1680 by 1260, dx is -120 and dy is 90: BarLeft moves in to -780 and Bar up to 585.
        float dx = (w - 1920) / 2, dy = (h - 1080) / 2;

        Assert.Equal(new Vector2(w, h), rt.Find("Canvas")!.Size);
        Assert.Equal(new Vector2(w, h), rt.Find("Backdrop")!.Size);
        Assert.Equal(new Vector2(w, 90), rt.Find("Bar")!.Size);
        Assert.Equal(new Vector2(0, 495 + dy), At(rt, "Bar"));
        Assert.Equal(new Vector2(-900 - dx, 0), At(rt, "BarLeft"));
        Assert.Equal(new Vector2(880 + dx, 0), At(rt, "BarRight"));
        Assert.Equal(Vector2.Zero, At(rt, "BarMiddle"));
        Assert.Equal(new Vector2(960, 680), rt.Find("Panel")!.Size);
        Assert.Equal(Vector2.Zero, At(rt, "Panel"));
        Assert.Equal(new Vector2(830 + dx, -420 - dy), At(rt, "CornerButton"));
        Assert.Equal(new Vector2(-480, 356), At(rt, "Inner"));
    }

    [Fact]
    public void Back_at_the_design_size_everything_is_where_it_was_built()
    {
        var rt = Scene();
        rt.CanvasSize = new(2560, 1080);
        rt.CanvasSize = new(1680, 1260);
        // Two other shapes come first, so an error that adds up from one change to the next would
        // show here.
        rt.CanvasSize = Anchor.DesignCanvas;
        Assert.Equal(new Vector2(1920, 90), rt.Find("Bar")!.Size);
        Assert.Equal(new Vector2(0, 495), At(rt, "Bar"));
        Assert.Equal(new Vector2(-900, 0), At(rt, "BarLeft"));
        Assert.Equal(new Vector2(830, -420), At(rt, "CornerButton"));
    }

    [Fact]
    public void A_node_that_moves_by_itself_keeps_its_own_motion_and_one_built_later_is_fitted_by_the_next_frame()
    {
        var rt = Scene();
        rt.CanvasSize = new(2560, 1080);
        var button = rt.Find("CornerButton")!;
        button.LocalPosition += new Vector3(0, 100, 0);
        rt.Tick(1f / 60);
        // The fit put the button at 830 + 320 = 1150, and its own move took y from -420 to -320;
        // the frame must not pull it back.
        Assert.Equal(new Vector2(1150, -320), At(rt, "CornerButton"));

        // Built after the canvas changed, so it still has the design size until the next frame.
        var late = new Node("Late", rt.Find("Canvas")!) { Size = new(1920, 1080) };
        rt.Tick(1f / 60);
        Assert.Equal(new Vector2(2560, 1080), late.Size);
    }

    [Fact]
    public void At_the_design_size_nothing_is_touched()
    {
        var rt = Scene();
        var before = rt.Version;
        rt.Tick(1f / 60);
        rt.Tick(1f / 60);
        // No Anchor is attached while the canvas has its design size.
        Assert.Null(rt.Find("Bar")!.Get<Anchor>());
        // The two frames together may raise the version by one at most, so nodes moved on every
        // frame would fail.
        Assert.True(rt.Version - before <= 1, "frames at the design size moved nodes");
    }
}
