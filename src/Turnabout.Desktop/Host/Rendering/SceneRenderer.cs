using System.Collections.Concurrent;
using System.Numerics;
using Raylib_cs;
using Turnabout.Desktop.Art;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Image = Turnabout.Engine.Nodes.Image;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Draws the node tree: the active scene, then the survivors above it, each in tree order
/// (a node, then its children). Images are quads through their full world matrix, flattened
/// orthographically, so turns about any axis look right; labels follow the same matrix.
/// </summary>
/// <remarks>
/// Everything drawn before the last opaque image that covers the whole canvas is skipped:
/// the scenes keep panels lowered behind their background, and under a software renderer
/// each full-canvas layer costs milliseconds that nobody sees. Finding that image takes a walk
/// of its own, so a frame first tries the one the last frame found, walking only what lies
/// after it. The quads are collected first and handed to the frame canvas, which redraws only
/// where they differ from the last frame's.
/// </remarks>
public sealed class SceneRenderer
{
    /// <summary>The bars beside the canvas.</summary>
    public static readonly Color Bars = new(10, 11, 14, 255);

    private readonly QuadWriter quads;
    private readonly TextDrawer text;
    private readonly FrameCanvas frame = new();
    private readonly Texture2D blank;
    private readonly Rectangle blankRect;
    private bool finding;
    private int sequence;
    private int firstVisible;
    private Rectangle canvasRect;
    // the background the window fill has drawn already, edge to edge
    private Node? filled;
    // the last frame's last image covering the canvas, and the nodes down to it from the root
    private Node? cover;
    private Node? foundCover;
    private readonly List<Node> coverPath = new();
    // walking from the cover: every image is asked whether it covers what came before it
    private bool fromCover;
    private Node? lastCover;
    private int coveredQuads;
    private bool coverHeld;

    public SceneRenderer(QuadWriter quads, TextDrawer text)
    {
        this.quads = quads;
        this.text = text;
        blank = Raylib.GetShapesTexture();
        blankRect = Raylib.GetShapesTextureRectangle();
    }

    /// <summary>Draws one frame between BeginDrawing and <see cref="EndDrawing"/>.</summary>
    public void Draw(Runtime runtime, CanvasView view, Vector2 jolt)
    {
        quads.BeginFrame();
        filled = WindowFill.Draw(runtime, view, quads);
        var (x, y, w, h) = view.CanvasPixels;
        canvasRect = new Rectangle(x, y, w, h);
        quads.InCanvas = true;

        var canvasToWindow = CanvasToWindow(view, jolt);
        var fill = quads.Count;
        gathering = true;
        WalkCanvas(runtime, canvasToWindow, fill);
        gathering = false;
        if (newSprites.Count > 0)
        {
            // the sprites this frame shows first are read side by side, then uploaded by a second walk
            Parallel.ForEach(Partitioner.Create(newSprites, loadBalance: true), sprite => sprite.Prepare());
            newSprites.Clear();
            quads.Remove(fill, quads.Count);
            WalkCanvas(runtime, canvasToWindow, fill);
        }
        quads.DropHidden();
        // a jolt moves the whole table: no use comparing it quad by quad
        frame.Draw(quads, new PixelRect(x, y, w, h), view.WindowWidth, view.WindowHeight, whole: jolt != Vector2.Zero);
    }

    // while set, a sprite never drawn before is noted rather than uploaded on the spot
    private bool gathering;
    private readonly List<SpriteTexture> newSprites = new();

    /// <summary>The canvas's quads after <paramref name="fill"/>, walked from the last frame's cover if it still hides all before it.</summary>
    private void WalkCanvas(Runtime runtime, Matrix4x4 canvasToWindow, int fill)
    {
        if (DrawnFromCover(runtime, canvasToWindow))
        {
            quads.Remove(fill, coveredQuads);
            cover = lastCover;
            return;
        }
        quads.Remove(fill, quads.Count);
        firstVisible = 0;
        foundCover = null;
        for (var pass = 0; pass < 2; pass++)
        {
            finding = pass == 0;
            sequence = 0;
            if (runtime.Scenes.ActiveRoot is { } root) Walk(root, Matrix4x4.Identity, canvasToWindow, ButtonLook.Normal);
            Walk(runtime.Scenes.KeepAliveRoot, Matrix4x4.Identity, canvasToWindow, ButtonLook.Normal);
        }
        cover = foundCover;
    }

