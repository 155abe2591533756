/*
 * Draws card backs as stacked layers on a canvas. Each public method picks its colours and passes
 * Framed a callback; Framed paints the blank card and the shaded field, runs the callback with a
 * clip shape, then adds the rim. Repeating patterns are distance formulas in canvas units,
 * negative inside the ink, which Field limits to the clip. Later fills blend over earlier ones, so
 * the order of calls decides what shows. Nothing is kept between calls.
 */
using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>The store's patterned card backs: each a field of one pattern inside a light rim, on the white card.</summary>
internal static class BackArt
{
    /// <summary>
    /// The three outlines in Framed all derive from this: field at 6.5, rim at 8.1, pattern clip at
    /// 9.7. Changing it moves them together and keeps the gap between pattern and rim.
    /// </summary>
    private const float Inset = 6.5f;
    private static readonly Vector2 Centre = CardArt.Centre;

    /// <summary>The white card, a shaded field of the base colour, the pattern clipped to it and the rim.</summary>
    private static void Framed(Canvas c, Vector4 colour, Vector4 rim, Action<Canvas, Shape> pattern)
    {
        CardArt.Blank(c);
        var field = CardArt.Body(Inset);
        var dark = Palette.Mix(colour, Palette.Black(), 0.22f);
        c.Fill(field, p =>
        {
            // Squaring t keeps the middle flat and darkens mostly near the edge: 50 units out, t
            // is 0.5 and the mix is only a quarter of the way to dark.
            float t = Vector2.Distance(p, Centre) / 100f;
            return Palette.Mix(colour, dark, t * t);
        });
        pattern(c, CardArt.Body(Inset + 3.2f));
        c.Fill(CardArt.Body(Inset + 1.6f).Outline(0.9f), rim);
    }

    /// <summary>
    /// A repeating formula has no extent of its own, so it borrows the clip's bounds, which limit
    /// the pixels Canvas.Fill visits. Fill also judges whole tiles from the distance at their
    /// centre, so a formula must not change faster than Canvas.Lipschitz per unit moved, or tiles
    /// are wrongly skipped or filled.
    /// </summary>
    private static Shape Field(Func<Vector2, float> distance, Shape clip) => new Shape(distance, clip.Bounds) & clip;

    /// <summary>Gingham: light bands across and down; where they cross the colour is lightest.</summary>
    public static void Checks(Canvas c)
    {
        var colour = Palette.Hex(0x2B3038);
        var light = Palette.Hex(0xF1E7D0);
        Framed(c, colour, light, (c, clip) =>
        {
            const float period = 12f, band = 6f;
            // Subtracting the nearest multiple of the period folds v into -6..6, so one band
            // repeats in both directions. For v = 14 the fold gives 2 and the result is -1,
            // inside; for v = 17 it gives 5 and the result is 2, outside.
            float Band(float v) => MathF.Abs(v - period * MathF.Round(v / period)) - band / 2;
            c.Fill(Field(p => Band(p.X - Centre.X), clip), Palette.WithAlpha(light, 0.30f));
            c.Fill(Field(p => Band(p.Y - Centre.Y), clip), Palette.WithAlpha(light, 0.30f));
            // The larger of two distances is their intersection, so this third layer touches only
            // the crossings.
            c.Fill(Field(p => MathF.Max(Band(p.X - Centre.X), Band(p.Y - Centre.Y)), clip), Palette.WithAlpha(light, 0.25f));
        });
    }

    /// <summary>Fine gold pinstripes on the diagonal, with a gold medallion in the middle.</summary>
    public static void Stripes(Canvas c)
    {
        var colour = Palette.Hex(0x1B2B52);
        var gold = Palette.Hex(0xD8B45C);
        Framed(c, colour, gold, (c, clip) =>
        {
            const float period = 7f, line = 1.1f;
            c.Fill(Field(p =>
            {
                // Dividing by the square root of 2 makes u a true distance across the stripes;
                // without it they would come out thinner and closer together than the constants
                // say.
                float u = (p.X - p.Y) / MathF.Sqrt(2f);
                return MathF.Abs(u - period * MathF.Round(u / period)) - line / 2;
            }, clip), Palette.WithAlpha(gold, 0.75f));
            var medal = Shape.Circle(Centre, 21f);
            // Covers the stripes out to radius 24, so it has to come before the gold rings.
            c.Fill(medal.Grow(3f), colour);
            c.Fill(Shape.Ring(Centre, 19f, 1.6f), gold);
            c.Fill(Shape.Ring(Centre, 14.5f, 0.8f), Palette.WithAlpha(gold, 0.8f));
            c.Fill(Diamond(Centre, 8f, 11f), gold);
        });
    }

