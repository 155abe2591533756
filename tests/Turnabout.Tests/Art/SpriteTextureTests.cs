/*
 * Checks how SpriteTexture moves between reading pixels ahead with Prepare and handing them over
 * with TakePixels.
 */
using Turnabout.Desktop.Art;

namespace Turnabout.Tests.Art;

public class SpriteTextureTests
{
    private static SpritePixels Pixels(byte value) => new(1, 1, 1, new byte[] { value, value, value, 255 });

    private static byte First(SpritePixels p) => p.Data.Span[0];

    [Fact]
    public void Pixels_prepared_ahead_are_uploaded_without_reading_them_again()
    {
        var reads = 0;
        var texture = new SpriteTexture(() => { reads++; return Pixels(7); });
        texture.Prepare();
        Assert.Equal(7, First(texture.TakePixels()));
        // A count of 2 would mean that TakePixels ignored the prepared pixels and went back to the
        // source.
        Assert.Equal(1, reads);
    }

    [Fact]
    public void A_source_replaced_after_the_pixels_were_prepared_wins()
    {
        var texture = new SpriteTexture(() => Pixels(1));
        texture.Prepare();
        texture.Replace(() => Pixels(2));
        // Replace has to drop the prepared 1, or the old picture would be uploaded.
        Assert.Equal(2, First(texture.TakePixels()));
    }
}
