using System.Numerics;
using Turnabout.Desktop.Art;

namespace Turnabout.Tests.Art;

public class CanvasTests
{
    private static float Alpha(Canvas c, int x, int y) => c.Px[(y * c.Width + x) * 4 + 3];

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void A_filled_circle_covers_its_area(float scale)
    {
        var c = new Canvas(100, 100, scale);
        c.Fill(Shape.Circle(new Vector2(50, 50), 30), Palette.White());
        float covered = 0;
        for (int i = 3; i < c.Px.Length; i += 4) covered += c.Px[i];
        float expected = MathF.PI * 30 * 30 * scale * scale;
        Assert.InRange(covered, expected * 0.99f, expected * 1.01f);
    }

    // Tiles far from an edge are filled or skipped whole; this compares against testing every pixel.
    public static TheoryData<string> Shapes => new() { "heart", "spade", "club", "diamond", "lattice", "ring", "turned", "soft" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Skipping_whole_tiles_gives_the_same_pixels_as_testing_each(string which)
    {
        var centre = new Vector2(40, 44);
        Shape s = which switch
        {
            "heart" => SuitShapes.Mark(Suit.Hearts, centre, 60),
            "spade" => SuitShapes.Mark(Suit.Spades, centre, 60),
            "club" => SuitShapes.Mark(Suit.Clubs, centre, 60),
            "diamond" => SuitShapes.Mark(Suit.Diamonds, centre, 60),
            "lattice" => new Shape(p => MathF.Abs(p.X % 7 - 3.5f) - 0.5f, Box.Of(0, 0, 80, 88)) & Shape.Circle(centre, 35),
            "ring" => Shape.Ring(centre, 25, 4) - Shape.Rect(40, 0, 40, 44),
            "turned" => SuitShapes.Mark(Suit.Spades, new Vector2(30, 30), 30).Turned(centre),
            _ => Shape.RoundRect(10, 10, 60, 60, 8),
        };
        float blur = which == "soft" ? 3f : 0f;
        var tiled = new Canvas(80, 88, 2f);
        tiled.Fill(s, Palette.White(), blur);
        // the same shape with its distance flattened beyond the edge band, so no tile can be
        // judged whole and every pixel is tested on its own
        float band = blur + 0.5f;
        var unculled = new Shape(p => { float d = s.Distance(p); return MathF.Abs(d) > band ? MathF.Sign(d) * band * 1.0001f : d; }, s.Bounds);
        var exact = new Canvas(80, 88, 2f);
        exact.Fill(unculled, Palette.White(), blur);
        for (int i = 3; i < tiled.Px.Length; i += 4)
            Assert.True(MathF.Abs(tiled.Px[i] - exact.Px[i]) < 1e-4f, $"pixel {i / 4} differs: {tiled.Px[i]} vs {exact.Px[i]}");
    }

    [Fact]
    public void Mipmaps_run_down_to_one_texel_in_one_buffer()
    {
        var c = new Canvas(126, 176, 2f);
        c.Fill(Shape.Rect(0, 0, 126, 176), Palette.Hex(0x336699));
        var bytes = c.ToRgba8(mipmaps: true, out int levels);
        // 252x352, 126x176, 63x88, 31x44, 15x22, 7x11, 3x5, 1x2, 1x1
        Assert.Equal(9, levels);
        int expected = 0;
        for (int w = 252, h = 352, k = 0; k < levels; k++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += w * h * 4;
        Assert.Equal(expected, bytes.Length);
        Assert.Equal(new byte[] { 0x33, 0x66, 0x99, 255 }, bytes[^4..]);
    }

    [Fact]
    public void Half_covered_texels_keep_their_colour_and_clear_ones_borrow_it()
    {
        // straight alpha out: a faint red edge stays red, and the clear texels beside it turn red
        // too, so filtering never blends in black
        var c = new Canvas(8, 1, 1f);
        c.Fill(Shape.Rect(0, 0, 3.5f, 1), Palette.Hex(0xC8142C));
        var bytes = c.ToRgba8(mipmaps: false, out _);
        Assert.Equal(255, bytes[2 * 4 + 3]);
        Assert.InRange(bytes[3 * 4 + 3], 120, 135);
        for (int x = 3; x <= 5; x++) Assert.InRange(bytes[x * 4], 0xC6, 0xCA);
        Assert.Equal(0, bytes[4 * 4 + 3]);
        // beyond what the filter can reach, nothing is spread
        Assert.Equal(0, bytes[7 * 4]);
    }

    [Fact]
    public void Premultiplied_layers_blend_as_paint_does()
    {
        var c = new Canvas(1, 1, 1f);
        c.Fill(Shape.Rect(-1, -1, 3, 3), Palette.Black(0.5f));
        c.Fill(Shape.Rect(-1, -1, 3, 3), new Vector4(1, 1, 1, 0.5f));
        var b = c.ToRgba8(false, out _);
        // 0.75 alpha; colour (0.5*white over 0.5 black) = 0.5/0.75 white
        Assert.InRange(b[3], 190, 192);
        Assert.InRange(b[0], 169, 171);
    }
}
