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
    public void The_canvas_takes_the_window_shape_within_the_kept_range_and_bars_beyond(int w, int h)
    {
        var view = new CanvasView(w, h);
        var topLeft = view.ToWindow(new Vector2(-view.Size.X / 2, view.Size.Y / 2));
        var bottomRight = view.ToWindow(new Vector2(view.Size.X / 2, -view.Size.Y / 2));
        var left = topLeft.X;
        var right = w - bottomRight.X;
        var top = topLeft.Y;
        var bottom = h - bottomRight.Y;
        const float px = 1e-2f;

        // never smaller than the layout needs: 1080 high, or the narrowest width across
        Assert.True(view.Size.Y >= 1080 - px && view.Size.X >= CanvasView.MinWidth - px, $"{w}x{h}: canvas {view.Size}");
        Assert.True(view.Size.Y <= 1080 + px || view.Size.X <= CanvasView.MinWidth + px, $"{w}x{h}: canvas {view.Size} larger than needed both ways");
        // the two bars of a pair are alike, and at least one pair is empty
        Assert.True(MathF.Abs(left - right) < px && MathF.Abs(top - bottom) < px, $"{w}x{h}: bars {left} {right} {top} {bottom}");
        Assert.True(left >= -px && top >= -px, $"{w}x{h}: the canvas overflows the window");
        Assert.True(MathF.Min(left, top) < px, $"{w}x{h}: bars on all four sides");
        var shape = (float)w / h;
        if (shape >= CanvasView.TallestShape && shape <= CanvasView.WidestShape)
            Assert.True(left < px && top < px, $"{w}x{h}: bars on a window of a kept shape");
    }

    public static TheoryData<int, int, int, int, int, int> Pixels => new()
    {
        // window, then the canvas's own pixels: x, y, width, height
        { 1280, 720, 0, 0, 1280, 720 },
        { 1920, 1080, 0, 0, 1920, 1080 },
        { 800, 600, 0, 0, 800, 600 },
        { 2560, 1080, 0, 0, 2560, 1080 },
        { 1281, 721, 0, 0, 1281, 721 },
        // wider than 32:9: bars left and right
        { 3000, 500, 611, 0, 1778, 500 },
        // taller than 3:4: bars above and below
        { 500, 3000, 0, 1167, 500, 666 },
    };

    [Theory]
    [MemberData(nameof(Pixels))]
    public void The_canvas_covers_the_window_pixels_between_the_bars(int w, int h, int x, int y, int width, int height) =>
        Assert.Equal((x, y, width, height), new CanvasView(w, h).CanvasPixels);

    public static TheoryData<int, int, Vector2> Canvases => new()
    {
        // the layout's own shape, and a window as wide as the layout is narrowest, are 1080 high
        { 1280, 720, new(1920, 1080) },
        { 1680, 1080, new(1680, 1080) },
        { 2560, 1080, new(2560, 1080) },
        // narrower than that: the width stays and the canvas grows down
        { 800, 600, new(1680, 1260) },
        { 1280, 1024, new(1680, 1344) },
    };

    [Theory]
    [MemberData(nameof(Canvases))]
    public void The_canvas_size_follows_the_window_shape(int w, int h, Vector2 size)
    {
        var view = new CanvasView(w, h);
        Assert.True(Vector2.Distance(size, view.Size) < 0.01f, $"{w}x{h}: {view.Size}");
    }

    public static TheoryData<int, int, float, float, bool> BarPoints => new()
    {
        // window, a window point, whether it lies on the canvas
        { 3000, 500, 610, 250, false },
        { 3000, 500, 612, 250, true },
        { 3000, 500, 2388, 10, true },
        { 3000, 500, 2390, 10, false },
        { 500, 3000, 250, 1166, false },
        { 500, 3000, 250, 1168, true },
    };

    [Theory]
    [MemberData(nameof(BarPoints))]
    public void A_click_on_a_bar_lands_off_the_canvas(int w, int h, float x, float y, bool onCanvas)
    {
        var view = new CanvasView(w, h);
        var p = view.ToCanvas(new Vector2(x, y));
        Assert.Equal(onCanvas, MathF.Abs(p.X) <= view.Size.X / 2 && MathF.Abs(p.Y) <= view.Size.Y / 2);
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
