using System.Runtime.InteropServices;
using Raylib_cs;
using Turnabout.Desktop.Art;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Keeps the last frame and mends it: a new frame clears and draws only the area where its quads
/// differ from the last frame's. Under a software renderer a ticking clock then costs a few
/// glyphs, not a table. The frame is kept in the back buffer where the window can be shown
/// without a swap (GLX's sub-buffer copy), else in a texture the size of the window that is
/// copied to it, else nowhere: then every frame is drawn whole, as a plain swap needs.
/// </summary>
/// <remarks>
/// Drawn whole when the kept frame is new (first frame, resize) or lost, when asked, when sprite
/// textures were unloaded (a freed texture id may come back with other pixels), and when there
/// are more changes than the comparison follows.
/// </remarks>
public sealed class FrameCanvas
{
    public const int MaxEdits = 200;

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    private enum Keeper { Unknown, BackBuffer, Texture, None }

    /// <summary>Changed areas redrawn as separate rectangles at most; beyond, the closest are merged.</summary>
    public const int MaxRects = 8;

    private readonly DrawListDiff diff = new(MaxEdits);
    private readonly ChangedArea changed = new(MaxRects);
    // the next show copies the whole kept frame: it was drawn whole, or the window lost pixels
    private bool showWhole;
    private bool exposed;
    private Keeper keeper;
    private BackBufferCopy? copy;
    private DriverThreads? driverThreads;
    private RenderTexture2D target;
    private int keptWidth, keptHeight;
    private int unloadsSeen = -1;
    // the back buffer no longer holds the last frame: swapped, or its copy to the window failed
    private bool lost;

    /// <summary>True when the window must be drawn again although nothing changed: the last frame did not reach it whole, or it lost pixels.</summary>
    public bool WantsFrame => lost || exposed;

    /// <summary>
    /// Set when the window's exposures are heard (<see cref="Exposed"/>): then only what changed
    /// is copied to the window. Without them every frame is shown whole, since what covered the
    /// window a moment ago may have taken its pixels.
    /// </summary>
    public bool HearsExposures { get; set; }

    /// <summary>True when the last frame drawn changed no pixel: what moved is hidden.</summary>
    public bool ShowedNothing { get; private set; }

    /// <summary>The server threw away some of the window's pixels: the next frame shows the kept one whole.</summary>
    public void Exposed() => exposed = true;

    /// <summary>Draws the quads collected for this frame into the back buffer; after BeginDrawing, before <see cref="EndDrawing"/>.</summary>
    public void Draw(QuadWriter quads, PixelRect canvas, int width, int height, bool whole)
    {
        if (keeper == Keeper.Unknown)
        {
            keeper = (copy = BackBufferCopy.Open()) != null ? Keeper.BackBuffer : Keeper.Texture;
            driverThreads = DriverThreads.Find();
        }
        var window = new PixelRect(0, 0, width, height);
        var resized = width != keptWidth || height != keptHeight;
        if (keeper == Keeper.BackBuffer && ((resized && keptWidth != 0) || lost))
        {
            // the back buffer takes the window's new size from the next drawing on
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
        }
        if (resized && keeper == Keeper.Texture && !Resize(width, height)) keeper = Keeper.None;
        var first = keptWidth == 0;
        var fresh = resized || lost;
        lost = false;
        keptWidth = width;
        keptHeight = height;

        changed.Clear();
        if (keeper == Keeper.None || fresh || whole || unloadsSeen != SpriteTexture.Unloads || !diff.TryFind(quads.Previous, quads.Current, changed))
        {
            changed.Clear();
            changed.Add(window);
            showWhole = true;
        }
        changed.ClipTo(window);
        ShowedNothing = changed.IsEmpty && !showWhole && !exposed;
        unloadsSeen = SpriteTexture.Unloads;
        driverThreads?.Before(showWhole ? (long)width * height : changed.Pixels);
        if (keeper == Keeper.Texture) Raylib.BeginTextureMode(target);
        if (first) PrepareClippedClear();
        if (!changed.IsEmpty) FindBounds(quads.Current, canvas);
        foreach (var area in changed.Rects) Send(quads, area, canvas);
        if (keeper != Keeper.Texture) return;
        Raylib.EndTextureMode();
        Blit(width, height);
    }

    /// <summary>
    /// A software driver prepares its clipped clear the first time it is asked for one: asked in
    /// the first frame, drawn whole anyway, it does not hold up the deal's first moving frame.
    /// </summary>
    private static void PrepareClippedClear()
    {
        Scissor(new PixelRect(0, 0, 1, 1));
        Raylib.ClearBackground(SceneRenderer.Bars);
        Raylib.EndScissorMode();
    }

