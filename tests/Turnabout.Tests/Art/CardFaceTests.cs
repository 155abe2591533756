using System.Numerics;
using Turnabout.Desktop.Art;

namespace Turnabout.Tests.Art;

// the face style is the painter's own, for every face it draws: these run alone
[CollectionDefinition(nameof(CardFaceTests), DisableParallelization = true)]
public sealed class CardFaceCollection;

[Collection(nameof(CardFaceTests))]
public class CardFaceTests
{
    private const float Scale = 2f;

    /// <summary>True when some pixel of the area (card units) is inked: far from the paper it lies on.</summary>
    private static bool Inked(Canvas c, float x0, float y0, float x1, float y1, Vector3 paper)
    {
        for (var y = (int)(y0 * Scale); y < (int)(y1 * Scale); y++)
            for (var x = (int)(x0 * Scale); x < (int)(x1 * Scale); x++)
            {
                var i = (y * c.Width + x) * 4;
                var a = c.Px[i + 3];
                var colour = a > 0 ? new Vector3(c.Px[i], c.Px[i + 1], c.Px[i + 2]) / a : paper;
                if (Vector3.Distance(colour, paper) > 0.2f) return true;
            }
        return false;
    }

    [Theory]
    [InlineData(5, "Spades")]
    [InlineData(6, "Hearts")]
    [InlineData(7, "Diamonds")]
    [InlineData(9, "Clubs")]
    [InlineData(10, "Diamonds")]
    public void With_large_corners_the_pips_keep_clear_of_the_bigger_index(int rank, string suitName)
    {
        var suit = Enum.Parse<Suit>(suitName);
        var was = FaceStyle.LargeCorners;
        FaceStyle.LargeCorners = true;
        try
        {
            var c = new Canvas(CardArt.W, CardArt.H, Scale);
            CardArt.Face(c, rank, suit);
            var i = ((int)(CardArt.Centre.Y * Scale) * c.Width + (int)(20 * Scale)) * 4;
            var paper = new Vector3(c.Px[i], c.Px[i + 1], c.Px[i + 2]) / c.Px[i + 3];
            // right of the large rank (even a 10), below its suit mark: where the top left pip used to sit
            Assert.False(Inked(c, 41, 26, 50, 37, paper), $"a pip touches the index of {rank} of {suit}");
            Assert.False(Inked(c, CardArt.W - 50, CardArt.H - 37, CardArt.W - 41, CardArt.H - 26, paper), $"a pip touches the lower index of {rank} of {suit}");
        }
        finally { FaceStyle.LargeCorners = was; }
    }
}
