using Turnabout.Desktop.Host;

namespace Turnabout.Tests.Host;

/// <summary>
/// The pieces an area is redrawn in are checked pixel by pixel: together they are the area, each
/// pixel in one of them; a piece drawn from a quad lies under that quad's opaque area, so what is
/// skipped there is hidden anyway; and a pile's top card does spare what lies under it.
/// </summary>
public class CoveredPiecesTests
{
    private const int Size = 400;

    private sealed record Scene(PixelRect[] Bounds, (int Index, PixelRect Area)[] Covers);

    private static PixelRect R(int x, int y, int w, int h) => new(x, y, w, h);

    // a card's opaque cross inside its bounds, as the renderer marks it
    private static (PixelRect, PixelRect) Cross(PixelRect card) =>
        (PixelRect.FromEdges(card.X + 4, card.Y + 16, card.Right - 4, card.Bottom - 16),
         PixelRect.FromEdges(card.X + 16, card.Y + 4, card.Right - 16, card.Bottom - 4));

    /// <summary>A background, then <paramref name="cards"/> cards with their crosses, <paramref name="step"/> pixels apart down a pile.</summary>
    private static Scene Pile(int cards, int step, int extraFirst = 0)
    {
        var bounds = new List<PixelRect> { R(0, 0, Size, Size) };
        var covers = new List<(int, PixelRect)>();
        for (var i = 0; i < extraFirst; i++) bounds.Add(R(300, 300, 40, 40));
        for (var i = 0; i < cards; i++)
        {
            var card = R(100, 60 + i * step, 150, 210);
            bounds.Add(card);
            var (across, down) = Cross(card);
            covers.Add((bounds.Count - 1, across));
            covers.Add((bounds.Count - 1, down));
        }
        return new Scene(bounds.ToArray(), covers.ToArray());
    }

    public static TheoryData<string> SceneNames => new(Scenes.Keys);

    private static readonly Dictionary<string, Func<Scene>> Scenes = new()
    {
        { "a stock: cards stacked on one place", () => Pile(24, 0) },
        { "a fanned pile", () => Pile(7, 30) },
        { "a stack with small quads drawn before it", () => Pile(12, 0, extraFirst: 3) },
        { "a glyph drawn over the stack", () => Pile(12, 0) with
            {
                Bounds = [.. Pile(12, 0).Bounds, R(150, 150, 20, 30)],
            } },
        { "a cover that hides too little", () => new Scene([R(0, 0, Size, Size), R(10, 10, 50, 50)], [(1, R(14, 14, 42, 42))]) },
        { "no covers", () => new Scene([R(0, 0, Size, Size), R(10, 10, 50, 50)], []) },
    };

    public static TheoryData<string, int, int, int, int> Areas => new()
    {
        { "the whole window", 0, 0, Size, Size },
        { "a strip across the pile", 0, 120, Size, 60 },
        { "a corner of the top card", 90, 50, 40, 40 },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void Every_pixel_lies_in_one_piece_and_skips_only_what_a_cover_hides_there(string area, int x, int y, int w, int h)
    {
        foreach (var name in Scenes.Keys)
        {
            var scene = Scenes[name]();
            var planner = new CoveredPieces();
            var rect = R(x, y, w, h);
            planner.Plan(rect, scene.Bounds, scene.Covers);
            var seen = new int[Size, Size];
            foreach (var (piece, start) in planner.Pieces)
            {
                Assert.True(rect.Intersect(piece) == piece, $"{name}, {area}: piece {piece} beyond the area");
                // the quads skipped lie under the cover the piece starts at, wherever the piece reaches
                if (start > 0)
                    Assert.Contains(scene.Covers, c => c.Index == start && c.Area.Intersect(piece) == piece);
                for (var py = piece.Y; py < piece.Bottom; py++)
                    for (var px = piece.X; px < piece.Right; px++)
                        seen[px, py]++;
            }
            for (var py = y; py < y + h; py++)
                for (var px = x; px < x + w; px++)
                    Assert.True(seen[px, py] == 1, $"{name}, {area}: pixel ({px}, {py}) in {seen[px, py]} pieces");
        }
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void A_cover_is_used_only_where_it_hides_enough(string name)
    {
        var scene = Scenes[name]();
        var planner = new CoveredPieces();
        planner.Plan(R(0, 0, Size, Size), scene.Bounds, scene.Covers);
        var fromCover = planner.Pieces.Where(p => p.Start > 0).ToList();
        // a fanned pile's cards each hide little of the one below: another piece would cost more than it spares
        if (name is "a cover that hides too little" or "no covers" or "a fanned pile")
        {
            Assert.Equal([(R(0, 0, Size, Size), 0)], planner.Pieces);
            return;
        }
        // the top card's middle is drawn from the top card: the cards under it are spared there
        var top = scene.Covers[^2];
        Assert.Equal([(top.Area, top.Index)], fromCover);
    }

    // the home page: a window-wide opaque background, then the title turning over it
    private static readonly PixelRect[] HomeBounds = [R(0, 0, Size, Size), R(100, 150, 200, 60)];

    public static TheoryData<string, PixelRect, PixelRect[], (int, PixelRect)[], bool> FirstPaintCases => new()
    {
        { "the background paints the title's area", R(100, 140, 200, 80), HomeBounds, [(0, R(0, 0, Size, Size))], true },
        { "the area reaches past the background's opaque part", R(100, 140, 200, 80), HomeBounds, [(0, R(0, 0, Size, 200))], false },
        // a see-through first quad lets the cleared colour show
        { "the first quad is not opaque", R(100, 140, 200, 80), HomeBounds, [], false },
        // the title covers its own area, but the background is drawn (blended) before it
        { "only a later quad covers it", R(120, 160, 50, 20), HomeBounds, [(1, R(100, 150, 200, 60))], false },
        // nothing reaches the area: the clear is all it shows
        { "no quad there", R(10, 10, 20, 20), [R(100, 150, 200, 60)], [(0, R(100, 150, 200, 60))], false },
        // the first quad there is the title, since the background lies elsewhere
        { "the first quad there covers it", R(120, 160, 50, 20), [R(0, 0, 50, 50), R(100, 150, 200, 60)], [(1, R(100, 150, 200, 60))], true },
    };

    [Theory]
    [MemberData(nameof(FirstPaintCases))]
    public void A_piece_is_left_uncleared_only_where_its_first_quad_paints_it_all(
        string name, PixelRect piece, PixelRect[] bounds, (int, PixelRect)[] covers, bool expected)
    {
        Assert.True(expected == CoveredPieces.FirstPaintsWhole(piece, bounds, covers), name);
    }
}

public class RendererWarmUpTests
{
    [Fact]
    public void The_warm_up_frame_goes_through_the_pieces_a_stack_makes()
    {
        // it runs on a worker thread at start, where it swallows its faults: here they would show
        Assert.True(RendererWarmUp.Run() > 1);
    }
}

public class TableWarmUpTests
{
    [Fact]
    public void The_table_warm_up_runs_through()
    {
        // it runs on a worker thread, where it swallows its faults: here they would show
        Assert.True(TableWarmUp.Run() > 40);
    }

    [Fact]
    public void The_table_rehearsal_plays_through_to_a_win_on_a_thread_of_its_own()
    {
        // every step it means to warm must still be reached: a rehearsal that stops short warms nothing after
        var won = false;
        Exception? fault = null;
        var thread = new Thread(() =>
        {
            try { won = TableRehearsal.Run(); }
            catch (Exception e) { fault = e; }
        });
        thread.Start();
        thread.Join();
        Assert.Null(fault);
        Assert.True(won);
    }
}
