using System.Numerics;
using Raylib_cs;
using Turnabout.Desktop.Art;

namespace Turnabout.Desktop.Host;

/// <summary>
/// The renderer's bookkeeping run once on a worker thread at start, over a made-up frame: the
/// lists of our own values it keeps are compiled on first use (the precompiled code cannot hold
/// them), and a first use inside the deal's or the win's frame cost that frame a millisecond or more.
/// </summary>
internal static class RendererWarmUp
{
    public static void Start() => HeadStart.OnWorker(() => Run());

    /// <summary>One pass over every path a frame's bookkeeping takes; returns the pieces planned, so that none of it is thrown away.</summary>
    internal static int Run()
    {
        var quads = new QuadWriter();
        for (var frame = 0; frame < 2; frame++)
        {
            quads.BeginFrame();
            quads.InCanvas = true;
            Write(quads, 0, 0, 800, 600);
            quads.MarkOpaque(PixelRect.FromEdges(0, 0, 800, 600));
            // a stock of cards, each with an opaque middle, and a glyph under the top one
            for (var card = 0; card < 24; card++)
            {
                Write(quads, 100 + frame, 100, 200, 280);
                quads.MarkOpaque(PixelRect.FromEdges(110 + frame, 110, 290 + frame, 370));
            }
            Write(quads, 150, 150, 10, 10);
            Write(quads, 120, 120, 180, 260);
            quads.MarkOpaque(PixelRect.FromEdges(130, 130, 290, 370));
            quads.Remove(1, 2);
        }
        quads.DropHidden();

        var changed = new ChangedArea(FrameCanvas.MaxRects);
        new DrawListDiff(FrameCanvas.MaxEdits).TryFind(quads.Previous, quads.Current, changed);
        for (var i = 0; i < FrameCanvas.MaxRects + 2; i++) changed.Add(new PixelRect(i * 70, i * 50, 20, 20));
        changed.ClipTo(new PixelRect(0, 0, 640, 480));

        var items = quads.Current;
        var bounds = new PixelRect[items.Length];
        for (var i = 0; i < items.Length; i++) bounds[i] = items[i].Bounds;
        // more covers worth using than a short sort handles alone
        var covers = new List<(int, PixelRect)>();
        for (var i = 1; i < items.Length; i++) covers.Add((i, PixelRect.FromEdges(0, 0, 800, 600)));
        var pieces = new CoveredPieces();
        pieces.Plan(new PixelRect(0, 0, 800, 600), bounds, covers.ToArray());
        pieces.Plan(new PixelRect(0, 0, 800, 600), bounds, quads.Covers);

        var pixels = new byte[64 * 64 * 4];
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = (byte)(i % 256 < 8 ? 0 : 255);
        OpaqueShape.Of(pixels, 64, 64);
        return pieces.Pieces.Count;
    }

    private static void Write(QuadWriter quads, float x, float y, float w, float h) =>
        quads.Write(1, Matrix4x4.Identity, x, y, x + w, y + h, 0, 0, 1, 1, Color.White);
}