    /// <summary>White polka dots on a hexagonal grid.</summary>
    public static void Dots(Canvas c)
    {
        var colour = Palette.Hex(0x12807C);
        var light = Palette.Hex(0xF4FBF8);
        Framed(c, colour, light, (c, clip) =>
        {
            const float dx = 11f, dy = 9.5f, r = 2.7f;
            c.Fill(Field(p =>
            {
                var q = p - Centre;
                float row = MathF.Round(q.Y / dy);
                // Odd rows move half a step. Testing the low bit also works for the negative rows
                // above the centre, where a remainder of -1 would not equal 1.
                float shift = ((int)row & 1) == 0 ? 0f : dx / 2;
                float col = MathF.Round((q.X - shift) / dx);
                var centre = new Vector2(col * dx + shift, row * dy);
                // Only the nearest grid point is tested, which is enough while r stays below half
                // of dx and dy. For q = (6, 9) the row is 1, the shift 5.5 and the dot centre
                // (5.5, 9.5), about 0.7 away, so the point is inked.
                return Vector2.Distance(q, centre) - r;
            }, clip), Palette.WithAlpha(light, 0.9f));
        });
    }

    /// <summary>Rows of rolling waves, light crests on deep blue.</summary>
    public static void Waves(Canvas c)
    {
        var colour = Palette.Hex(0x155E9E);
        var light = Palette.Hex(0xA8DAF7);
        Framed(c, colour, light, (c, clip) =>
        {
            const float period = 10f, amp = 2.6f, freq = 2 * MathF.PI / 18f, line = 1.5f;
            c.Fill(Field(p =>
            {
                var q = p - Centre;
                float wave = amp * MathF.Sin(q.X * freq);
                float v = q.Y - wave;
                float d = MathF.Abs(v - period * MathF.Round(v / period));
                float slope = amp * freq * MathF.Cos(q.X * freq);
                // d is measured vertically, which overstates the distance to a sloping line. At
                // the steepest point the slope is about 0.91 and the divisor 1.35; without it the
                // line would thin there to about three quarters.
                return d / MathF.Sqrt(1 + slope * slope) - line / 2;
            }, clip), Palette.WithAlpha(light, 0.8f));
        });
    }

    /// <summary>Argyle: diamonds in two tones of wine, crossed by thin cream lines.</summary>
    public static void Argyle(Canvas c)
    {
        var colour = Palette.Hex(0x7A2233);
        var cream = Palette.Hex(0xF0DDB8);
        var deep = Palette.Hex(0x4A1220);
        Framed(c, colour, cream, (c, clip) =>
        {
            const float sx = 20f, sy = 28f;
            // a diamond lattice: one tone in every other diamond
            c.Fill(Field(p =>
            {
                var q = p - Centre;
                float u = q.X / sx + q.Y / sy, v = q.X / sx - q.Y / sy;
                float fu = u - MathF.Floor(u), fv = v - MathF.Floor(v);
                // Floor, not a plain cast, keeps the alternation unbroken across zero. For q = (0,
                // 14), u = 0.5 and v = -0.5, the floors are 0 and -1, the sum is odd and the
                // diamond is tinted.
                bool odd = (((int)MathF.Floor(u) + (int)MathF.Floor(v)) & 1) != 0;
                float edge = MathF.Min(MathF.Min(fu, 1 - fu), MathF.Min(fv, 1 - fv)) * 9f;
                return odd ? -edge : 1f;
            }, clip), Palette.WithAlpha(deep, 0.85f));
            const float line = 0.7f;
            c.Fill(Field(p =>
            {
                var q = p - Centre;
                // The added half moves the lines from the diamonds' edges to their centres.
                float u = q.X / sx + q.Y / sy + 0.5f, v = q.X / sx - q.Y / sy + 0.5f;
                float du = MathF.Abs(u - MathF.Round(u)), dv = MathF.Abs(v - MathF.Round(v));
                // One step of u or v spans about 16.3 canvas units measured across the lines; this
                // turns the lattice fraction into that distance, so line is a real width.
                float scale = 1f / MathF.Sqrt(1f / (sx * sx) + 1f / (sy * sy));
                return MathF.Min(du, dv) * scale - line / 2;
            }, clip), Palette.WithAlpha(cream, 0.7f));
        });
    }

