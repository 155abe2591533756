using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>
/// Taps quicker than a frame: a key released the moment it went down, several taps within one
/// poll of the window. Every one is a move, and every one leaves its own line in the state log.
/// </summary>
public class QuickInputTests
{
    private const int Taps = 10;

    private readonly ITestOutputHelper output;
    public QuickInputTests(ITestOutputHelper output) { this.output = output; }

    public static TheoryData<string, int> Gaps => new()
    {
        { "space", 0 },
        { "space", 30 },
        { "d", 5 },
    };

    [SkippableTheory]
    [MemberData(nameof(Gaps))]
    public void Every_quick_key_tap_draws_and_leaves_a_line(string key, int gapMs)
    {
        using var game = GameSession.Start(output, seed: 5);
        var stock = game.WaitDealt()["DrawPile"].Count;
        Assert.True(stock >= Taps, $"the stock holds only {stock} cards");
        var before = game.LineCount;

        game.TapKeys(key, Taps, gapMs);
        var lines = game.WaitForLines(before, "key", Taps);
        Assert.Equal(Taps, lines.Count);
        Assert.Equal(stock - Taps, lines[^1]["DrawPile"].Count);
        Assert.Equal(Taps, lines[^1].Moves);
        // each line is the table after its own draw
        Assert.Equal(Enumerable.Range(1, Taps), lines.Select(l => stock - l["DrawPile"].Count));
    }

    [SkippableFact]
    public void Quick_clicks_on_the_stock_each_leave_a_line()
    {
        using var game = GameSession.Start(output, seed: 5);
        var stock = game.WaitDealt()["DrawPile"].Count;
        var before = game.LineCount;

        game.QuickClicks(GameSession.Stock, Taps, 0);
        var lines = game.WaitForLines(before, "action", Taps);
        Assert.Equal(Taps, lines.Count);
        Assert.Equal(stock - Taps, lines[^1]["DrawPile"].Count);
    }

    [SkippableFact]
    public void A_click_made_as_the_window_opens_is_heard()
    {
        // an empty cache: the first frame waits for every sprite to be drawn, the window black meanwhile
        var cache = Directory.CreateTempSubdirectory("turnabout-cold-").FullName;
        try
        {
            using var game = GameSession.Start(output, seed: 5, environment: new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache });
            // no wait for the deal: the press and the release may both arrive before the first frame
            game.ClickOnly(GameSession.Stock);
            // heard, it leaves its line whatever the table then makes of it
            var action = game.WaitForLine(0, "action");
            output.WriteLine($"heard at frame {action.Frame}: {action["DrawPile"].Count} cards in the stock");
            // and the deal it came into is laid out whole all the same
            var dealt = game.WaitDealt();
            Assert.Equal(Enumerable.Range(1, 7), Enumerable.Range(1, 7).Select(i => dealt["Pile" + i].Count));
        }
        finally
        {
            Directory.Delete(cache, recursive: true);
        }
    }
}
