/*
 * Gives shapes a cheap rectangular extent, which Canvas uses to limit the pixels it visits.
 */
namespace Turnabout.Desktop.Art;

/// <summary>An axis-aligned rectangle in canvas units, used to bound shape evaluation.</summary>
internal readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public static Box Of(float x, float y, float w, float h) => new(x, y, x + w, y + h);
    public static readonly Box Everything = new(-1e6f, -1e6f, 1e6f, 1e6f);

    public float Width => X1 - X0;
    public float Height => Y1 - Y0;
    public Box Inflate(float by) => new(X0 - by, Y0 - by, X1 + by, Y1 + by);
    public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    /// <summary>
    /// Boxes that do not meet give X0 above X1 and so a negative width; Canvas.Fill draws nothing
    /// when its pixel range comes out empty.
    /// </summary>
    public Box Intersect(Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
}
