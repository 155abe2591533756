/*
 * Checks the pool that lends arrays to canvases and takes them back: which free array a request
 * gets, that it comes back cleared, and how many bytes the pool may hold. The later tests draw
 * through such pools and compare the bytes with a canvas that has none, then check that the mipmap
 * count worked out from a size matches what drawing yields.
 */
using System.Numerics;
using Turnabout.Desktop.Art;

namespace Turnabout.Tests.Art;

public class CanvasBuffersTests
{
    [Fact]
    public void A_buffer_given_back_is_handed_out_again_cleared()
    {
        var pool = new CanvasBuffers<float>(capBytes: 1 << 20);
        var first = pool.Rent(100);
        first.AsSpan().Fill(7f);
        pool.Return(first);
        var again = pool.Rent(90);
        Assert.Same(first, again);
        // Only the 90 floats asked for are checked, as the array keeps its full length of 100.
        Assert.All(again[..90], v => Assert.Equal(0f, v));
        Assert.Equal(0, pool.FreeBytes);
    }

    /// <summary>
    /// Twice the size is still allowed: for 50 asked, 100 is handed out but 101 is passed over for
    /// a new array.
    /// </summary>
    [Theory]
    // free lengths, length asked, length handed out (0: a new buffer)
    [InlineData(new[] { 100, 60 }, 50, 60)]
    [InlineData(new[] { 100 }, 50, 100)]
    [InlineData(new[] { 101 }, 50, 0)]
    [InlineData(new[] { 40 }, 50, 0)]
    public void The_smallest_free_buffer_that_fits_is_chosen_never_one_over_twice_the_size(int[] free, int asked, int expected)
    {
        var pool = new CanvasBuffers<byte>(capBytes: 1 << 20);
        var buffers = free.Select(n => new byte[n]).ToList();
        foreach (var b in buffers) pool.Return(b);
        var got = pool.Rent(asked);
        if (expected == 0)
        {
            Assert.DoesNotContain(buffers, b => ReferenceEquals(b, got));
            Assert.Equal(asked, got.Length);
        }
        else Assert.Equal(expected, got.Length);
    }

    [Fact]
    public void What_is_held_stays_within_the_cap_the_biggest_going_first()
    {
        var pool = new CanvasBuffers<byte>(capBytes: 1000);
        var small = new byte[300];
        pool.Return(new byte[600]);
        pool.Return(small);
        pool.Return(new byte[2000]); // bigger than the cap: not kept at all
        Assert.Equal(900, pool.FreeBytes);
        // 900 held plus 400 would make 1300, over the cap of 1000; dropping the 600 alone leaves
        // 300 + 400.
        pool.Return(new byte[400]);
        // the 600 went to make room
        Assert.Equal(700, pool.FreeBytes);
        Assert.Same(small, pool.Rent(300));
    }

    [Fact]
    public void A_canvas_on_a_reused_buffer_draws_the_same_pixels_as_a_fresh_one()
    {
        static byte[] Draw(Canvas c)
        {
            c.Fill(Shape.Circle(new Vector2(20, 24), 15), Palette.Hex(0x336699));
            c.Fill(Shape.RoundRect(4, 4, 30, 12, 3), Palette.White(0.5f), blur: 2f);
            return c.ToRgba8(mipmaps: true, out _);
        }
        var fresh = Draw(new Canvas(40, 48, 2f));

        var floats = new CanvasBuffers<float>(capBytes: 1 << 24);
        var bytes = new CanvasBuffers<byte>(capBytes: 1 << 24);
        // dirty, longer buffers from an earlier, bigger sprite
        var earlier = new Canvas(56, 60, 2f, floats);
        earlier.Fill(Shape.Rect(0, 0, 56, 60), Palette.Hex(0xFF0000));
        bytes.Return(earlier.ToRgba8(mipmaps: true, out _, bytes, out _));
        // The pixels must be read out before this, since it gives the float array back for the
        // next canvas to rent.
        earlier.Release();

        var reused = new Canvas(40, 48, 2f, floats);
        // Proves the reuse took place: 80 x 96 x 4 = 30720 floats are needed, while the earlier
        // canvas left 112 x 120 x 4 = 53760, within twice the size.
        Assert.True(reused.Px.Length > reused.Width * reused.Height * 4);
        reused.Fill(Shape.Circle(new Vector2(20, 24), 15), Palette.Hex(0x336699));
        reused.Fill(Shape.RoundRect(4, 4, 30, 12, 3), Palette.White(0.5f), blur: 2f);
        var data = reused.ToRgba8(mipmaps: true, out var levels, bytes, out var length);
        Assert.Equal(fresh.Length, length);
        // The rented array may run past the image, so only the first length bytes count.
        Assert.Equal(fresh, data[..length]);
        Assert.Equal(Canvas.MipLevels(reused.Width, reused.Height), levels);
    }

    /// <summary>
    /// Sides halve, rounding down but not below 1, until both are 1: 3 x 1 goes to 1 x 1, two
    /// levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(3, 1, 2)]
    [InlineData(126, 176, 8)]
    [InlineData(960, 540, 10)]
    public void The_chain_length_is_known_before_drawing(int w, int h, int levels)
    {
        Assert.Equal(levels, Canvas.MipLevels(w, h));
        new Canvas(w, h, 1f).ToRgba8(mipmaps: true, out var drawn);
        Assert.Equal(levels, drawn);
    }
}
