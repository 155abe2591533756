using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Game;

namespace Turnabout.Tests.Game;

/// <summary>The table fills the canvas the window shows, and a long pile closes its fan to stay on it.</summary>
public class TableFitTests
{
    public static TheoryData<float, float> Canvases => new()
    {
        { 1920, 1080 }, { 1680, 1260 }, { 2560, 1080 }, { 3840, 1080 }, { 1680, 2240 },
    };

    [Theory]
    [MemberData(nameof(Canvases))]
    public void The_table_lies_below_the_bar_clear_of_the_buttons_and_larger_than_laid_out(float w, float h)
    {
        var (scale, at) = TableFit.Place(new Vector2(w, h));
        var half = 543 * scale;
        var top = at.Y + (Layout.TopRowY + Layout.CardHeight / 2) * scale;
        Assert.True(at.X - half >= -w / 2, $"{w}x{h}: cut on the left");
        Assert.True(at.X + half <= w / 2 - 300, $"{w}x{h}: under the buttons");
        Assert.True(top <= h / 2 - 90, $"{w}x{h}: under the top bar");
        Assert.True(scale >= 1.2f, $"{w}x{h}: cards no larger than laid out ({scale})");
    }

    [Fact]
    public void On_the_usual_window_the_cards_grow_by_a_third_and_the_piles_take_most_of_the_width()
    {
        var (scale, _) = TableFit.Place(new Vector2(1920, 1080));
        Assert.InRange(scale * Layout.CardWidth, 165, 200);
        Assert.True(2 * 543 * scale / 1920 > 0.75f);
    }

    public static TheoryData<float, float, float> Windows => new()
    {
        // canvas, pixels per unit: 480x270, 800x600, 1280x720, 1920x1080, 3840x2160
        { 1920, 1080, 0.25f }, { 1680, 1260, 800f / 1680 }, { 1920, 1080, 2f / 3 }, { 1920, 1080, 1 }, { 1920, 1080, 2 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_counters_text_is_never_below_11_pixels_and_never_under_the_corner_items_or_the_table(float w, float h, float ppu)
    {
        var canvas = new Vector2(w, h);
        var (scale, at, below) = HudFit.Place(canvas, ppu);
        Assert.True(HudFit.SmallestText * scale * ppu >= 10.99f, $"{w}x{h} at {ppu}: captions of {HudFit.SmallestText * scale * ppu:F1} px");
        var half = HudFit.Width / 2 * scale;
        Assert.True(half <= w / 2, "wider than the window");
        var inBar = below == 0;
        if (inBar) Assert.True(half <= w / 2 - 424, "over the coins");
        // the table starts below whatever the counters take
        var (tableScale, tableAt) = TableFit.Place(canvas, false, ppu);
        var tableTop = tableAt.Y + (Layout.TopRowY + Layout.CardHeight / 2) * tableScale;
        var stripBottom = at.Y - HudFit.Height * scale / 2;
        Assert.True(tableTop <= (inBar ? h / 2 - 90 : stripBottom), $"{w}x{h} at {ppu}: the table's top {tableTop} under the counters ({stripBottom})");
    }

    public static TheoryData<int, int, float, float> Spacings => new()
    {
        // face down, face up, room in card heights, spacing in card heights
        { 0, 1, 2, 1 / 4.75f },
        { 3, 5, 4, 1 / 4.75f },
        // six down and thirteen up want 4.1 card heights; in 3 they close up
        { 6, 13, 3, (3 - 1 - 0.6f) / 12 },
        // never closer than the corners need
        { 6, 13, 1.5f, 1 / 11f },
    };

    [Theory]
    [MemberData(nameof(Spacings))]
    public void A_fan_is_as_open_as_its_room_allows(int down, int up, float room, float spacing) =>
        Assert.Equal(spacing, Fan.spacingFor(down, up, room), 4);

    [Fact]
    public void A_pile_grown_past_the_foot_closes_its_fan_and_opens_it_again_when_it_shrinks()
    {
        var t = new TableFixture().Dealt();
        var pile = t["Pile7"];
        var fit = t["Table"].Require<TableFit>();
        // thirteen face up on six face down: the longest pile a game can build
        var stock = t["DrawPile"].Children.Take(12).ToList();
        var h = pile.GetChild(0).Height;
        foreach (var card in stock)
        {
            CardState.showFace(card);
            var y = pile.LastChild!.LocalPosition.Y - Fan.belowFaceUp(pile, h);
            GameplayFunctions.GPF.moveCardCall(card, pile, new Vector3(0, y, 0));
            t.Settle();
        }
        t.Tick();
        t.Settle();

        var lowest = pile.LastChild!;
        Assert.True(pile.LocalPosition.Y + lowest.LocalPosition.Y - h / 2 >= fit.Foot - 0.5f, "the fan runs past the table's foot");
        Assert.True(pile.Get<PileFan>()!.Spacing < 1 / Fan.FaceUpDivisor);
        // evenly: each face-up card the same distance below the one before
        var ups = pile.Children.Where(c => !CardState.isFaceDown(c)).Select(c => c.LocalPosition.Y).ToList();
        var gaps = ups.Zip(ups.Skip(1), (a, b) => a - b).ToList();
        Assert.True(gaps.Max() - gaps.Min() < 0.01f, string.Join(", ", gaps));

        // the cards leave as a move takes them, and the fan opens again
        foreach (var card in pile.Children.Skip(9).Reverse().ToList())
        {
            GameplayFunctions.GPF.moveCardCall(card, t["DrawPile"], Vector3.Zero);
            t.Settle();
        }
        Assert.Equal(1 / Fan.FaceUpDivisor, pile.Get<PileFan>()!.Spacing, 4);
    }
}
