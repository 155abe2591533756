/*
 * Compares two lists of quads through DrawListDiff and checks the area it reports against a slow
 * per-pixel painter. The tests start from Table, derive a changed list through With or Moved, and
 * hand both to TryFind. A true result comes with an area to check; a false one means that no area
 * is offered and the whole frame has to be drawn. AssertCovers paints both lists and requires the
 * pixels that differ to lie inside the area, while exact rectangles are asserted where an area
 * that is too large would be wrong as well.
 */
using System.Numerics;
using Turnabout.Desktop.Host;

namespace Turnabout.Tests.Host;

/// <summary>
/// The area found between two frames' quads is checked against a painter: each pixel's colour
/// depends on every quad over it, in order, so a pixel whose quads differ between the frames
/// must lie in the area, or the kept frame would show it stale.
/// </summary>
public class DrawListDiffTests
{
    /// <summary>
    /// The painter visits each pixel once per quad, so the cost of the random test grows with this
    /// size.
    /// </summary>
    private const int Width = 96, Height = 64;

    private static DrawItem Quad(float x, float y, float w, float h, uint texture = 1, uint rgba = 0xffffffff, bool additive = false) =>
        new(texture, new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y),
            0, 0, 1, 1, rgba, additive, InCanvas: true);

    /// <summary>A tableau of sorts: a background, rows of cards, and a label's glyphs in a strip at the top.</summary>
    private static List<DrawItem> Table()
    {
        // The order fixes the indexes used by the tests: 0 is the background, 1 to 24 are the
        // cards pile by pile, and 25 to 28 are the glyphs. So t[5] is the first card of the second
        // pile.
        var items = new List<DrawItem> { Quad(0, 0, Width, Height, texture: 2) };
        // Piles stand 15 apart with cards 12 wide, so they do not touch, while cards 16 high step
        // down by 8, so each covers half of the one before it. Textures run from 10 to 33 without
        // a repeat, so no two cards are equal.
        for (var pile = 0; pile < 6; pile++)
            for (var card = 0; card < 4; card++)
                items.Add(Quad(4 + pile * 15, 14 + card * 8, 12, 16, texture: (uint)(10 + pile * 4 + card)));
        items.AddRange(Glyphs("0:09"));
        return items;
    }

    /// <summary>
    /// The character itself is used as the colour, so another digit at the same place gives an
    /// unequal quad.
    /// </summary>
    private static IEnumerable<DrawItem> Glyphs(string text) =>
        text.Select((c, i) => Quad(40 + i * 4, 2, 4, 6, texture: 3, rgba: c));

    /// <summary>
    /// Only the corners are shifted; texture, colour and flags stay, so the result differs from the
    /// old quad by place alone.
    /// </summary>
    private static DrawItem Moved(DrawItem q, Vector2 by) =>
        q with { TopLeft = q.TopLeft + by, BottomLeft = q.BottomLeft + by, BottomRight = q.BottomRight + by, TopRight = q.TopRight + by };

    /// <summary>
    /// Each call edits a freshly built table, so a change made for one case cannot reach another.
    /// </summary>
    private static List<DrawItem> With(Action<List<DrawItem>> change)
    {
        var items = Table();
        change(items);
        return items;
    }

    /// <summary>
    /// The values are delegates so that each lookup builds a new list. The theory passes only the
    /// key, which also names the case when an assertion fails.
    /// </summary>
    private static readonly Dictionary<string, Func<List<DrawItem>>> ChangedTables = new()
    {
        { "nothing", Table },
        { "a card moved a little", () => With(t => t[5] = Moved(t[5], new Vector2(3, 1))) },
        { "a card pressed darker", () => With(t => t[7] = t[7] with { Rgba = 0xffbfbfbf }) },
        { "a card raised above the others, in place", () => With(t => { var c = t[3]; t.RemoveAt(3); t.Add(c); }) },
        { "a card moved to another pile", () => With(t => { var c = t[2]; t.RemoveAt(2); t.Insert(20, Quad(79, 46, 12, 16, c.Texture)); }) },
        { "the clock gains a digit", () => With(t => { t.RemoveRange(t.Count - 4, 4); t.AddRange(Glyphs("10:00")); }) },
        { "the clock ticks, same width", () => With(t => { t.RemoveRange(t.Count - 4, 4); t.AddRange(Glyphs("0:10")); }) },
        { "a glow added over a button", () => With(t => t.Insert(9, t[8] with { Additive = true, Rgba = 0x38ffffff })) },
        { "two far apart changes", () => With(t => { t[1] = t[1] with { Rgba = 0xff000000 }; t[^1] = t[^1] with { Texture = 4 }; }) },
        { "the first quad gone", () => With(t => t.RemoveAt(0)) },
        { "a quad after the last", () => With(t => t.Add(Quad(60, 40, 30, 20, texture: 5))) },
        { "a panel over everything", () => With(t => t.Add(Quad(0, 0, Width, Height, texture: 6))) },
        { "everything gone", () => new List<DrawItem>() },
    };

    public static TheoryData<string> Changes => new(ChangedTables.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_pixel_that_changes_lies_in_the_area_found(string change)
    {
        var before = Table();
        var after = ChangedTables[change]();
        // The limit of 64 leaves room for the largest case here, the 29 removals of "everything
        // gone", so a false result is a failure.
        Assert.True(new DrawListDiff(64).TryFind(before.ToArray(), after.ToArray(), out var area), change);
        AssertCovers(before, after, area, change);
    }

    [Fact]
    public void An_unchanged_frame_redraws_nothing()
    {
        Assert.True(new DrawListDiff(64).TryFind(Table().ToArray(), Table().ToArray(), out var area));
        // True with an empty area says that the old frame can stay as it is, which differs from
        // false, where nothing is known.
        Assert.True(area.IsEmpty, $"{area}");
    }

    [Fact]
    public void A_clock_tick_redraws_the_clock_and_nothing_more()
    {
        var after = With(t => { t.RemoveRange(t.Count - 4, 4); t.AddRange(Glyphs("0:10")); });
        Assert.True(new DrawListDiff(64).TryFind(Table().ToArray(), after.ToArray(), out var area));
        // "0:09" to "0:10": the last two glyphs, a pixel to spare on each side
        Assert.Equal(PixelRect.FromEdges(47, 1, 57, 9), area);
    }

    [Fact]
    public void A_card_moved_between_piles_far_down_the_list_redraws_its_two_places_only()
    {
        // many quads between its old and new place in the list: the comparison must follow them
        var after = With(t => { var c = t[1]; t.RemoveAt(1); t.Insert(22, Moved(c, new Vector2(75, 32))); });
        // One removal and one insertion fit the limit of 8, although 21 other quads lie between
        // the two places in the list.
        Assert.True(new DrawListDiff(8).TryFind(Table().ToArray(), after.ToArray(), out var area));
        // The card goes from (4, 14)–(16, 30) to (79, 46)–(91, 62); one rectangle around both,
        // with a pixel to spare on each side, gives these edges.
        Assert.Equal(PixelRect.FromEdges(3, 13, 92, 63), area);
        AssertCovers(Table(), after, area, "moved");
    }

    [Fact]
    public void Beyond_the_edit_limit_the_frame_is_drawn_whole()
    {
        // a jolt: every quad moved
        var after = Table().Select(q => Moved(q, Vector2.One)).ToArray();
        // None of the 29 moved quads has an equal in the old list, which is far over the limit of
        // 8. The area means nothing after a false result and is discarded.
        Assert.False(new DrawListDiff(8).TryFind(Table().ToArray(), after, out _));
    }

    [Fact]
    public void The_gathering_of_every_card_at_once_is_still_compared_quad_by_quad()
    {
        // the win sends all 52 cards to the stock together: over a hundred edits in one frame
        var before = new List<DrawItem> { Quad(0, 0, Width, Height, texture: 2) };
        for (var card = 0; card < 52; card++) before.Add(Quad(card % 13 * 6, 20 + card / 13 * 8, 12, 16, texture: (uint)(10 + card)));
        // The background at index 0 stays equal while 52 cards change, which makes 52 removals and
        // 52 insertions. FrameCanvas.MaxEdits has to allow for these 104, or this test fails.
        var after = before.Select((q, i) => i == 0 ? q : Moved(q, new Vector2(-2, -1))).ToList();
        Assert.True(new DrawListDiff(FrameCanvas.MaxEdits).TryFind(before.ToArray(), after.ToArray(), out var area));
        AssertCovers(before, after, area, "gathered");
        // The topmost cards move from y 20 to 19, so the area must start below the top row.
        // Starting at 0 would mean that the unchanged background was counted in.
        Assert.True(area.Y > 0, $"{area}");
    }

    public static TheoryData<string> ItemChanges => new()
    {
        "texture", "colour", "added", "clipped", "a corner", "a texture coordinate", "zero's sign",
    };

    [Theory]
    [MemberData(nameof(ItemChanges))]
    public void Quads_are_the_same_only_when_every_field_is(string change)
    {
        var q = Quad(3, 4, 10, 12) with { U0 = 0.25f };
        var other = change switch
        {
            "texture" => q with { Texture = 9 },
            "colour" => q with { Rgba = 0xfffffffe },
            "added" => q with { Additive = true },
            "clipped" => q with { InCanvas = false },
            "a corner" => q with { BottomRight = q.BottomRight + new Vector2(0, 1e-4f) },
            "a texture coordinate" => q with { V1 = 0.999f },
            // at worst redrawn: never a quad taken for another
            _ => q with { V0 = -0f },
        };
        // An unaltered copy must be equal and have the same hash; Paint also depends on this,
        // since it mixes quads by their hash.
        Assert.True(q.Equals(q with { }));
        Assert.Equal(q.GetHashCode(), (q with { }).GetHashCode());
        // For the sign of zero this asks more than the float operator gives, as 0f == -0f is true.
        // The quads have to be compared by something stricter, such as their bits.
        Assert.False(q.Equals(other), change);
        Assert.False(q == other, change);
    }

    [Fact]
    public void A_corner_that_is_not_a_number_counts_as_everywhere()
    {
        var after = With(t => t[4] = t[4] with { TopRight = new Vector2(float.NaN, 3) });
        Assert.True(new DrawListDiff(64).TryFind(Table().ToArray(), after.ToArray(), out var area));
        // The area may reach past the canvas, so it is cut to the canvas before it is compared
        // with the whole of it.
        Assert.Equal(new PixelRect(0, 0, Width, Height), area.Intersect(new PixelRect(0, 0, Width, Height)));
    }

    [Fact]
    public void Random_edits_never_leave_a_changed_pixel_outside_the_area()
    {
        // seeded: the same lists every run; a small limit so that most cases go through the full comparison
        var random = new Random(7);
        // One instance serves all the rounds, so anything left over from one comparison would show
        // up in the next.
        var diff = new DrawListDiff(12);
        var found = 0;
        for (var round = 0; round < 400; round++)
        {
            var before = new List<DrawItem>();
            for (var i = 0; i < 40; i++) before.Add(RandomQuad(random));
            var after = new List<DrawItem>(before);
            // The upper bound of Next is exclusive, so a round makes one to five edits.
            for (var e = random.Next(1, 6); e > 0 && after.Count > 0; e--)
            {
                var at = random.Next(after.Count);
                switch (random.Next(4))
                {
                    case 0: after.RemoveAt(at); break;
                    case 1: after.Insert(at, RandomQuad(random)); break;
                    case 2: after[at] = after[at] with { Rgba = (uint)random.Next() }; break;
                    default:
                        var q = after[at];
                        after.RemoveAt(at);
                        // Count + 1 lets the quad land at the very end. Only the order changes
                        // here, which shows in the pixels where quads overlap.
                        after.Insert(random.Next(after.Count + 1), q);
                        break;
                }
            }
            // A round that was given up has no area to check; the count below keeps such rounds
            // from becoming the rule.
            if (!diff.TryFind(before.ToArray(), after.ToArray(), out var area)) continue;
            found++;
            AssertCovers(before, after, area, $"round {round}");
        }
        // Without this, a comparison that gave up each time would pass the test.
        Assert.True(found > 300, $"only {found} of 400 rounds were compared");
    }

    [Fact]
    public void Two_quads_moved_far_apart_redraw_two_small_areas_that_cover_every_change()
    {
        // the first card of the first pile and the last of the last, each a pixel down
        var after = With(t => { t[1] = Moved(t[1], Vector2.UnitY); t[24] = Moved(t[24], Vector2.UnitY); });
        var area = new ChangedArea(8);
        Assert.True(new DrawListDiff(64).TryFind(Table().ToArray(), after.ToArray(), area));
        Assert.Equal(2, area.Rects.Count);
        // Each card covers 12 by 17 pixels over both places, or 14 by 19 = 266 with the spare
        // pixel, well under 480. One rectangle around both cards would be 89 by 43.
        Assert.All(area.Rects, r => Assert.True(r.Width * r.Height < 20 * 24, $"{r}"));
        var a = Paint(Table());
        var b = Paint(after);
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                if (a[y, x] != b[y, x])
                    Assert.Contains(area.Rects, r => r.Overlaps(new PixelRect(x, y, 1, 1)));
    }

    /// <summary>
    /// Places start at -8 and may run past the far edges, so some quads are cut by the canvas or
    /// miss it. Few textures and colours make near-equal quads likely.
    /// </summary>
    private static DrawItem RandomQuad(Random random) =>
        Quad(random.Next(-8, Width), random.Next(-8, Height), random.Next(1, 30), random.Next(1, 30),
            texture: (uint)random.Next(1, 4), rgba: (uint)random.Next(0, 3));

    /// <summary>
    /// This fails only for an area that is too small; one that covers too much passes.
    /// </summary>
    private static void AssertCovers(List<DrawItem> before, List<DrawItem> after, PixelRect area, string change)
    {
        var a = Paint(before);
        var b = Paint(after);
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                if (a[y, x] != b[y, x])
                    Assert.True(area.Overlaps(new PixelRect(x, y, 1, 1)), $"{change}: pixel ({x}, {y}) changed outside {area}");
    }

    /// <summary>Each pixel's colour as the sequence of quads whose rectangle holds its centre.</summary>
    private static int[,] Paint(List<DrawItem> items)
    {
        var pixels = new int[Height, Width];
        foreach (var q in items)
        {
            // The box around the four corners is exact here because the painted quads are upright
            // rectangles.
            var min = Vector2.Min(Vector2.Min(q.TopLeft, q.BottomLeft), Vector2.Min(q.BottomRight, q.TopRight));
            var max = Vector2.Max(Vector2.Max(q.TopLeft, q.BottomLeft), Vector2.Max(q.BottomRight, q.TopRight));
            // The far edges are excluded, so quads that merely touch share no pixel. Combining the
            // earlier value with the next quad makes the order count: the same two quads swapped
            // give another colour.
            for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                    if (x + 0.5f >= min.X && x + 0.5f < max.X && y + 0.5f >= min.Y && y + 0.5f < max.Y)
                        pixels[y, x] = HashCode.Combine(pixels[y, x], q);
        }
        return pixels;
    }
}
