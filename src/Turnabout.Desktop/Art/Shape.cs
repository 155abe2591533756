/*
 * Describes regions as distance functions that are evaluated point by point. The factories wrap a
 * formula in a closure, and each combinator captures its operands' closures in a new Shape,
 * leaving the operands unchanged, so a composed figure is a chain of nested calls run when
 * Distance is asked. Bounds is worked out alongside, at construction, and has to enclose the whole
 * region whenever a formula is changed.
 */
using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>
/// A filled region given by its signed distance (canvas units, negative inside) and a bounding box.
/// Distances from combinators are bounds rather than exact, which is plenty for a one-pixel edge.
/// </summary>
internal sealed class Shape
{
    private readonly Func<Vector2, float> distance;

    public Shape(Func<Vector2, float> distance, Box bounds)
    {
        this.distance = distance;
        Bounds = bounds;
    }

    public Box Bounds { get; }
    public float Distance(Vector2 p) => distance(p);

    public static Shape Circle(Vector2 c, float r) =>
        new(p => Vector2.Distance(p, c) - r, new Box(c.X - r, c.Y - r, c.X + r, c.Y + r));

    public static Shape Ellipse(Vector2 c, float rx, float ry)
    {
        // Scaling by the smaller radius keeps the sign right and never overstates the distance
        // outside: with radii 10 and 5, a point 4 beyond the long end reads 2.
        float k = MathF.Min(rx, ry);
        return new(p =>
        {
            var q = (p - c) / new Vector2(rx, ry);
            return (q.Length() - 1f) * k;
        }, new Box(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry));
    }

    public static Shape RoundRect(float x, float y, float w, float h, float r)
    {
        var c = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2, h / 2);
        // A radius over half the shorter side is cut to it: 40 by 20 with r 26 uses 10, giving a
        // capsule.
        r = MathF.Min(r, MathF.Min(half.X, half.Y));
        return new(p =>
        {
            // Abs folds the four corners into one. The first term below measures outside the
            // corner centres, the second inside: 40 by 20 with r 4 gives -6 - 4 = -10 at the
            // centre.
            var q = Vector2.Abs(p - c) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        }, Box.Of(x, y, w, h));
    }

    public static Shape Rect(float x, float y, float w, float h) => RoundRect(x, y, w, h, 0f);

    /// <summary>A stroke of the given thickness from a to b with round ends.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float thickness)
    {
        float r = thickness / 2;
        var ba = b - a;
        // The floor avoids dividing by zero when a equals b; the stroke is then a disc.
        float len2 = MathF.Max(ba.LengthSquared(), 1e-9f);
        return new(p =>
        {
            var pa = p - a;
            float h = Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f);
            return (pa - ba * h).Length() - r;
        }, new Box(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r));
    }

    public static Shape Polygon(params Vector2[] v)
    {
        // The array is captured, not copied: changing it later would move the edges but not these
        // bounds.
        var b = new Box(v.Min(q => q.X), v.Min(q => q.Y), v.Max(q => q.X), v.Max(q => q.Y));
        return new(p => PolygonDistance(v, p), b);
    }

    /// <summary>Signed distance to a closed polygon: negative inside.</summary>
    internal static float PolygonDistance(Vector2[] v, Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // Nearest point on the edge; consecutive vertices must differ, as the edge's squared
            // length is the divisor.
            var q = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, q.LengthSquared());
            // Counts edges crossed by a ray towards +X, flipping the sign at each, so either
            // winding works. The half-open Y test counts a vertex shared by two edges once.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A band of the given thickness centred on this shape's outline.</summary>
    public Shape Outline(float thickness)
    {
        var f = distance;
        float r = thickness / 2;
        // Abs makes both sides positive, so the interior becomes a hole: at depth 5 a band of
        // thickness 2 reads 4.
        return new(p => MathF.Abs(f(p)) - r, Bounds.Inflate(r));
    }

    public Shape Grow(float by)
    {
        var f = distance;
        // A negative amount shrinks the shape and its box.
        return new(p => f(p) - by, Bounds.Inflate(by));
    }

    public Shape Moved(Vector2 by)
    {
        var f = distance;
        var b = Bounds;
        return new(p => f(p - by), new Box(b.X0 + by.X, b.Y0 + by.Y, b.X1 + by.X, b.Y1 + by.Y));
    }

    public Shape Union(Shape o)
    {
        var f = distance;
        var g = o.distance;
        return new(p => MathF.Min(f(p), g(p)), Bounds.Union(o.Bounds));
    }

    public Shape Minus(Shape o)
    {
        var f = distance;
        var g = o.distance;
        // Negating g swaps its inside and outside; cutting only removes area, so the old bounds
        // still hold.
        return new(p => MathF.Max(f(p), -g(p)), Bounds);
    }

    public Shape Intersect(Shape o)
    {
        var f = distance;
        var g = o.distance;
        return new(p => MathF.Max(f(p), g(p)), Bounds.Intersect(o.Bounds));
    }

    /// <summary>This shape turned half a circle about a point, as the lower pips of a card are.</summary>
    public Shape Turned(Vector2 about)
    {
        var f = distance;
        var b = Bounds;
        // A half turn is its own inverse, so points and corners share one formula, with minimum
        // and maximum swapped: X 10..14 about 20 becomes 26..30.
        return new(p => f(2 * about - p),
            new Box(2 * about.X - b.X1, 2 * about.Y - b.Y1, 2 * about.X - b.X0, 2 * about.Y - b.Y0));
    }

    public Shape Rotated(float radians, Vector2 about)
    {
        var f = distance;
        float cs = MathF.Cos(radians), sn = MathF.Sin(radians);
        var b = Bounds;
        float hw = MathF.Max(MathF.Abs(b.X0 - about.X), MathF.Abs(b.X1 - about.X));
        float hh = MathF.Max(MathF.Abs(b.Y0 - about.Y), MathF.Abs(b.Y1 - about.Y));
        // Distance from the pivot to the farthest box corner, which covers every angle at the
        // price of a loose box.
        float r = MathF.Sqrt(hw * hw + hh * hh);
        return new(p =>
        {
            var d = p - about;
            // inverse rotation brings the point back into the shape's own frame
            return f(about + new Vector2(d.X * cs + d.Y * sn, -d.X * sn + d.Y * cs));
        }, new Box(about.X - r, about.Y - r, about.X + r, about.Y + r));
    }

    /// <summary>
    /// C# precedence applies: a | b - c cuts c from b only.
    /// </summary>
    public static Shape operator |(Shape a, Shape b) => a.Union(b);
    public static Shape operator -(Shape a, Shape b) => a.Minus(b);
    public static Shape operator &(Shape a, Shape b) => a.Intersect(b);

    public static Shape HalfPlane(Vector2 point, Vector2 outward)
    {
        // Unit length keeps the result in canvas units; the side outward points to is outside.
        var n = Vector2.Normalize(outward);
        return new(p => Vector2.Dot(p - point, n), Box.Everything);
    }

    /// <summary>
    /// r runs to the middle of the band: r 10 with thickness 2 covers 9 to 11.
    /// </summary>
    public static Shape Ring(Vector2 c, float r, float thickness) => Circle(c, r).Outline(thickness);
}
