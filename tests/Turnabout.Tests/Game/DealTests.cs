/*
 * Checks the start of a game: the shuffle, the wait before the deal, the flights to the seven
 * piles, and the sprites, sounds and counters that the stored preferences and the scene's start
 * settle. A new TableFixture stands at the shuffled stock with the deal still to come, and Dealt()
 * carries it through, so a test picks its moment by calling one or both. Preferences are passed as
 * setup because they must be stored before the scene loads. Counters and card lists are reached
 * statically, so they show the table loaded last.
 */
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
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
                // The first card's top edge meets the pile's top edge, and each later card lies a
                // tenth of a card height lower. With pile and card both 100 high, the cards would
                // lie at 0, -10 and -20.
                var expectedY = pile.Height / 2 - card.Height / 2 - card.Height / 10 * i;
                Assert.Equal(expectedY, card.LocalPosition.Y, 3);
                Assert.Equal(0, card.LocalPosition.X, 3);
            }
        }
        Assert.Equal(24, t["DrawPile"].ChildCount);
        Assert.All(t["DrawPile"].Children, c => Assert.True(CardState.isFaceDown(c)));
        // The name list keeps its 52 entries after the deal. The 28 dealt cards came from its end,
        // so the first 24 names are what still lies on the stock, bottom first.
        Assert.Equal(GPF.DrawPile.Take(24), t.Pile("DrawPile"));
        foreach (var p in new[] { "PullTop", "PullMid", "PullPile", "FinalPile1", "FinalPile2", "FinalPile3", "FinalPile4" })
            Assert.Equal(0, t[p].ChildCount);
        Assert.Equal("0:00", t["Timer"].Require<Turnabout.Engine.Nodes.Label>().Text);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void The_shuffle_empties_the_deck_list_into_three_equal_lists_of_all_52_cards()
    {
        var t = new TableFixture(seed: 3);
        Assert.Empty(GPF.cardDeck);
        Assert.Equal(52, GPF.DrawPile.Count);
        Assert.Equal(GPF.DrawPile, GPF.shuffledDeck);
        Assert.Equal(GPF.DrawPile, GPF.RestartDeck);
        // Sorting both sides shows that the shuffle is a permutation: a lost or doubled card would
        // break the match, whatever the order.
        Assert.Equal(CardNames.Deck.OrderBy(n => n), GPF.DrawPile.OrderBy(n => n));
        // the stock is laid in the shuffled order, first name at the bottom
        Assert.Equal(GPF.DrawPile, t.Pile("DrawPile"));
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void The_same_seed_gives_the_same_deal_and_another_seed_another()
    {
        // The order is copied and the table written out as text at once, because GPF is reached
        // statically and the next fixture deals over it.
        static (List<string> Order, string Table) DealWith(int seed)
        {
            var t = new TableFixture(seed).Dealt();
            return (GPF.DrawPile.ToList(), t.TableText());
        }

        var a = DealWith(11);
        var b = DealWith(11);
        var c = DealWith(12);
        Assert.Equal(a.Order, b.Order);
        Assert.Equal(a.Table, b.Table);
        Assert.NotEqual(a.Order, c.Order);
    }

    [Fact]
    public void The_deal_waits_half_a_second_then_starts_all_28_flights_from_the_stock_in_one_frame()
    {
        var t = new TableFixture(seed: 5);
        var stock = t["DrawPile"];
        var from = stock.WorldPosition;
        // the deal's first card is the top of the stock, the last name of the shuffled order
        var firstDealt = GPF.DrawPile[^1];

        // Half a second is 30 frames at 60 a second: after 29 the stock is still whole, and the
        // thirtieth starts the flights.
        t.Tick(29);
        Assert.Equal(52, stock.ChildCount);
        Assert.All(stock.Children, c => Assert.Equal(from, c.WorldPosition));
        t.Tick();
        Assert.Equal(24, stock.ChildCount);
        Assert.Equal(firstDealt, t["Pile1"].GetChild(0).Name);

        // Piles of 1 to 7 cards make 1 + 2 + 3 + 4 + 5 + 6 + 7 = 28, which leaves 24 of the 52 on
        // the stock.
        var dealt = Enumerable.Range(1, 7).SelectMany(p => t["Pile" + p].Children).ToList();
        Assert.Equal(28, dealt.Count);
        // re-parented at once, but not yet moved: every card still shows where the stock is
        foreach (var card in dealt)
        {
            Assert.True(Vector3Near(from, card.WorldPosition), $"{card.Name} starts at {card.WorldPosition}, the stock is at {from}");
            Assert.True(GPF.isFlying(card));
        }
        // the top card of each pile is turned up at once, before it arrives
        for (var p = 1; p <= 7; p++)
            Assert.False(CardState.isFaceDown(t["Pile" + p].LastChild!));

        // The flying mark must be gone once the cards have landed; a mark left behind would make a
        // resting card look as if it were still on its way.
        t.Settle();
        foreach (var card in dealt) Assert.False(GPF.isFlying(card));
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void The_faces_the_deal_turns_up_are_asked_for_while_the_shuffle_sounds()
    {
        var t = new TableFixture(seed: 5);
        // the cards' faces among what the scene asks for ahead (the win's panel is asked for too)
        var wanted = t.Runtime.Sprites.TakeWantedSoon().Select(s => s.Name).Where(n => Turnabout.Model.Card.TryParse(n, out _)).ToList();
        t.Dealt();
        // The names were collected before the deal ran, so they are a forecast of the top cards.
        // The comparison keeps order: the face for Pile1 comes first and the one for Pile7 last.
        Assert.Equal(Enumerable.Range(1, 7).Select(p => t["Pile" + p].LastChild!.Name), wanted);
    }

    /// <summary>
    /// The three frames lie at the start, in the middle and at the end of the wait, all before the
    /// thirtieth frame on which the deal begins.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(29)]
    public void A_tap_on_the_stock_before_the_deal_leaves_the_deal_whole(int frame)
    {
        var t = new TableFixture(seed: 5);
        t.Tick(frame);
        // Without settling, so that the tap falls inside the wait and the deal is still to come
        // when it is handled.
        t.TapStock(settle: false);
        t.Dealt();
        Assert.Equal(Enumerable.Range(1, 7), Enumerable.Range(1, 7).Select(p => t["Pile" + p].ChildCount));
        Assert.Equal(24, t["DrawPile"].ChildCount);
        Assert.Equal(0, t["PullTop"].ChildCount);
        // A tap that comes too early is dropped altogether: it draws no card and is not counted as
        // a move.
        Assert.Equal(0, GameplayFunctions.moves);
        Assert.Empty(t.Runtime.Faults);
    }

    /// <summary>
    /// World positions are floats worked out through the parents, so they are compared within a
    /// thousandth of a unit and not for equality.
    /// </summary>
    private static bool Vector3Near(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        (a - b).Length() < 1e-3f;

    [Fact]
    public void The_deal_plays_the_shuffle_sound_unless_sounds_are_muted()
    {
        var loud = new TableFixture();
        Assert.Contains(loud.Sound.Played, p => p.Clip == GPF.shuffle);

        var muted = new TableFixture(setup: p => p.SetInt("MuteSounds", 1));
        Assert.DoesNotContain(muted.Sound.Played, p => p.Clip == GPF.shuffle);
    }

    /// <summary>
    /// The null row leaves GameType unset, which must look like the types without the ace outline.
    /// </summary>
    public static TheoryData<string?, string> FoundationSprites => new()
    {
        { "ColorReverse", "ace-final-pile" },
        { "NumberReverse", "final-pile" },
        { "DoubleReverse", "final-pile" },
        { null, "final-pile" },
    };

    [Theory]
    [MemberData(nameof(FoundationSprites))]
    public void Only_ColorReverse_foundations_show_the_ace_outline(string? gameType, string sprite)
    {
        var t = new TableFixture(setup: p => { if (gameType != null) p.SetString("GameType", gameType); });
        for (var n = 1; n <= 4; n++)
            Assert.Same(Sprites.Get(sprite), t["FinalPile" + n].Require<Image>().Sprite);
    }

    [Theory]
    [InlineData(null, "background")]
    [InlineData("background-navy", "background-navy")]
    public void The_table_shows_the_stored_background(string? stored, string sprite)
    {
        var t = new TableFixture(setup: p => { if (stored != null) p.SetString("Background", stored); });
        Assert.Same(Sprites.Get(sprite), t["BackgroundImage"].Require<Image>().Sprite);
    }

    [Fact]
    public void The_stock_and_face_down_cards_show_the_stored_card_back()
    {
        var t = new TableFixture(setup: p => p.SetString("CardType", "card-back-red")).Dealt();
        Assert.All(t["DrawPile"].Children, c => Assert.Same(Sprites.Get("card-back-red"), c.Require<Image>().Sprite));
        Assert.Same(Sprites.Get("card-back-red"), t["Pile7"].GetChild(0).Require<Image>().Sprite);
        // The top card of the pile is face up, so it shows the sprite of its own name and not the
        // stored card back.
        Assert.Same(Sprites.Get(t["Pile7"].LastChild!.Name), t["Pile7"].LastChild!.Require<Image>().Sprite);
    }

    [Fact]
    public void Scene_start_resets_every_counter_of_the_game_before()
    {
        var t = new TableFixture().Dealt();
        t.TapStock();
        (coinTotal, moves, score, timer, recycles, draw3Bonus) = (7, 30, 480, 95, 3, false);
        publicPile = t["Pile3"];

        t.Runtime.Scenes.Load(GameplayScene.Name);
        Assert.Equal((0, 0, 0, 0f, 0), (coinTotal, moves, score, timer, recycles));
        Assert.Equal((false, false, true), (timergo, timerStart, draw3Bonus));
        // The Canvas is looked up after the load, so this expects the node of the new scene and
        // not the Pile3 of the old one.
        Assert.Same(t["Canvas"], publicPile);
        Assert.Empty(Undo.history());
    }
}