    /// <summary>A rosette: rings and petals round a medallion, warm orange on red.</summary>
    public static void Rosette(Canvas c)
    {
        var colour = Palette.Hex(0xC4521C);
        var light = Palette.Hex(0xFFD592);
        Framed(c, colour, light, (c, clip) =>
        {
            c.Fill(Field(p =>
            {
                float r = Vector2.Distance(p, Centre);
                return MathF.Abs(r - 7f * MathF.Round(r / 7f)) - 0.55f;
            }, clip), Palette.WithAlpha(light, 0.55f));
            c.Fill(Field(p =>
            {
                var q = p - Centre;
                float a = MathF.Atan2(q.Y, q.X);
                float r = q.Length();
                float petal = MathF.Abs(MathF.Sin(a * 8f));
                // The sine is zero at 16 angles. Close to one, petal * r / 8 is nearly the
                // sideways distance to that ray, so rays stay about 1 unit wide at any radius.
                return petal * r / 8f - 0.5f;
            }, clip), Palette.WithAlpha(light, 0.45f));
            // Hides the centre, where the rays run together, and the two innermost rings.
            c.Fill(Shape.Circle(Centre, 17f), colour);
            c.Fill(Shape.Ring(Centre, 16f, 1.6f), light);
            for (int i = 0; i < 8; i++)
            {
                var d = new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4));
                c.Fill(Shape.Circle(Centre + d * 9.5f, 2.2f), light);
            }
            c.Fill(Shape.Circle(Centre, 4f), light);
        });
    }

    /// <summary>Bold gold chevrons on charcoal.</summary>
    public static void Chevron(Canvas c)
    {
        var colour = Palette.Hex(0x2A2B31);
        var gold = Palette.Hex(0xE3B449);
        Framed(c, colour, gold, (c, clip) =>
        {
            const float width = 18f, rise = 7f, period = 14f, band = 4.2f;
            c.Fill(Field(p =>
            {
                var q = p - Centre;
                float fx = q.X / width - MathF.Floor(q.X / width);
                // Zigzag from 7 at multiples of 18 down to 0 midway. The bands therefore centre on
                // q.Y = 14n - tooth.
                float tooth = MathF.Abs(fx - 0.5f) * 2f * rise;
                float v = q.Y + tooth;
                float d = MathF.Abs(v - period * MathF.Round(v / period));
                // The zigzag climbs 7 over 9 units, about 0.78 throughout, so a single divisor
                // corrects the band's thickness.
                float slope = 2f * rise / width;
                return d / MathF.Sqrt(1 + slope * slope) - band / 2;
            }, clip), Palette.WithAlpha(gold, 0.9f));
        });
    }

    /// <summary>A night sky: scattered gold stars of a few sizes, with a crescent moon in the middle.</summary>
    public static void Stars(Canvas c)
    {
        var colour = Palette.Hex(0x14214A);
        var gold = Palette.Hex(0xF2CF6B);
        Framed(c, colour, gold, (c, clip) =>
        {
            var b = clip.Bounds;
            const float cell = 15f;
            int seed = 5;
            for (float y = b.Y0; y < b.Y1; y += cell)
                for (float x = b.X0; x < b.X1; x += cell)
                {
                    int ix = (int)(x / cell), iy = (int)(y / cell);
                    // Position, size, alpha and turn are hashed from the cell's indexes with a
                    // fixed seed, offset for each use so that they vary independently.
                    var at = new Vector2(x + cell * (0.2f + 0.6f * Noise.Hash(ix, iy, seed)),
                                         y + cell * (0.2f + 0.6f * Noise.Hash(iy, ix, seed + 1)));
                    // Leaves room round the moon, whose radius is 17.
                    if (Vector2.Distance(at, Centre) < 27f) continue;
                    float size = 1.6f + 2.6f * Noise.Hash(ix, iy, seed + 2);
                    float alpha = 0.55f + 0.45f * Noise.Hash(ix, iy, seed + 3);
                    c.Fill(Star(at, size, size * 0.42f, Noise.Hash(ix, iy, seed + 4)) & clip, Palette.WithAlpha(gold, alpha));
                }
            // The cutting disc lies about 8.6 off centre and reaches past the moon's edge, which
            // opens the crescent; its thickest part is about 11 units.
            var moon = Shape.Circle(Centre, 17f) - Shape.Circle(Centre + new Vector2(7f, -5f), 14.5f);
            c.Fill(moon, gold);
        });
    }

    private static Shape Star(Vector2 at, float outer, float inner, float turn)
    {
        // Outer and inner corners alternate every 36 degrees, giving five points; turn is in
        // radians.
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5 + turn;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Shape.Polygon(pts);
    }

    /// <summary>
    /// hw and hh are half sizes: 8 and 11 give a diamond 16 by 22.
    /// </summary>
    private static Shape Diamond(Vector2 at, float hw, float hh) =>
        Shape.Polygon(at + new Vector2(0, -hh), at + new Vector2(hw, 0), at + new Vector2(0, hh), at + new Vector2(-hw, 0));
}
