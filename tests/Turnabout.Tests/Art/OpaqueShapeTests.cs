/*
 * Checks that OpaqueShape.Of finds boxes of fully opaque texels in a sprite's pixels, for drawn
 * shapes that give one box, none, or the whole texture. A shape is an alpha function: Pixels turns
 * it into RGBA bytes for the search, and the test then asks the same function about the texels in
 * and around each box. Sprites and Expected are joined by the sprite's name, so a new case needs
 * an entry in both.
 */
using Turnabout.Desktop.Art;

namespace Turnabout.Tests.Art;

/// <summary>
/// A sprite's opaque boxes are found from its pixels: every texel of a box is opaque and lies at
/// least the margin from any texel that is not.
/// </summary>
public class OpaqueShapeTests
{
    private const int W = 120, H = 168;

    /// <summary>Alpha of a texel of a rounded rectangle filling the texture, with a one-texel soft edge.</summary>
    private static byte Rounded(int x, int y, int radius)
    {
        // Clamping to the rectangle that lies radius in from the sides lets one distance serve
        // corners and straight edges alike. With radius 14, texel (0, 84) has d = 13.5 and inside
        // = 0.5, so alpha 128; texel (1, 84) has inside = 1.5, clamped to 255; texel (0, 0) has d
        // of about 19.1 and gets 0.
        var cx = Math.Clamp(x + 0.5f, radius, W - radius);
        var cy = Math.Clamp(y + 0.5f, radius, H - radius);
        var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
        var edge = MathF.Min(MathF.Min(x + 0.5f, W - x - 0.5f), MathF.Min(y + 0.5f, H - y - 0.5f));
        var inside = MathF.Min(radius - d, edge);
        return (byte)Math.Clamp(MathF.Round(inside * 255), 0, 255);
    }

    private static byte[] Pixels(Func<int, int, byte> alpha)
    {
        var px = new byte[W * H * 4];
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
                px[(y * W + x) * 4 + 3] = alpha(x, y);
        return px;
    }

    private static readonly Dictionary<string, Func<int, int, byte>> Sprites = new()
    {
        { "a card", (x, y) => Rounded(x, y, 14) },
        { "square corners with a soft edge", (x, y) => Rounded(x, y, 1) },
        { "opaque throughout", (_, _) => 255 },
        { "a hole in the middle", (x, y) => x is > 50 and < 54 && y is > 80 and < 84 ? (byte)0 : Rounded(x, y, 14) },
        { "translucent throughout", (_, _) => 200 },
        { "a round badge", (x, y) => (x - W / 2f) * (x - W / 2f) + (y - H / 2f) * (y - H / 2f) < 55 * 55 ? (byte)255 : (byte)0 },
    };

    public static TheoryData<string, bool, int> Expected => new()
    {
        // sprite, whole, boxes
        { "a card", false, 1 },
        // nothing to round: the middle reaches as far as a band would
        { "square corners with a soft edge", false, 1 },
        { "opaque throughout", true, 1 },
        { "a hole in the middle", false, 0 },
        { "translucent throughout", false, 0 },
        { "a round badge", false, 1 },
    };

    [Theory]
    [MemberData(nameof(Expected))]
    public void The_boxes_are_opaque_and_a_margin_clear_of_every_other_texel(string sprite, bool whole, int boxes)
    {
        var alpha = Sprites[sprite];
        var shape = OpaqueShape.Of(Pixels(alpha), W, H);
        Assert.Equal(whole, shape.Whole);
        Assert.Equal(boxes, shape.Boxes.Count);
        // A whole sprite's box may run to the texture's border, where there is no texel to keep
        // clear of.
        var margin = whole ? 0 : OpaqueShape.Margin;
        foreach (var box in shape.Boxes)
        {
            // U and V are fractions of the texture, so rounding takes out their float error; x1
            // and y1 are exclusive.
            int x0 = (int)MathF.Round(box.U0 * W), y0 = (int)MathF.Round(box.V0 * H);
            int x1 = (int)MathF.Round(box.U1 * W), y1 = (int)MathF.Round(box.V1 * H);
            for (var y = Math.Max(0, y0 - margin); y < Math.Min(H, y1 + margin); y++)
                for (var x = Math.Max(0, x0 - margin); x < Math.Min(W, x1 + margin); x++)
                    Assert.True(alpha(x, y) == 255, $"{sprite}: texel ({x}, {y}) within the margin of box {box} is not opaque");
            // The loop above is clamped to the texture and cannot see a box that lies too near the
            // border; this check does.
            Assert.True(whole || (x0 >= margin && y0 >= margin && x1 <= W - margin && y1 <= H - margin));
        }
    }

    [Fact]
    public void Pixels_too_few_for_their_size_have_no_shape()
    {
        Assert.Same(OpaqueShape.None, OpaqueShape.Of(new byte[16], W, H));
    }
}
