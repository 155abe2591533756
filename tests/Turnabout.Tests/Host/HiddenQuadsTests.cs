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
        Write(quads, 3, 0, 0, 500, 500);
        quads.DropHidden();
        Assert.Equal(2, quads.Current.Length);
    }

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
        quads.Remove(start, end);
        quads.DropHidden();
        Assert.Equal(kept, string.Join(' ', quads.Current.ToArray().Select(q => q.Texture)));
    }
}
