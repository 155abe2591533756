using System.Numerics;
using Raylib_cs;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Image = Turnabout.Engine.Nodes.Image;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Draws the node tree: the active scene, then the survivors above it, each in tree order
/// (a node, then its children). Images are quads through their full world matrix, flattened
/// orthographically, so turns about any axis look right; labels follow the same matrix.
/// </summary>
public sealed class SceneRenderer
{
    /// <summary>The bars beside the canvas.</summary>
    public static readonly Color Bars = new(10, 11, 14, 255);

    private readonly QuadWriter quads;
    private readonly TextDrawer text;
    private readonly Texture2D blank;
    private readonly Rectangle blankRect;

    public SceneRenderer(QuadWriter quads, TextDrawer text)
    {
        this.quads = quads;
        this.text = text;
        blank = Raylib.GetShapesTexture();
        blankRect = Raylib.GetShapesTextureRectangle();
    }

    /// <summary>Quads sent in the last frame (images and glyphs).</summary>
    public int LastQuads { get; private set; }

    /// <summary>Draws one frame between BeginDrawing and EndDrawing.</summary>
    public void Draw(Runtime runtime, CanvasView view, Vector2 jolt)
    {
        quads.TakeCount();
        // the scene's own background covers the canvas; a second full pass here costs a fifth of a software frame
        Raylib.ClearBackground(Bars);
        var (x, y, w, h) = view.CanvasPixels;
        Raylib.BeginScissorMode(x, y, w, h);
        // a card turned past edge-on shows its mirror image, not nothing
        Rlgl.DisableBackfaceCulling();

        var canvasToWindow = CanvasToWindow(view, jolt);
        if (runtime.Scenes.ActiveRoot is { } root) Walk(root, Matrix4x4.Identity, canvasToWindow, ButtonLook.Normal);
        Walk(runtime.Scenes.KeepAliveRoot, Matrix4x4.Identity, canvasToWindow, ButtonLook.Normal);

        Raylib.EndScissorMode();
        LastQuads = quads.TakeCount();
    }

    /// <summary>Canvas units to window pixels, z dropped (orthographic).</summary>
    public static Matrix4x4 CanvasToWindow(CanvasView view, Vector2 jolt)
    {
        var s = view.Scale;
        var m = Matrix4x4.Identity;
        m.M11 = s;
        m.M22 = -s;
        m.M33 = 0;
        m.M41 = view.Corner.X + (CanvasView.CanvasWidth / 2 + jolt.X) * s;
        m.M42 = view.Corner.Y + (CanvasView.CanvasHeight / 2 - jolt.Y) * s;
        return m;
    }

    private void Walk(Node node, Matrix4x4 parentWorld, Matrix4x4 canvasToWindow, ButtonLook look)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var world = node.LocalMatrix * parentWorld;
        var toWindow = world * canvasToWindow;

        var button = node.Get<Button>();
        if (button != null)
            look = !button.Enabled || !button.Interactable ? ButtonLook.Disabled
                : button.Pressed ? ButtonLook.Pressed : ButtonLook.Normal;

        var image = node.Get<Image>();
        if (image != null && image.Enabled) DrawImage(node, image, toWindow, look);

        var label = node.Get<Label>();
        if (label != null && label.Enabled && label.Text.Length > 0)
            text.Draw(label, node.Size, toWindow, Tints.Apply(label.Color, look));

        for (var i = 0; i < node.ChildCount; i++)
            Walk(node.GetChild(i), world, canvasToWindow, look);
    }

    private void DrawImage(Node node, Image image, Matrix4x4 toWindow, ButtonLook look)
    {
        var tint = Tints.Apply(image.Tint, look);
        if (tint.W <= 0 || node.Width <= 0 || node.Height <= 0) return;

        var hw = node.Width / 2;
        var hh = node.Height / 2;
        if (image.Sprite?.HostData is Texture2D tex)
            quads.Write(tex.Id, toWindow, -hw, hh, hw, -hh, 0, 0, 1, 1, Tints.ToColor(tint));
        else
        {
            // untextured: a flat rectangle in the tint (dimmers, blockers, placeholders)
            var u = (blankRect.X + blankRect.Width / 2) / blank.Width;
            var v = (blankRect.Y + blankRect.Height / 2) / blank.Height;
            quads.Write(blank.Id, toWindow, -hw, hh, hw, -hh, u, v, u, v, Tints.ToColor(tint));
        }
    }
}
