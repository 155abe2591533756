namespace Turnabout.Desktop.Art;

/// <summary>A line of text rasterised as coverage, with the metrics needed to place it by its capitals.</summary>
internal sealed class Ink
{
    public Ink(int width, int height, float[] coverage, float capTop, float baseline, float inkLeft, float inkRight)
    {
        Width = width;
        Height = height;
        Coverage = coverage;
        CapTop = capTop;
        Baseline = baseline;
        InkLeft = inkLeft;
        InkRight = inkRight;
    }

    public int Width { get; }
    public int Height { get; }
    public float[] Coverage { get; }
    public float CapTop { get; }
    public float Baseline { get; }
    public float InkLeft { get; }
    public float InkRight { get; }

    public float CapHeight => Math.Max(1f, Baseline - CapTop);
    public float CapCentreY => (CapTop + Baseline) / 2f;
    public float InkCentreX => (InkLeft + InkRight) / 2f;
    public float InkWidth => InkRight - InkLeft;

    /// <summary>Bilinear coverage at a texel position (texel centres at whole numbers).</summary>
    public float Sample(float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        if (fx == 0f && fy == 0f) return At(x0, y0);
        return (At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx) * (1 - fy)
             + (At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx) * fy;
    }

    private float At(int x, int y) =>
        x < 0 || y < 0 || x >= Width || y >= Height ? 0f : Coverage[y * Width + x];
}
