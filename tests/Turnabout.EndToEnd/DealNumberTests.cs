using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>A deal asked for by its number in the real window: typed on the keyboard into the game menu's panel.</summary>
public class DealNumberTests
{
    private readonly ITestOutputHelper output;
    public DealNumberTests(ITestOutputHelper output) { this.output = output; }

    [SkippableFact]
    public void A_deal_typed_by_its_number_lays_its_pinned_first_cards()
    {
        using var game = GameSession.Start(output, seed: 5);
        var dealt = game.WaitDealt();
        Assert.Equal(5, dealt.Deal);

        // a letter is refused and leaves the digits as they were; a backspace takes one back
        var again = game.PlayDealByNumber("4", "8", "x", "2", "1", "3", "9", "BackSpace", "Return");
        Assert.Equal(48213, again.Deal);
        // the first three cards the shuffle draws lie at the bottom of the stock
        Assert.Equal(["nine-of-clubs", "nine-of-spades", "ace-of-diamonds"], again["DrawPile"].Take(3).Select(c => c.Name));
        // the game left was counted as played
        game.Eventually(1, () => game.StoredInt("NumberReversePlayedDraw1"));
    }
}
