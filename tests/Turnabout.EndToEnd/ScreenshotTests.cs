using System.Globalization;
using System.Numerics;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>The screenshot option: a picture of the dealt table, and of the same table after one draw.</summary>
public class ScreenshotTests
{
    private const int Width = 1280, Height = 720;
    private static readonly Vector2 CardSize = new Vector2(126, 176) * GameSession.Table.Scale;

    private readonly ITestOutputHelper output;
    public ScreenshotTests(ITestOutputHelper output) { this.output = output; }

    [SkippableFact]
    public void The_dealt_table_is_drawn_and_a_draw_changes_the_waste_alone()
    {
        // enough frames for the deal to land (and, in the second, for the drawn card to land too)
        var dealt = Take(seed: 4, frames: 150);
        var drawn = Take(seed: 4, frames: 150, "tap DrawPile");
        var size = (Width, Height);

        Assert.Equal((Width, Height), (dealt.Width, dealt.Height));
        var colours = dealt.DistinctColours();
        output.WriteLine($"{colours} colours");
        Assert.True(colours > 1000, $"only {colours} distinct colours: a blank or flat picture");
        // felt around the cards, and the dealt face of the first pile's card
        var at = GameSession.ToWindow(new Vector2(-800, -300), size);
        var felt = dealt[(int)at.X, (int)at.Y];
        Assert.True(Green(felt) > Red(felt) && Green(felt) > Blue(felt), $"the felt is {felt:x6}, not green");
        Assert.True(NearWhite(dealt, GameSession.ToWindow(GameSession.OnTable(new Vector2(-480, 156)), CardSize, size)), "no card face on the first pile");

        var waste = GameSession.ToWindow(GameSession.OnTable(new Vector2(-248, 356)), CardSize, size);
        var wasteChanged = drawn.Differences(dealt, waste);
        output.WriteLine($"waste: {wasteChanged} of {waste.Width * waste.Height} pixels changed");
        Assert.True(wasteChanged > waste.Width * waste.Height / 2, $"only {wasteChanged} pixels of the waste changed with a card drawn onto it");
        // the tableau is untouched by a draw
        var tableau = GameSession.ToWindow(GameSession.OnTable(new Vector2(0, -50)), new Vector2(1120, 560) * GameSession.Table.Scale, size);
        Assert.Equal(0, drawn.Differences(dealt, tableau));
    }

    [SkippableFact]
    public void A_window_larger_than_the_one_it_opens_at_is_drawn_to_its_far_corner()
    {
        // the window opens at most 1280x720 and grows: the picture must fill the grown window
        const int width = 1600, height = 900;
        var shot = Take(seed: 4, frames: 150, width: width, height: height);
        var size = (width, height);

        Assert.Equal((width, height), (shot.Width, shot.Height));
        foreach (var corner in new[] { new Vector2(880, -480), new Vector2(-880, -480), new Vector2(880, 350) })
        {
            var at = GameSession.ToWindow(corner, size);
            var felt = shot[(int)at.X, (int)at.Y];
            Assert.True(Green(felt) > Red(felt) && Green(felt) > Blue(felt), $"the felt at {corner} is {felt:x6}, not green");
        }
        Assert.True(NearWhite(shot, GameSession.ToWindow(GameSession.OnTable(new Vector2(-480, 156)), CardSize, size)), "no card face on the first pile");
    }

    public static TheoryData<int, int> Shapes => new() { { 480, 270 }, { 800, 600 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 } };

