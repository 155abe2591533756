using System.Numerics;
using Raylib_cs;
using Turnabout.Engine;
using Image = Turnabout.Engine.Nodes.Image;

namespace Turnabout.Desktop.Host;

/// <summary>
/// The window beyond the canvas: the scene's own background reaches every edge (no bars), and
/// the top bar's strip runs across the whole width and up to the window's top. Drawn first and
/// never jolted, so the table shaking on it shows the same cloth at the edges, never a dark strip.
/// </summary>
public static class WindowFill
{
    public const string Background = "BackgroundImage";
    public const string TopBarStrip = "TopBarStrip";

    /// <summary>Draws the fill; returns the background node it stood in for, which the canvas then leaves out.</summary>
    public static Turnabout.Engine.Nodes.Node? Draw(Runtime runtime, CanvasView view, QuadWriter quads)
    {
        Turnabout.Engine.Nodes.Node? drawn = null;
        if (runtime.Find(Background) is { } node && node.Get<Image>() is { Tint: var tint } image && tint == Vector4.One && Texture(image) is { } cloth)
        {
            // the cloth has no straight lines to give a stretch away; stretched, it meets no seam at the canvas's edge
            quads.Write(cloth.Id, Matrix4x4.Identity, 0, 0, view.WindowWidth, view.WindowHeight, 0, 0, 1, 1, Color.White);
            // an opaque cloth paints every pixel: what it is drawn over need not be cleared first
            if (Turnabout.Desktop.Art.SpriteTexture.For(image.Sprite) is { Shape.Whole: true })
                quads.MarkOpaque(new PixelRect(0, 0, view.WindowWidth, view.WindowHeight));
            drawn = node;
        }
        if (runtime.Find(TopBarStrip) is { } strip && Texture(strip.Get<Image>()) is { } bar)
        {
            var p = strip.WorldPosition;
            var bottom = view.ToWindow(new Vector2(p.X, p.Y - strip.Height / 2)).Y;
            quads.Write(bar.Id, Matrix4x4.Identity, 0, 0, view.WindowWidth, bottom, 0, 0, 1, 1, Color.White);
        }
        return drawn;
    }

    private static Texture2D? Texture(Image? image) =>
        image is { Enabled: true } ? Turnabout.Desktop.Art.SpriteTexture.Of(image.Sprite) : null;
}
