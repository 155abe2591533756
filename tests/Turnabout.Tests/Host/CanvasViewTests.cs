/*
 * Checks the mapping between window pixels, with the origin at the top left and y downwards, and a
 * 1920 by 1080 canvas centred on its origin with y upwards. The canvas is scaled evenly to fit the
 * window, and what is left over becomes two equal bars. The tests cover the round trip of points,
 * the exact and the whole-pixel edges, clicks on the bars, and refitting after a resize. Odd,
 * extreme and one-pixel windows are included because rounding and very small scales show up there.
 */
using System.Numerics;
using Turnabout.Desktop.Host;

namespace Turnabout.Tests.Host;

public class CanvasViewTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 720 },
        { 1920, 1080 },
        { 1281, 721 },
        { 1279, 719 },
        { 481, 271 },
        { 3000, 500 },
        { 500, 3000 },
        { 16384, 270 },
        { 480, 16384 },
        { 1, 1 },
    };

    /// <summary>
    /// The origin, the four corners and some uneven inner points; the uneven ones would expose
    /// swapped axes or a lost sign that symmetrical points can hide.
    /// </summary>
    private static readonly Vector2[] CanvasPoints =
    [
        new(0, 0), new(-960, 540), new(960, -540), new(-960, -540), new(960, 540),
        new(123.5f, -77.25f), new(830, -250), new(-900, 495),
    ];

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_canvas_point_sent_to_the_window_and_back_comes_home(int w, int h)
    {
        var view = new CanvasView(w, h);
        foreach (var p in CanvasPoints)
        {
            var back = view.ToCanvas(view.ToWindow(p));
            // float rounding of the window coordinate, seen through the scale
            var tolerance = 1e-3f + Math.Max(w, h) * 1e-6f / view.Scale;
            // The allowance grows with the window and shrinks with the scale: 16384 by 270 has
            // scale 0.25, giving 0.001 + 0.016384 / 0.25, about 0.067 canvas units.
            Assert.True(Vector2.Distance(p, back) < tolerance, $"{w}x{h}: {p} came back as {back}");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_canvas_fills_one_side_and_is_centred_along_the_other(int w, int h)
    {
        // These edges are fractional, before any rounding to pixels. For 3000 by 500 the scale is
        // 500 / 1080, the canvas is about 888.9 wide, and each side bar is about 1055.6.
        var view = new CanvasView(w, h);
        var topLeft = view.ToWindow(new Vector2(-960, 540));
        var bottomRight = view.ToWindow(new Vector2(960, -540));
        var left = topLeft.X;
        var right = w - bottomRight.X;
        var top = topLeft.Y;
        var bottom = h - bottomRight.Y;
        const float px = 1e-2f;

        // the two bars of a pair are alike, and at least one pair is empty
        Assert.True(MathF.Abs(left - right) < px && MathF.Abs(top - bottom) < px, $"{w}x{h}: bars {left} {right} {top} {bottom}");
        // Checking left and top is enough, since the line before has shown that right and bottom
        // match them.
        Assert.True(left >= -px && top >= -px, $"{w}x{h}: the canvas overflows the window");
        Assert.True(MathF.Min(left, top) < px, $"{w}x{h}: bars on all four sides");
        // the canvas keeps its shape
        Assert.Equal(1920f / 1080f, (bottomRight.X - topLeft.X) / (bottomRight.Y - topLeft.Y), 3);
    }

    /// <summary>
    /// The numbers come from rounding each edge, not the size. For 500 by 3000 the edges 1359.375
    /// and 1640.625 become 1359 and 1641, so the height is 282 although the exact height is 281.25.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> Pixels => new()
    {
        // window, then the canvas's own pixels: x, y, width, height
        { 1280, 720, 0, 0, 1280, 720 },
        { 1920, 1080, 0, 0, 1920, 1080 },
        // a pixel too wide or too tall is no bar
        { 1281, 721, 0, 0, 1281, 721 },
        { 1282, 720, 1, 0, 1280, 720 },
        // wide: bars left and right
        { 3000, 500, 1056, 0, 888, 500 },
        { 2560, 720, 640, 0, 1280, 720 },
        // tall: bars above and below
        { 500, 3000, 0, 1359, 500, 282 },
        { 1280, 1024, 0, 152, 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Pixels))]
    public void The_canvas_covers_the_window_pixels_between_the_bars(int w, int h, int x, int y, int width, int height) =>
        Assert.Equal((x, y, width, height), new CanvasView(w, h).CanvasPixels);

    /// <summary>
    /// The points lie one pixel either side of an edge: the canvas spans x 640 to 1920 in the wide
    /// window and y 152 to 872 in the tall one.
    /// </summary>
    public static TheoryData<int, int, float, float, bool> BarPoints => new()
    {
        // window, a window point, whether it lies on the canvas
        { 2560, 720, 639, 360, false },
        { 2560, 720, 641, 360, true },
        { 2560, 720, 1919, 10, true },
        { 2560, 720, 1921, 10, false },
        { 1280, 1024, 640, 151, false },
        { 1280, 1024, 640, 153, true },
        { 1280, 1024, 640, 871, true },
        { 1280, 1024, 640, 873, false },
    };

    [Theory]
    [MemberData(nameof(BarPoints))]
    public void A_click_on_a_bar_lands_off_the_canvas(int w, int h, float x, float y, bool onCanvas)
    {
        // The result must not be clamped, as going past 960 or 540 is what marks a bar: x 639 in
        // the wide window gives (639 - 1280) * 1.5 = -961.5.
        var p = new CanvasView(w, h).ToCanvas(new Vector2(x, y));
        Assert.Equal(onCanvas, MathF.Abs(p.X) <= 960 && MathF.Abs(p.Y) <= 540);
    }

    [Fact]
    public void The_window_centre_is_the_canvas_origin_and_up_on_screen_is_up_on_the_canvas()
    {
        var view = new CanvasView(1000, 1000);
        Assert.Equal(Vector2.Zero, view.ToCanvas(new Vector2(500, 500)));
        Assert.True(view.ToCanvas(new Vector2(500, 100)).Y > 0);
        Assert.True(view.ToCanvas(new Vector2(900, 500)).X > 0);
    }

    [Fact]
    public void Refitting_reports_only_a_real_change_of_size()
    {
        // The constructor counts as the first fit, so asking for the same size again reports no
        // change.
        var view = new CanvasView(1280, 720);
        Assert.False(view.Fit(1280, 720));
        Assert.True(view.Fit(1920, 1080));
        Assert.Equal(1f, view.Scale);
        Assert.False(view.Fit(1920, 1080));
        // a minimised window can report nothing at all; the view stays usable
        Assert.True(view.Fit(0, 0));
        // Zero is raised to one pixel a side, which keeps the scale above zero and the division in
        // ToCanvas finite.
        Assert.Equal((1, 1), (view.WindowWidth, view.WindowHeight));
        Assert.True(float.IsFinite(view.ToCanvas(new Vector2(0, 0)).X));
    }
}
