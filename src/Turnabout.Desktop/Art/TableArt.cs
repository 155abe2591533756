/*
 * Paints full-canvas table surfaces by computing a colour for every point of a 1920x1080
 * rectangle. Cloth mixes two colours by distance from a point slightly above the middle and adds
 * fine noise; Wood splits the height into boards, builds grain from stretched noise, then darkens
 * edges and joints. Both take their falloff from SmoothStep, and the result depends only on the
 * arguments and the point.
 */
using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>Table backgrounds: quiet surfaces that darken towards the edges.</summary>
internal static class TableArt
{
    public const float W = 1920f, H = 1080f;

    public static void Cloth(Canvas c, Vector4 middle, Vector4 edge, int seed)
    {
        var centre = new Vector2(W / 2, H * 0.46f);
        c.Fill(Shape.Rect(0, 0, W, H), p =>
        {
            // Dividing by separate x and y radii makes the falloff an ellipse. At the bottom
            // corners q is about 1.10 long, which gives a fall near 0.94, almost the full edge
            // colour.
            var q = (p - centre) / new Vector2(W * 0.62f, H * 0.72f);
            float t = Math.Clamp(q.Length(), 0f, 1.4f);
            float fall = MathF.Pow(SmoothStep(0.15f, 1.25f, t), 1.3f);
            var col = Palette.Mix(middle, edge, fall);
            // the faint unevenness of a woven cloth
            float grain = (Noise.Value(p.X / 14f, p.Y / 14f, seed) - 0.5f) * 0.018f
                        + (Noise.Hash((int)p.X, (int)p.Y, seed + 7) - 0.5f) * 0.025f;
            return new Vector4(col.X + grain, col.Y + grain, col.Z + grain, 1f);
        });
    }

    public static void Wood(Canvas c) =>
        Wood(c, Palette.Hex(0x8A5B36), Palette.Hex(0x6B4226), Palette.Hex(0x2E1B0E), 180f, 0);

    /// <summary>Planks of one wood: its light and dark grain, the colour its edges darken to, the plank width.</summary>
    public static void Wood(Canvas c, Vector4 light, Vector4 dark, Vector4 edge, float plank, int seed)
    {
        var centre = new Vector2(W / 2, H * 0.46f);
        c.Fill(Shape.Rect(0, 0, W, H), p =>
        {
            int board = (int)MathF.Floor(p.Y / plank);
            float within = p.Y - board * plank;
            // Shifting the boards by different amounts along x keeps their grain from lining up
            // across the joints.
            float shift = Noise.Hash(board, 3, 11 + seed) * 4000f;
            float tone = (Noise.Hash(board, 5, 11 + seed) - 0.5f) * 0.10f;
            // long grain: stretched noise that wanders slowly across the board
            float x = p.X + shift;
            float warp = Noise.Value(x / 400f, within / 60f, board) * 6f;
            // Dividing x by 260 but the height by 7 stretches the noise into long streaks, and
            // warp bends them.
            float streak = Noise.Fractal(x / 260f, (within + warp * 10f) / 7f, 31 + board);
            float fine = Noise.Value(x / 40f, within / 1.8f, 57 + board);
            float g = streak * 0.75f + fine * 0.25f;
            var col = Palette.Mix(dark, light, 0.35f + g * 0.5f + tone);
            // the joint between boards
            float seam = MathF.Min(within, plank - within);
            // Brightness is 0.55 right at a joint and about 0.98 three units away. It is applied
            // after the edge colour, so joints stay visible in the dark corners.
            float groove = 1f - 0.45f * MathF.Exp(-seam * seam / 3f);
            var q = (p - centre) / new Vector2(W * 0.62f, H * 0.72f);
            float fall = MathF.Pow(SmoothStep(0.2f, 1.3f, q.Length()), 1.4f) * 0.75f;
            col = Palette.Mix(col, edge, fall);
            return new Vector4(col.X * groove, col.Y * groove, col.Z * groove, 1f);
        });
    }

    /// <summary>
    /// Eases from 0 at a to 1 at b, flat at both ends and clamped outside; a and b must differ, or
    /// the division fails.
    /// </summary>
    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
