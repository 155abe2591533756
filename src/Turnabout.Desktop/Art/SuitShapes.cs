using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>The four suit marks as vector shapes, each one unit tall and centred on the origin.</summary>
internal static class SuitShapes
{
    public static bool IsRed(Suit s) => s is Suit.Hearts or Suit.Diamonds;

    /// <summary>Width of the mark for a given height, for spacing.</summary>
    public static float Aspect(Suit s) => s switch
    {
        Suit.Hearts => 1.08f,
        Suit.Diamonds => 0.78f,
        Suit.Spades => 0.92f,
        _ => 1.0f,
    };

    public static Shape Mark(Suit s, Vector2 centre, float height)
    {
        Func<Vector2, float> unit = s switch
        {
            Suit.Hearts => Heart,
            Suit.Diamonds => Diamond,
            Suit.Spades => Spade,
            _ => Club,
        };
        float hw = height * Aspect(s) / 2 + height * 0.02f, hh = height / 2 + height * 0.02f;
        return new Shape(p => unit((p - centre) / height) * height,
            new Box(centre.X - hw, centre.Y - hh, centre.X + hw, centre.Y + hh));
    }

    // A heart with its point at the bottom, in a unit-tall box centred on the origin.
    private static float Heart(Vector2 n)
    {
        const float h = 1.1036f; // height of the curve below in its own frame
        var q = new Vector2(n.X * h * 1.0f, (0.5f - n.Y) * h);
        return HeartCurve(q) / h;
    }

    // Point at the origin, lobes above it, y pointing up; exact distance.
    private static float HeartCurve(Vector2 p)
    {
        p.X = MathF.Abs(p.X);
        if (p.Y + p.X > 1f)
            return Vector2.Distance(p, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
        float a = Vector2.DistanceSquared(p, new Vector2(0f, 1f));
        float m = 0.5f * MathF.Max(p.X + p.Y, 0f);
        float b = Vector2.DistanceSquared(p, new Vector2(m, m));
        return MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(p.X - p.Y);
    }

    private static float Diamond(Vector2 n)
    {
        // gently pinched sides read as a playing-card diamond rather than a plain rhombus
        var b = new Vector2(0.39f, 0.5f);
        var p = Vector2.Abs(n);
        float h = Math.Clamp(Ndot(b - 2f * p, b) / Vector2.Dot(b, b), -1f, 1f);
        float d = (p - 0.5f * b * new Vector2(1f - h, 1f + h)).Length();
        float side = p.X * b.Y + p.Y * b.X - b.X * b.Y;
        float pinch = 0.035f * MathF.Sin(MathF.PI * Math.Clamp(p.Y / b.Y, 0f, 1f));
        return d * MathF.Sign(side) + pinch;
    }

    private static float Ndot(Vector2 a, Vector2 b) => a.X * b.X - a.Y * b.Y;

    private static float Spade(Vector2 n)
    {
        // an upturned heart over a flared stem
        const float top = -0.5f, heartHeight = 0.8f;
        var hp = new Vector2(n.X, -(n.Y - (top + heartHeight / 2))) / heartHeight;
        float heart = Heart(hp) * heartHeight;
        return MathF.Min(heart, Stem(n));
    }

    private static float Club(Vector2 n)
    {
        const float r = 0.235f;
        float d = Vector2.Distance(n, new Vector2(0f, -0.255f)) - r;
        d = MathF.Min(d, Vector2.Distance(n, new Vector2(-0.255f, 0.075f)) - r);
        d = MathF.Min(d, Vector2.Distance(n, new Vector2(0.255f, 0.075f)) - r);
        d = MathF.Min(d, Vector2.Distance(n, new Vector2(0f, -0.01f)) - 0.13f);
        return MathF.Min(d, Stem(n));
    }

    private static readonly Vector2[] StemOutline =
    {
        new(-0.05f, 0.05f), new(0.05f, 0.05f), new(0.23f, 0.5f), new(-0.23f, 0.5f),
    };

    private static float Stem(Vector2 n)
    {
        float d = Shape.PolygonDistance(StemOutline, n);
        // hollowed sides give the stem its flare
        float left = Vector2.Distance(n, new Vector2(-0.31f, 0.27f)) - 0.215f;
        float right = Vector2.Distance(n, new Vector2(0.31f, 0.27f)) - 0.215f;
        return MathF.Max(d, -MathF.Min(left, right));
    }

}
