/*
 * Hashes whole-number grid points to repeatable values, blends the four around a position, and
 * layers three such blends into a finer texture. No state is kept, so equal coordinates and seed
 * give equal results.
 */
namespace Turnabout.Desktop.Art;

/// <summary>Smooth value noise from an integer hash: repeatable texture without any image.</summary>
internal static class Noise
{
    public static float Hash(int x, int y, int seed)
    {
        // The products may overflow; unchecked arithmetic wraps them.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }

    public static float Value(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // This easing has zero slope at 0 and 1, so neighbouring cells join without a crease.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0, seed), b = Hash(x0 + 1, y0, seed);
        float c = Hash(x0, y0 + 1, seed), d = Hash(x0 + 1, y0 + 1, seed);
        return (a + (b - a) * fx) * (1 - fy) + (c + (d - c) * fx) * fy;
    }

    /// <summary>Three octaves of value noise, in 0..1.</summary>
    public static float Fractal(float x, float y, int seed)
    {
        return (Value(x, y, seed) * 0.57f + Value(x * 2.03f, y * 2.03f, seed + 1) * 0.29f
              + Value(x * 4.01f, y * 4.01f, seed + 2) * 0.14f);
    }
}
