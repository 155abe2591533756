using Raylib_cs;
using Turnabout.Desktop.Art;

namespace Turnabout.Desktop.Host;

/// <summary>
/// A software renderer compiles a shader the first time it meets each kind of drawing (a
/// texture's format and filter, a blend), some 30 to 50 ms each when its own cache on disk is
/// empty, as on a game's first start. While the window's thread waits for the first scene, it
/// draws one pixel of each kind the first frame shows, in the window's corner, which the first
/// frame then paints over whole.
/// </summary>
internal static class ShaderWarmUp
{
    // not a power of two either way, as the sprites are: the renderer compiles those apart
    private const int Width = 7, Height = 5;

    /// <summary>Draws the kinds one by one, the commonest first, until <paramref name="enough"/> says the first frame can start; returns how many were drawn.</summary>
    public static int Run(Texture2D font, Func<bool> enough)
    {
        var mipmapped = SpriteFactory.Upload(Pixels(Canvas.MipLevels(Width, Height)));
        var flat = SpriteFactory.Upload(Pixels(1));
        // the cards and every other sprite, the backgrounds, the labels, the flat dimmers
        uint[] kinds = [mipmapped.Id, flat.Id, font.Id, Raylib.GetShapesTexture().Id];
        Raylib.BeginScissorMode(0, 0, 1, 1);
        Rlgl.DisableBackfaceCulling();
        var drawn = 0;
        while (drawn < kinds.Length && !enough())
        {
            Quad(kinds[drawn++]);
            // drawn now, so that this kind is compiled before the next is asked for
            Rlgl.DrawRenderBatchActive();
        }
        Raylib.EndScissorMode();
        Raylib.UnloadTexture(mipmapped);
        Raylib.UnloadTexture(flat);
        return drawn;
    }

    private static SpritePixels Pixels(int levels)
    {
        var data = new byte[SpriteCache.ChainBytes(Width, Height, levels)];
        Array.Fill(data, (byte)200);
        return new SpritePixels(Width, Height, levels, data);
    }

    private static void Quad(uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 128);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 2);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(2, 2);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(2, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
