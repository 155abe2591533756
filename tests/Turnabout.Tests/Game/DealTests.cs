using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Tests.Game;

public class DealTests
{
    [Fact]
    public void Deal_gives_pile_n_n_cards_with_only_the_top_face_up_and_leaves_24_on_the_stock()
    {
        var t = new TableFixture(seed: 7).Dealt();
        for (var n = 1; n <= 7; n++)
        {
            var pile = t["Pile" + n];
            Assert.Equal(n, pile.ChildCount);
            for (var i = 0; i < n; i++)
            {
                var card = pile.GetChild(i);
                var top = i == n - 1;
                Assert.Equal(!top, CardState.isFaceDown(card));
                Assert.Equal(top, CardState.isPlayable(card));
                var expectedY = pile.Height / 2 - card.Height / 2 - card.Height / 10 * i;
                Assert.Equal(expectedY, card.LocalPosition.Y, 3);
                Assert.Equal(0, card.LocalPosition.X, 3);
            }
        }
        Assert.Equal(24, t["DrawPile"].ChildCount);
        Assert.All(t["DrawPile"].Children, c => Assert.True(CardState.isFaceDown(c)));
        Assert.Equal(GPF.DrawPile.Take(24), t.Pile("DrawPile"));
        foreach (var p in new[] { "PullTop", "PullMid", "PullPile", "FinalPile1", "FinalPile2", "FinalPile3", "FinalPile4" })
            Assert.Equal(0, t[p].ChildCount);
        Assert.Equal("0:00", t["Timer"].Require<Turnabout.Engine.Nodes.Label>().Text);
        Assert.Empty(t.Runtime.Faults);
    }
}