    /// <summary>
    /// The table fills the window at every common shape: the top bar runs along the top edge from
    /// side to side, felt reaches the bottom corners (no bars), every pile's place is on the window,
    /// and the cards are larger than the table's own layout shows them.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Shapes))]
    public void The_table_fills_the_window_at_every_common_shape(int width, int height)
    {
        var shot = Take(seed: 4, frames: 150, width: width, height: height);
        var size = (width, height);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        foreach (var x in new[] { 2, width / 2, width - 3 })
        {
            var bar = shot[x, 3];
            Assert.True(Red(bar) + Green(bar) + Blue(bar) < 120, $"{width}x{height}: no top bar at ({x}, 3) but {bar:x6}");
        }
        foreach (var x in new[] { 2, width - 3 })
        {
            var felt = shot[x, height - 3];
            Assert.True(Green(felt) > Red(felt) && Green(felt) > Blue(felt), $"{width}x{height}: no felt at ({x}, {height - 3}) but {felt:x6}");
        }

        var canvas = GameSession.CanvasSize(size);
        var ppu = MathF.Min(width / canvas.X, height / canvas.Y);
        var (scale, at) = Turnabout.Game.TableFit.Place(canvas, false, ppu);
        // the counters' captions at 11 pixels or more: in the bar, or in a strip of their own under it
        var (hudScale, hudAt, below) = Turnabout.Game.HudFit.Place(canvas, ppu);
        Assert.True(Turnabout.Game.HudFit.SmallestText * hudScale * ppu >= 10.99f);
        if (below > 0)
        {
            // the counters' light text stands in their own strip, where bare felt would have none
            var area = GameSession.ToWindow(hudAt, new Vector2(Turnabout.Game.HudFit.Width, Turnabout.Game.HudFit.Height) * hudScale, size);
            var lit = 0;
            for (var y = area.Y; y < area.Y + area.Height; y++)
                for (var x = Math.Max(area.X, 0); x < Math.Min(area.X + area.Width, width); x++)
                    if (Red(shot[x, y]) + Green(shot[x, y]) + Blue(shot[x, y]) > 600) lit++;
            Assert.True(lit > 50, $"{width}x{height}: no counters in their strip under the bar ({lit} light pixels in {area})");
        }
        var card = new Vector2(126, 176) * scale;
        for (var i = 0; i < 7; i++)
        {
            // each pile's first card lies face up or down, never off the window nor under the bar
            var place = at + new Vector2(Turnabout.Game.Layout.Column(i), Turnabout.Game.Layout.TableauY) * scale;
            var area = GameSession.ToWindow(place, card, size);
            Assert.True(area.X >= 0 && area.X + area.Width <= width && area.Y > height / 20, $"{width}x{height}: pile {i + 1} at {area}");
            var middle = shot[area.X + area.Width / 2, area.Y + 8];
            Assert.False(Green(middle) > Red(middle) + 30 && Green(middle) > Blue(middle) + 30, $"{width}x{height}: felt where pile {i + 1}'s first card lies");
        }
        var shown = card.X * MathF.Min(width / canvas.X, height / canvas.Y);
        output.WriteLine($"{width}x{height}: canvas {canvas}, cards {shown:F0} px wide, piles {2 * 543 * scale / canvas.X:P0} of the width");
        // on the smallest window the counters' own strip takes room the cards would have
        Assert.True(scale > (below > 0 ? 0.9f : 1.15f), $"{width}x{height}: the cards are no larger than laid out ({scale})");
    }

    private Picture Take(int seed, int frames, string? script = null, int width = Width, int height = Height)
    {
        Tools.Require();
        var folder = Directory.CreateTempSubdirectory("turnabout-shot-").FullName;
        try
        {
            using var display = VirtualDisplay.Start(Math.Max(width, VirtualDisplay.ScreenWidth), Math.Max(height, VirtualDisplay.ScreenHeight));
            var file = Path.Combine(folder, "shot.png");
            var args = new List<string> { Tools.GameDll, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(folder, "data"),
                "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture),
                "--screenshot", file, "--frames", frames.ToString(CultureInfo.InvariantCulture) };
            if (script != null) args.AddRange(new[] { "--script", script });
            Tools.Run("dotnet", args, new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["XDG_STATE_HOME"] = Path.Combine(folder, "state") }, timeoutSeconds: 120);
            return Png.Read(file);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The shift binds tighter than the mask: 0x12AB34 gives red 0x12, green 0xAB and blue 0x34.
    /// </summary>
    private static int Red(int c) => c >> 16 & 0xFF;
    private static int Green(int c) => c >> 8 & 0xFF;
    private static int Blue(int c) => c & 0xFF;

    private static bool NearWhite(Picture p, (int X, int Y, int Width, int Height) area)
    {
        var n = 0;
        for (var y = area.Y; y < area.Y + area.Height; y++)
            for (var x = area.X; x < area.X + area.Width; x++)
                if (Red(p[x, y]) > 235 && Green(p[x, y]) > 235 && Blue(p[x, y]) > 235) n++;
        // Over a third is enough because a card's face also carries its marks. The division rounds
        // down: of 100 pixels, 34 must be near white.
        return n > area.Width * area.Height / 3;
    }
}