    /// <summary>Shows the frame in the window, in place of raylib's EndDrawing.</summary>
    public void EndDrawing()
    {
        if (keeper != Keeper.BackBuffer)
        {
            Raylib.EndDrawing();
            WindowPoll.AfterPoll();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        // the whole window where the server may have thrown some of it away, else what changed
        var whole = new PixelRect(0, 0, keptWidth, keptHeight);
        var shown = showWhole || !HearsExposures || exposed
            ? copy!.Show([whole], keptHeight)
            : copy!.Show(changed.Rects, keptHeight);
        showWhole = exposed = false;
        if (!shown)
        {
            // the back buffer is not the window's size yet: show what there is, then draw anew
            Raylib.SwapScreenBuffer();
            lost = true;
        }
        // as EndDrawing would after its swap
        WindowPoll.Poll();
    }

    /// <summary>A texture of the window's size to keep the frame in; false where framebuffer objects cannot be had.</summary>
    private bool Resize(int width, int height)
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Create(width, height);
        return target.Id != 0;
    }

    /// <summary>Colour only: the 2D table never tests depth, and a depth buffer would cost as much memory again.</summary>
    private static unsafe RenderTexture2D Create(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (texture == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            if (texture != 0) Rlgl.UnloadTexture(texture);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    private readonly CoveredPieces pieces = new();
    private PixelRect[] bounds = [];

    /// <summary>
    /// Redraws the area piece by piece: each piece is cleared and gets every quad that reaches
    /// into it, clipped to it, from the last one that covers it whole.
    /// </summary>
    private void Send(QuadWriter quads, PixelRect area, PixelRect canvas)
    {
        var items = quads.Current;
        pieces.Plan(area, bounds.AsSpan(0, items.Length), quads.Covers);
        // a card turned past edge-on shows its mirror image, not nothing
        Rlgl.DisableBackfaceCulling();
        var additive = false;
        foreach (var (piece, start) in pieces.Pieces)
        {
            var canvasPiece = piece.Intersect(canvas);
            Scissor(piece);
            // a piece drawn from a cover gets all its pixels from it
            if (start == 0 && !CoveredPieces.FirstPaintsWhole(piece, bounds.AsSpan(0, items.Length), quads.Covers)) Raylib.ClearBackground(SceneRenderer.Bars);
            var clippedToCanvas = false;
            for (var i = start; i < items.Length; i++)
            {
                ref readonly var item = ref items[i];
                if (!bounds[i].Overlaps(piece)) continue;
                if (item.InCanvas != clippedToCanvas)
                {
                    clippedToCanvas = item.InCanvas;
                    // a new clip costs the renderer a batch: none where the canvas fills the piece
                    if (canvasPiece != piece) Scissor(clippedToCanvas ? canvasPiece : piece);
                }
                if (item.Additive != additive)
                {
                    additive = item.Additive;
                    if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
                    else Raylib.EndBlendMode();
                }
                Quad(item);
            }
        }
        if (additive) Raylib.EndBlendMode();
        Raylib.EndScissorMode();
    }

    /// <summary>Each quad's pixels as it is drawn: those of a quad clipped to the canvas only there.</summary>
    private void FindBounds(ReadOnlySpan<DrawItem> items, PixelRect canvas)
    {
        if (bounds.Length < items.Length) bounds = new PixelRect[Math.Max(items.Length, 2 * bounds.Length)];
        for (var i = 0; i < items.Length; i++)
            bounds[i] = items[i].InCanvas ? items[i].Bounds.Intersect(canvas) : items[i].Bounds;
    }

    private static void Scissor(PixelRect r) => Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);

    private static void Quad(in DrawItem q)
    {
        Rlgl.SetTexture(q.Texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub((byte)q.Rgba, (byte)(q.Rgba >> 8), (byte)(q.Rgba >> 16), (byte)(q.Rgba >> 24));
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(q.U0, q.V0); Rlgl.Vertex2f(q.TopLeft.X, q.TopLeft.Y);
        Rlgl.TexCoord2f(q.U0, q.V1); Rlgl.Vertex2f(q.BottomLeft.X, q.BottomLeft.Y);
        Rlgl.TexCoord2f(q.U1, q.V1); Rlgl.Vertex2f(q.BottomRight.X, q.BottomRight.Y);
        Rlgl.TexCoord2f(q.U1, q.V0); Rlgl.Vertex2f(q.TopRight.X, q.TopRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The kept texture onto the back buffer: a plain copy, no blending, no scaling.</summary>
    private void Blit(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    // the binding leaves out this function's parameters
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight,
        int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
