using System.Numerics;
using Raylib_cs;

namespace Turnabout.Desktop.Host;

/// <summary>Sends textured quads to the batch, transformed on the way to window pixels.</summary>
public sealed class QuadWriter
{
    /// <summary>Quads sent since the count was last taken.</summary>
    public int Count { get; private set; }

    public int TakeCount()
    {
        var n = Count;
        Count = 0;
        return n;
    }

    /// <summary>
    /// One quad from the local rectangle (left, top)–(right, bottom), y up, with texture
    /// coordinates (u0, v0) at its top-left and (u1, v1) at its bottom-right.
    /// </summary>
    public void Write(uint textureId, Matrix4x4 toWindow, float left, float top, float right, float bottom,
        float u0, float v0, float u1, float v1, Color color)
    {
        var tl = Vector2.Transform(new Vector2(left, top), toWindow);
        var bl = Vector2.Transform(new Vector2(left, bottom), toWindow);
        var br = Vector2.Transform(new Vector2(right, bottom), toWindow);
        var tr = Vector2.Transform(new Vector2(right, top), toWindow);

        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Count++;
    }
}