    /// <summary>Set when the window's exposures are heard: then a frame shows only what changed.</summary>
    public bool HearsExposures { set => frame.HearsExposures = value; }

    /// <summary>The window lost some of its pixels: the next frame shows it whole.</summary>
    public void Exposed() => frame.Exposed();

    /// <summary>True when the last frame drawn changed no pixel.</summary>
    public bool ShowedNothing => frame.ShowedNothing;

    /// <summary>True when the window must be drawn again although nothing changed.</summary>
    public bool WantsFrame => frame.WantsFrame;

    /// <summary>Shows the frame drawn, in place of raylib's EndDrawing.</summary>
    public void EndDrawing() => frame.EndDrawing();

    /// <summary>Canvas units to window pixels, z dropped (orthographic).</summary>
    public static Matrix4x4 CanvasToWindow(CanvasView view, Vector2 jolt)
    {
        var s = view.Scale;
        var m = Matrix4x4.Identity;
        m.M11 = s;
        m.M22 = -s;
        m.M33 = 0;
        m.M41 = view.Corner.X + (view.Size.X / 2 + jolt.X) * s;
        m.M42 = view.Corner.Y + (view.Size.Y / 2 - jolt.Y) * s;
        return m;
    }

    /// <summary>
    /// One walk that starts drawing at the last frame's cover and skips everything before it;
    /// false, with some quads written, when that image no longer hides all before it.
    /// </summary>
    private bool DrawnFromCover(Runtime runtime, Matrix4x4 canvasToWindow)
    {
        if (cover == null || runtime.Scenes.ActiveRoot is not { } root) return false;
        coverPath.Clear();
        for (var n = cover; n != null; n = n.Parent) coverPath.Add(n);
        if (coverPath[^1] != root) return false;
        coverPath.Reverse();
        finding = false;
        firstVisible = 0;
        fromCover = true;
        lastCover = null;
        coveredQuads = 0;
        coverHeld = false;
        try
        {
            if (!Toward(0, Matrix4x4.Identity, canvasToWindow, ButtonLook.Normal)) return false;
            Walk(runtime.Scenes.KeepAliveRoot, Matrix4x4.Identity, canvasToWindow, ButtonLook.Normal);
            return true;
        }
        finally
        {
            fromCover = false;
        }
    }

    /// <summary>The node at this depth of the way to the cover: its own picture is hidden, and so are its children before the way on.</summary>
    private bool Toward(int depth, Matrix4x4 parentWorld, Matrix4x4 canvasToWindow, ButtonLook look)
    {
        var node = coverPath[depth];
        if (!node.ActiveSelf || node.IsDestroyed) return false;
        if (depth == coverPath.Count - 1)
        {
            Walk(node, parentWorld, canvasToWindow, look);
            return coverHeld;
        }
        var world = node.LocalMatrix * parentWorld;
        look = LookOf(node.Get<Button>(), look);
        var next = coverPath[depth + 1];
        if (!Toward(depth + 1, world, canvasToWindow, look)) return false;
        for (var i = next.SiblingIndex + 1; i < node.ChildCount; i++) Walk(node.GetChild(i), world, canvasToWindow, look);
        return true;
    }

    /// <summary>How a button shows, and with it everything lying on it; a node that is no button keeps its parent's look.</summary>
    private static ButtonLook LookOf(Button? button, ButtonLook look)
    {
        if (button == null) return look;
        return (!button.Enabled && button.DimmedWhileOff) || !button.Interactable ? ButtonLook.Disabled
            : button.Pressed ? ButtonLook.Pressed
            : button.Hovered && button.Enabled ? ButtonLook.Hover : ButtonLook.Normal;
    }

    private void Walk(Node node, Matrix4x4 parentWorld, Matrix4x4 canvasToWindow, ButtonLook look)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var world = node.LocalMatrix * parentWorld;
        var toWindow = world * canvasToWindow;

