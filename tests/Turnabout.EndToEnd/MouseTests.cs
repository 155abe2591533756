using System.Numerics;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>Single taps and drags in the real window, each checked against the state log line it leads to.</summary>
public class MouseTests
{
    private readonly ITestOutputHelper output;
    public MouseTests(ITestOutputHelper output) { this.output = output; }

    [SkippableFact]
    public void A_tap_on_the_stock_turns_its_top_card_onto_the_waste()
    {
        using var game = GameSession.Start(output, seed: 4);
        var dealt = game.WaitDealt();
        var top = dealt["DrawPile"][^1];

        var after = game.Tap(GameSession.Stock);

        Assert.Equal("action", after.Kind);
        Assert.Equal(1, after.Moves);
        Assert.Equal(dealt["DrawPile"].Count - 1, after["DrawPile"].Count);
        var waste = Assert.Single(after["PullTop"]);
        Assert.Equal(top.Name, waste.Name);
        Assert.True(waste.FaceUp);
        Assert.Equal(new Vector2(-248, 356), waste.At);
    }
}
