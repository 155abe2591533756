/*
 * Checks how QuadWriter leaves out quads that a later opaque area hides. A frame starts with
 * BeginFrame, goes on with Write calls, each optionally followed by MarkOpaque for the quad just
 * written, and ends with DropHidden, after which Current holds what is kept. Textures serve as
 * names, so a result reads as a short string such as "2 1". The second class checks that Covers,
 * the list of opaque areas, points to the new positions once quads have been dropped.
 */
using System.Numerics;
using Raylib_cs;
using Turnabout.Desktop.Host;

namespace Turnabout.Tests.Host;

/// <summary>Quads wholly under a later opaque area are left out, and nothing else is.</summary>
public class HiddenQuadsTests
{
    private static void Write(QuadWriter quads, uint texture, float x, float y, float w, float h, PixelRect? opaque = null)
    {
        // a local rectangle straight onto window pixels, y down
        quads.Write(texture, Matrix4x4.Identity, x, y, x + w, y + h, 0, 0, 1, 1, Color.White);
        // This has to follow the write directly, as the area belongs to the last quad written.
        if (opaque is { } area) quads.MarkOpaque(area);
    }

    public static TheoryData<string, string> Cases => new()
    {
        // texture 1 is a title, 2 a panel with an opaque middle of (100, 100)–(400, 400)
        { "title under the panel", "2" },
        { "title above the panel", "2 1" },
        { "title reaching out of the panel's middle", "1 2" },
        { "two panels: the title under both", "2 2" },
    };

    /// <summary>
    /// The title spans (150, 150)–(250, 190), inside the opaque middle. In the case that reaches
    /// out it spans x 350 to 450 and passes the middle's edge at 400, so it stays. With two panels
    /// the lower one stays too, since its quad reaches from 90 to 410, beyond the upper one's
    /// middle.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_an_opaque_area_drawn_later_covers_whole_is_left_out(string name, string kept)
    {
        var quads = new QuadWriter();
        quads.BeginFrame();
        var panel = PixelRect.FromEdges(100, 100, 400, 400);
        switch (name)
        {
            case "title under the panel":
                Write(quads, 1, 150, 150, 100, 40);
                Write(quads, 2, 90, 90, 320, 320, panel);
                break;
            case "title above the panel":
                Write(quads, 2, 90, 90, 320, 320, panel);
                Write(quads, 1, 150, 150, 100, 40);
                break;
            case "title reaching out of the panel's middle":
                Write(quads, 1, 350, 150, 100, 40);
                Write(quads, 2, 90, 90, 320, 320, panel);
                break;
            default:
                Write(quads, 1, 150, 150, 100, 40);
                Write(quads, 2, 90, 90, 320, 320, panel);
                Write(quads, 2, 90, 90, 320, 320, panel);
                break;
        }
        quads.DropHidden();
        Assert.Equal(kept, string.Join(' ', quads.Current.ToArray().Select(q => q.Texture)));
    }

    [Fact]
    public void The_next_frame_starts_with_no_opaque_areas()
    {
        var quads = new QuadWriter();
        quads.BeginFrame();
        Write(quads, 2, 0, 0, 500, 500, PixelRect.FromEdges(0, 0, 500, 500));
        quads.BeginFrame();
        Write(quads, 1, 10, 10, 20, 20);
        // This quad covers the small one entirely but is not marked opaque, so both must stay. The
        // area marked in the frame before must not count.
        Write(quads, 3, 0, 0, 500, 500);
        quads.DropHidden();
        Assert.Equal(2, quads.Current.Length);
    }

    /// <summary>
    /// The end index is exclusive. In the first row the panel moves from index 2 to 0 and title 1
    /// to index 1; an area still tied to index 2 would wrongly hide that title. In the second the
    /// area goes with the panel, so title 1 stays. In the third the panel remains and still hides
    /// it.
    /// </summary>
    [Theory]
    // P is the panel with its opaque middle, a number a title of that texture inside that middle
    [InlineData("5 5 P 1", 0, 2, "2 1")]
    [InlineData("1 P 6", 1, 2, "1 6")]
    [InlineData("1 P 6 7", 2, 3, "2 7")]
    public void Quads_taken_back_take_their_opaque_areas_with_them_and_the_rest_keep_theirs(string drawn, int start, int end, string kept)
    {
        var quads = new QuadWriter();
        quads.BeginFrame();
        var panel = PixelRect.FromEdges(100, 100, 400, 400);
        foreach (var q in drawn.Split(' '))
        {
            if (q == "P") Write(quads, 2, 90, 90, 320, 320, panel);
            else Write(quads, uint.Parse(q), 150, 150, 100, 40);
        }
        // Removal comes before DropHidden, so the indexes are those of the quads as drawn.
        quads.Remove(start, end);
        quads.DropHidden();
        Assert.Equal(kept, string.Join(' ', quads.Current.ToArray().Select(q => q.Texture)));
    }
}

/// <summary>The opaque areas of the quads kept stay known by the quad's new place, for the frame's redraw.</summary>
public class QuadCoversTests
{
    /// <summary>
    /// In "C T P" the title is left out, so the panel moves from index 2 to 1 and both its areas
    /// follow. In "P T C" the title lies above the panel and stays, so the card keeps index 2.
    /// </summary>
    [Theory]
    // drawn: T a title inside the panel's middle (left out under it), P the panel with two opaque areas, C a card with one
    [InlineData("T P", "0:a 0:b")]
    [InlineData("T T P C", "0:a 0:b 1:c")]
    [InlineData("C T P", "0:c 1:a 1:b")]
    [InlineData("P T C", "0:a 0:b 2:c")]
    public void Covers_follow_their_quads_past_those_left_out(string drawn, string covers)
    {
        var quads = new QuadWriter();
        quads.BeginFrame();
        var a = PixelRect.FromEdges(100, 100, 400, 400);
        // Neither a nor b contains the other, as b is narrower but taller. Both hold the title,
        // and both must be kept as separate entries.
        var b = PixelRect.FromEdges(120, 95, 380, 405);
        var c = PixelRect.FromEdges(600, 100, 700, 200);
        // Looking areas up by value gives each a letter; an area that was altered on the way would
        // not be found.
        var names = new Dictionary<PixelRect, string> { [a] = "a", [b] = "b", [c] = "c" };
        foreach (var q in drawn.Split(' '))
        {
            switch (q)
            {
                case "P":
                    quads.Write(2, Matrix4x4.Identity, 90, 90, 410, 410, 0, 0, 1, 1, Color.White);
                    quads.MarkOpaque(a);
                    quads.MarkOpaque(b);
                    break;
                case "C":
                    quads.Write(3, Matrix4x4.Identity, 590, 90, 710, 210, 0, 0, 1, 1, Color.White);
                    quads.MarkOpaque(c);
                    break;
                default:
                    quads.Write(1, Matrix4x4.Identity, 150, 150, 250, 190, 0, 0, 1, 1, Color.White);
                    break;
            }
        }
        quads.DropHidden();
        Assert.Equal(covers, string.Join(' ', quads.Covers.ToArray().Select(k => $"{k.Index}:{names[k.Area]}")));
        // An area must lie wholly inside the quad its index names, so an index left pointing at
        // another quad would fail here.
        foreach (var (index, area) in quads.Covers.ToArray())
            Assert.True(quads.Current[index].Bounds.Intersect(area) == area);
        // Starting a frame empties the list at once, before anything is written.
        quads.BeginFrame();
        Assert.True(quads.Covers.IsEmpty);
    }
}