        var button = node.Get<Button>();
        look = LookOf(button, look);

        var image = node.Get<Image>();
        if (image != null && image.Enabled)
        {
            var drawn = Image(node, image, toWindow, look);
            // only the button's own face lights up, not everything lying on it (the stock's cards)
            if (drawn && button != null && look == ButtonLook.Hover) Highlight(image, node, toWindow);
        }

        var label = node.Get<Label>();
        if (label != null && label.Enabled && label.Text.Length > 0)
        {
            if (sequence++ >= firstVisible && !finding)
                text.Draw(label, node.Size, toWindow, Tints.Apply(label.Color, look));
        }

        for (var i = 0; i < node.ChildCount; i++)
            Walk(node.GetChild(i), world, canvasToWindow, look);
    }

    /// <summary>Draws the image, or in the finding pass notes whether it hides what lies below; true when it was drawn.</summary>
    private bool Image(Node node, Image image, Matrix4x4 toWindow, ButtonLook look)
    {
        var tint = Tints.Apply(image.Tint, look);
        if (tint.W <= 0 || node.Width <= 0 || node.Height <= 0) return false;
        var index = sequence++;

        var hw = node.Width / 2;
        var hh = node.Height / 2;
        // the texture is asked for only when needed: asking uploads it, and hidden panels need none
        if (finding || fromCover)
        {
            var covers = tint.W >= 1 && CoversCanvas(toWindow, hw, hh) && (SpriteTexture.For(image.Sprite) is not { } t || IsOpaque(t));
            if (finding)
            {
                if (covers) (firstVisible, foundCover) = (index, node);
                return false;
            }
            // what is written before it is hidden
            if (covers) (coveredQuads, lastCover) = (quads.Count, node);
            if (covers && node == cover) coverHeld = true;
        }
        if (index < firstVisible) return false;
        if (node == filled) return true;
        // wholly off the canvas (a panel parked outside until it slides in): no quad, and no texture uploaded for it
        if (!TouchesCanvas(toWindow, hw, hh)) return false;

        var color = Tints.ToColor(tint);
        if (SpriteTexture.For(image.Sprite) is { } sprite)
        {
            if (gathering && !sprite.IsUploaded)
            {
                if (!newSprites.Contains(sprite)) newSprites.Add(sprite);
                return false;
            }
            quads.Write(sprite.Texture.Id, toWindow, -hw, hh, hw, -hh, 0, 0, 1, 1, color);
            if (color.A == 255 && !quads.Additive) MarkOpaque(sprite.Shape.Boxes, toWindow, hw, hh);
        }
        else
        {
            // untextured: a flat rectangle in the tint (dimmers, blockers, placeholders)
            var u = (blankRect.X + blankRect.Width / 2) / blank.Width;
            var v = (blankRect.Y + blankRect.Height / 2) / blank.Height;
            quads.Write(blank.Id, toWindow, -hw, hh, hw, -hh, u, v, u, v, color);
            if (color.A == 255 && !quads.Additive) MarkOpaque(Flat, toWindow, hw, hh);
        }
        return true;
    }

    // below this size in window pixels a quad is not worth asking whether it hides others
    private const float OccluderSide = 96;
    private static readonly TexelBox[] Flat = [new(0, 0, 1, 1)];

    /// <summary>
    /// For a large upright quad drawn opaque: the window pixels that it surely covers with
    /// opaque texels, so that what lies wholly under them can be left out.
    /// </summary>
    private void MarkOpaque(IReadOnlyList<TexelBox> boxes, Matrix4x4 toWindow, float hw, float hh)
    {
        if (boxes.Count == 0) return;
        var tl = Vector2.Transform(new Vector2(-hw, hh), toWindow);
        var br = Vector2.Transform(new Vector2(hw, -hh), toWindow);
        var bl = Vector2.Transform(new Vector2(-hw, -hh), toWindow);
        var tr = Vector2.Transform(new Vector2(hw, hh), toWindow);
        const float eps = 0.01f;
        if (MathF.Abs(tl.X - bl.X) > eps || MathF.Abs(tr.X - br.X) > eps || MathF.Abs(tl.Y - tr.Y) > eps || MathF.Abs(bl.Y - br.Y) > eps) return;
        // upright, and neither mirrored nor turned over: texture u runs left to right, v top to bottom
        if (br.X - tl.X < OccluderSide || br.Y - tl.Y < OccluderSide) return;
        var w = br.X - tl.X;
        var h = br.Y - tl.Y;
        // clipped to the canvas, it covers nothing beyond it
        var clip = quads.InCanvas
            ? PixelRect.FromEdges((int)MathF.Ceiling(canvasRect.X), (int)MathF.Ceiling(canvasRect.Y),
                (int)MathF.Floor(canvasRect.X + canvasRect.Width), (int)MathF.Floor(canvasRect.Y + canvasRect.Height))
            : (PixelRect?)null;
        foreach (var inner in boxes)
        {
            var area = PixelRect.FromEdges(
                (int)MathF.Ceiling(tl.X + inner.U0 * w) + 1, (int)MathF.Ceiling(tl.Y + inner.V0 * h) + 1,
                (int)MathF.Floor(tl.X + inner.U1 * w) - 1, (int)MathF.Floor(tl.Y + inner.V1 * h) - 1);
            if (clip is { } c) area = area.Intersect(c);
            quads.MarkOpaque(area);
        }
    }

    /// <summary>The pointer-over look: the button's face drawn again, added on top, so it brightens in its own shape.</summary>
    private void Highlight(Image image, Node node, Matrix4x4 toWindow)
    {
        if (SpriteTexture.Of(image.Sprite) is not { } tex) return;
        var hw = node.Width / 2;
        var hh = node.Height / 2;
        var strength = Tints.HoverGlow * image.Tint.W;
        quads.Additive = true;
        quads.Write(tex.Id, toWindow, -hw, hh, hw, -hh, 0, 0, 1, 1, Tints.ToColor(new Vector4(1, 1, 1, strength)));
        quads.Additive = false;
    }

    /// <summary>Whether the rectangle lands axis-aligned on the window and covers the whole canvas.</summary>
    private bool CoversCanvas(Matrix4x4 toWindow, float hw, float hh)
    {
        const float eps = 0.01f;
        var tl = Vector2.Transform(new Vector2(-hw, hh), toWindow);
        var bl = Vector2.Transform(new Vector2(-hw, -hh), toWindow);
        var br = Vector2.Transform(new Vector2(hw, -hh), toWindow);
        var tr = Vector2.Transform(new Vector2(hw, hh), toWindow);
        var upright = MathF.Abs(tl.X - bl.X) < eps && MathF.Abs(tr.X - br.X) < eps
            && MathF.Abs(tl.Y - tr.Y) < eps && MathF.Abs(bl.Y - br.Y) < eps;
        if (!upright) return false;
        var left = MathF.Min(tl.X, tr.X);
        var right = MathF.Max(tl.X, tr.X);
        var top = MathF.Min(tl.Y, bl.Y);
        var bottom = MathF.Max(tl.Y, bl.Y);
        return left <= canvasRect.X + eps && top <= canvasRect.Y + eps
            && right >= canvasRect.X + canvasRect.Width - eps && bottom >= canvasRect.Y + canvasRect.Height - eps;
    }

    /// <summary>Whether any of the rectangle lands on the canvas.</summary>
    private bool TouchesCanvas(Matrix4x4 toWindow, float hw, float hh)
    {
        var a = Vector2.Transform(new Vector2(-hw, hh), toWindow);
        var b = Vector2.Transform(new Vector2(-hw, -hh), toWindow);
        var c = Vector2.Transform(new Vector2(hw, -hh), toWindow);
        var d = Vector2.Transform(new Vector2(hw, hh), toWindow);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X > canvasRect.X && min.X < canvasRect.X + canvasRect.Width
            && max.Y > canvasRect.Y && min.Y < canvasRect.Y + canvasRect.Height;
    }

    /// <summary>Whether every texel is fully opaque, uploading the texture to know it.</summary>
    private static bool IsOpaque(SpriteTexture sprite) => sprite.Texture.Id != 0 && sprite.Shape.Whole;
}
