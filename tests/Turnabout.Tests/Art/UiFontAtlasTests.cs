/*
 * Checks the size and contents of the mipmap chain for the font atlas, which holds two bytes a
 * texel, gray then alpha.
 */
using Turnabout.Desktop.Art;

namespace Turnabout.Tests.Art;

public class UiFontAtlasTests
{
    [Theory]
    [InlineData(1, 1, 1, 2)]
    [InlineData(4, 2, 3, (8 + 2 + 1) * 2)]
    [InlineData(2, 8, 4, (16 + 4 + 2 + 1) * 2)]
    [InlineData(1024, 512, 11, 0)]
    public void The_chain_runs_down_to_one_texel(int width, int height, int levels, int bytes)
    {
        // A side stops halving at 1: 2×8 goes to 1×4, 1×2 and 1×1, 23 texels or 46 bytes.
        var got = UiFontAtlas.ChainBytes(width, height, out var gotLevels);
        Assert.Equal(levels, gotLevels);
        // A row with 0 bytes checks the level count only.
        if (bytes > 0) Assert.Equal(bytes, got);
    }

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_texels_above_in_both_channels()
    {
        // 4×2 gray-and-alpha: gray stays full, alpha varies
        byte[] top =
        [
            255, 0, 255, 10, 255, 100, 255, 255,
            255, 1, 255, 2, 255, 50, 255, 255,
        ];
        var chain = new byte[UiFontAtlas.ChainBytes(4, 2, out var levels)];
        top.CopyTo(chain, 0);
        UiFontAtlas.FillMipmaps(chain, 4, 2, levels);
        // 2×1: (0+10+1+2)/4 = 3.25 → 3, (100+255+50+255)/4 = 165; then 1×1 from those two, clamped at the edge
        Assert.Equal(new byte[] { 255, 3, 255, 165, 255, 84 }, chain[16..]);
    }
}
