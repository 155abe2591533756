/*
 * Checks the set of rectangles that ChangedArea keeps for the changed parts of the window. Add
 * joins rectangles where that costs little or where the limit forces it, Rects gives the result,
 * and ClipTo cuts it to the window. Fixed cases pin down when a merge happens, and random ones
 * check that merging loses nothing.
 */
using Turnabout.Desktop.Host;

namespace Turnabout.Tests.Host;

public class ChangedAreaTests
{
    /// <summary>
    /// The last two numbers are edges, not a size: R(500, 300, 510, 310) is 10 by 10.
    /// </summary>
    private static PixelRect R(int left, int top, int right, int bottom) => PixelRect.FromEdges(left, top, right, bottom);

    /// <summary>
    /// The overlapping pair covers 2800 pixels and its union 3600, so 800 extra are accepted. The
    /// far pair changes 200 pixels but would span 510 by 310, which is 158100.
    /// </summary>
    public static TheoryData<string, PixelRect[], int, PixelRect[]> Cases => new()
    {
        // two coins far apart: two small areas, not the screen between them
        { "far apart", [R(0, 0, 10, 10), R(500, 300, 510, 310)], 8, [R(0, 0, 10, 10), R(500, 300, 510, 310)] },
        { "overlapping", [R(0, 0, 40, 40), R(20, 20, 60, 60)], 8, [R(0, 0, 60, 60)] },
        // a card's old and new place side by side
        { "touching", [R(0, 0, 50, 80), R(50, 0, 100, 80)], 8, [R(0, 0, 100, 80)] },
        { "inside", [R(0, 0, 100, 100), R(10, 10, 20, 20)], 8, [R(0, 0, 100, 100)] },
        // a merge that grows may swallow one added before it
        { "chained", [R(0, 0, 10, 10), R(200, 0, 210, 10), R(5, 0, 205, 10)], 8, [R(0, 0, 210, 10)] },
        { "empty ignored", [PixelRect.Empty, R(0, 0, 5, 5)], 8, [R(0, 0, 5, 5)] },
        // beyond the limit the two closest become one
        { "limit", [R(0, 0, 10, 10), R(100, 0, 110, 10), R(1000, 0, 1010, 10)], 2, [R(1000, 0, 1010, 10), R(0, 0, 110, 10)] },
        { "one", [R(0, 0, 10, 10), R(500, 300, 510, 310)], 1, [R(0, 0, 510, 310)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_are_kept_apart_unless_merging_costs_little(string name, PixelRect[] added, int limit, PixelRect[] expected)
    {
        var area = new ChangedArea(limit);
        foreach (var r in added) area.Add(r);
        // Compared as sets, because the order of the rectangles does not matter here.
        Assert.True(expected.ToHashSet().SetEquals(area.Rects), $"{name}: {string.Join(", ", area.Rects)}");
    }

    [Fact]
    public void Every_pixel_added_stays_covered_within_the_limit()
    {
        // The fixed seed gives the same rectangles at each run, so a failure can be repeated.
        var random = new Random(3);
        for (var round = 0; round < 200; round++)
        {
            var limit = random.Next(1, 6);
            var area = new ChangedArea(limit);
            var added = new List<PixelRect>();
            for (var i = random.Next(1, 20); i > 0; i--)
            {
                var r = new PixelRect(random.Next(0, 300), random.Next(0, 200), random.Next(1, 60), random.Next(1, 60));
                added.Add(r);
                area.Add(r);
            }
            Assert.InRange(area.Rects.Count, 1, limit);
            // Right and Bottom lie just past the last pixel, hence the minus one. A rectangle of
            // one pixel overlaps an area only if that area covers it.
            foreach (var r in added)
                foreach (var (x, y) in new[] { (r.X, r.Y), (r.Right - 1, r.Bottom - 1), (r.X, r.Bottom - 1), (r.Right - 1, r.Y) })
                    Assert.Contains(area.Rects, a => a.Overlaps(new PixelRect(x, y, 1, 1)));
        }
    }

    [Fact]
    public void Clipping_to_the_window_drops_what_lies_outside()
    {
        var area = new ChangedArea(8);
        area.Add(R(-50, -50, -10, -10));
        // Sticks out on two sides and is cut from 110 by 110 to 10 by 10, while the one before
        // lies wholly outside and must leave no empty rectangle behind.
        area.Add(R(90, 90, 200, 200));
        area.ClipTo(R(0, 0, 100, 100));
        Assert.Equal([R(90, 90, 100, 100)], area.Rects);
    }
}
