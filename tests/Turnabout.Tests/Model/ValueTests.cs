/*
 * Checks the value types that the game model is built from: Card, PileRole and Table. Cards and
 * pile roles each have a name and an index, and the tests convert in both directions, since an
 * error in one direction would otherwise go unseen. The table tests share one small layout, and
 * operations such as With, MoveRun and Turn give back a new table and leave the one they were
 * called on as it was. The last tests ask which cards may be picked up, and then combine that with
 * a game type's rules in MayMove.
 */
using Turnabout.Model;

namespace Turnabout.Tests.Model;

public class ValueTests
{
    [Theory]
    [InlineData("ace-of-spades", Rank.Ace, Suit.Spades, Colour.Black)]
    [InlineData("ten-of-clubs", Rank.Ten, Suit.Clubs, Colour.Black)]
    [InlineData("seven-of-hearts", Rank.Seven, Suit.Hearts, Colour.Red)]
    [InlineData("queen-of-spades", Rank.Queen, Suit.Spades, Colour.Black)]
    [InlineData("king-of-diamonds", Rank.King, Suit.Diamonds, Colour.Red)]
    public void A_card_name_reads_as_its_rank_suit_and_colour(string name, Rank rank, Suit suit, Colour colour)
    {
        var card = Card.Parse(name);
        Assert.Equal((rank, suit, colour, name), (card.Rank, card.Suit, card.Colour, card.Name));
    }

    [Theory]
    [InlineData("Canvas")]
    [InlineData("Pile1")]
    [InlineData("FinalPile2")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Ace-of-spades")]
    [InlineData("ace-of-spades ")]
    [InlineData("eleven-of-hearts")]
    [InlineData("ten-of-")]
    [InlineData("ten-of")]
    [InlineData("a")]
    [InlineData("tex-of-spades")]
    [InlineData("six-of-Spades")]
    [InlineData("six-of-spade")]
    [InlineData("six-of-spadesx")]
    [InlineData("queen-of-sp\u00e4des")]
    public void Anything_but_the_52_names_is_no_card(string? name)
    {
        // TryParse answers false for every bad name, null included, while Parse throws. The cases
        // include names that are cut short, have extra characters at the end, differ in case or
        // have one wrong letter, so matching only part of a name is not enough.
        Assert.False(Card.TryParse(name, out _));
        if (name != null) Assert.Throws<FormatException>(() => Card.Parse(name));
    }

    [Fact]
    public void The_52_cards_are_distinct_and_each_name_reads_back_as_its_card()
    {
        Assert.Equal(52, Card.All.Distinct().Count());
        Assert.Equal(52, Card.All.Select(c => c.Name).Distinct().Count());
        // A card's Index is its position in Card.All, and both FromIndex and Parse must lead back
        // to the same card.
        for (var i = 0; i < Card.Count; i++)
        {
            var card = Card.All[i];
            Assert.Equal(i, card.Index);
            Assert.Equal(card, Card.FromIndex(i));
            Assert.Equal(card, Card.Parse(card.Name));
        }
    }

    [Fact]
    public void A_name_built_afresh_reads_like_the_cards_own_name()
    {
        foreach (var card in Card.All)
        {
            // Makes a string with the same characters but a different identity, so reading cannot
            // depend on being handed the card's own name object.
            var copy = new string(card.Name.AsSpan());
            Assert.NotSame(card.Name, copy);
            Assert.True(Card.TryParse(copy, out var read));
            Assert.Equal(card, read);
        }
    }

    [Fact]
    public void A_table_wraps_fifteen_piles_and_no_other_number()
    {
        // Only the stock is filled and the other entries stay null. Wrap must treat those as empty
        // piles, which the check on tableau 1 confirms.
        var piles = new TableCard[PileRole.Count][];
        piles[PileRole.Stock.Index] = [Down("ace-of-clubs")];
        var table = Table.Wrap(piles);
        Assert.Equal(1, table.CardCount);
        Assert.Empty(table.Cards(PileRole.Tableau(1)));
        // One pile too few and one too many, on either side of the fifteen that a table needs.
        Assert.Throws<ArgumentException>(() => Table.Wrap(new TableCard[14][]));
        Assert.Throws<ArgumentException>(() => Table.Of(new TableCard[16][]));
    }

    [Fact]
    public void The_deck_runs_aces_then_kings_down_to_twos_each_in_spades_clubs_hearts_diamonds()
    {
        var deck = Card.Deck.Select(c => c.Name).ToList();
        Assert.Equal(52, deck.Distinct().Count());
        // The first five cards show both the suit order and the jump from the last ace to the
        // kings; the last five show the threes ending and the twos closing the deck.
        Assert.Equal(["ace-of-spades", "ace-of-clubs", "ace-of-hearts", "ace-of-diamonds", "king-of-spades"], deck.Take(5));
        Assert.Equal(["three-of-diamonds", "two-of-spades", "two-of-clubs", "two-of-hearts", "two-of-diamonds"], deck.TakeLast(5));
    }

    /// <summary>
    /// Columns are node name, kind, number within the kind, and index over all piles. Tableau n has
    /// index n - 1 and foundation n has index n + 6, so FinalPile4 is 10; the stock is 11 and the
    /// waste places follow from back to front. For the waste, the number is the WastePlace value.
    /// </summary>
    public static TheoryData<string, PileKind, int, int> Piles => new()
    {
        { "Pile1", PileKind.Tableau, 1, 0 },
        { "Pile7", PileKind.Tableau, 7, 6 },
        { "FinalPile1", PileKind.Foundation, 1, 7 },
        { "FinalPile4", PileKind.Foundation, 4, 10 },
        { "DrawPile", PileKind.Stock, 1, 11 },
        { "PullPile", PileKind.Waste, (int)WastePlace.Back, 12 },
        { "PullMid", PileKind.Waste, (int)WastePlace.Middle, 13 },
        { "PullTop", PileKind.Waste, (int)WastePlace.Front, 14 },
    };

    [Theory]
    [MemberData(nameof(Piles))]
    public void Each_pile_node_name_reads_as_its_role_and_back(string name, PileKind kind, int number, int index)
    {
        var role = PileRole.Parse(name);
        Assert.Equal((kind, number, index, name), (role.Kind, role.Number, role.Index, role.NodeName));
        Assert.Equal(role, PileRole.FromIndex(index));
    }

    [Theory]
    [InlineData("Canvas")]
    [InlineData("Pile0")]
    [InlineData("Pile8")]
    [InlineData("FinalPile5")]
    [InlineData("pile1")]
    [InlineData("FinalPile")]
    [InlineData("ace-of-spades")]
    [InlineData(null)]
    public void Any_other_name_is_no_pile(string? name) => Assert.False(PileRole.TryParse(name, out _));

    [Fact]
    public void The_fifteen_roles_are_distinct_and_numbered_in_order()
    {
        Assert.Equal(PileRole.Count, PileRole.All.Distinct().Count());
        Assert.Equal(Enumerable.Range(0, PileRole.Count), PileRole.All.Select(r => r.Index));
        Assert.Equal(7, PileRole.Tableaus.Count);
        Assert.Equal(4, PileRole.Foundations.Count);
        // Pile numbers start at 1, so 8 is just past the last tableau pile and 0 just before the
        // first foundation.
        Assert.Throws<ArgumentOutOfRangeException>(() => PileRole.Tableau(8));
        Assert.Throws<ArgumentOutOfRangeException>(() => PileRole.Foundation(0));
    }

    private static TableCard Up(string name) => new(Card.Parse(name), true);
    private static TableCard Down(string name) => new(Card.Parse(name), false);

    /// <summary>
    /// Shared by the tests below, which is possible only because its operations never change it.
    /// Cards are listed from the bottom of a pile to its top, so index 0 of tableau 1 is the
    /// face-down king and index 2 is the two of spades. The middle waste place and the other
    /// tableau piles are left empty.
    /// </summary>
    private static readonly Table Small = Table.Empty
        .With(PileRole.Tableau(1), [Down("king-of-spades"), Up("ace-of-hearts"), Up("two-of-spades")])
        .With(PileRole.Foundation(1), [Up("king-of-clubs"), Up("queen-of-clubs")])
        .With(PileRole.Stock, [Down("five-of-hearts")])
        .With(PileRole.WasteBack, [Up("six-of-hearts")])
        .With(PileRole.WasteFront, [Up("seven-of-hearts")]);

    [Fact]
    public void A_run_moves_in_order_onto_the_top_of_its_new_pile_and_the_old_table_stays_as_it_was()
    {
        // Kept as text so that a change to the shared table itself would be noticed after the
        // move.
        var before = Small.ToString();
        var after = Small.MoveRun(PileRole.Tableau(1), 1, PileRole.Tableau(2));
        Assert.Equal([Down("king-of-spades")], after.Cards(PileRole.Tableau(1)));
        Assert.Equal([Up("ace-of-hearts"), Up("two-of-spades")], after.Cards(PileRole.Tableau(2)));
        Assert.Equal(before, Small.ToString());
        Assert.Equal(Small.CardCount, after.CardCount);

        // The king was the only face-down tableau card, so turning it clears the flag, although
        // the stock still holds a face-down card.
        var turned = after.Turn(PileRole.Tableau(1), 0, faceUp: true);
        Assert.True(Small.TableauHasFaceDown);
        Assert.False(turned.TableauHasFaceDown);
        Assert.Equal(((PileRole, int)?)(PileRole.Tableau(2), 1), turned.Find(Card.Parse("two-of-spades")));
        Assert.Null(turned.Find(Card.Parse("ace-of-spades")));
    }

    [Fact]
    public void Tables_are_equal_exactly_when_every_pile_holds_the_same_cards_the_same_way_up()
    {
        var same = Table.Of(Small.Cards);
        Assert.Equal(Small, same);
        Assert.Equal(Small.GetHashCode(), same.GetHashCode());
        // Three differences, each enough to make tables unequal: a card turned over, the same
        // cards in another order, and a card moved to another waste place.
        Assert.NotEqual(Small, Small.Turn(PileRole.Stock, 0, faceUp: true));
        Assert.NotEqual(Small, Small.With(PileRole.Tableau(1), [Down("king-of-spades"), Up("two-of-spades"), Up("ace-of-hearts")]));
        Assert.NotEqual(Small, Small.MoveRun(PileRole.WasteBack, 0, PileRole.WasteMiddle));
    }

    [Theory]
    [InlineData("Pile1", 0, false)]     // face down
    [InlineData("Pile1", 1, true)]      // any face-up tableau card, with the cards above it
    [InlineData("Pile1", 2, true)]
    [InlineData("Pile1", 3, false)]     // past the top
    [InlineData("FinalPile1", 1, true)] // a foundation's top card
    [InlineData("FinalPile1", 0, false)]
    [InlineData("PullTop", 0, true)]    // the waste's front card
    [InlineData("PullPile", 0, false)]
    [InlineData("DrawPile", 0, false)]
    public void The_player_takes_face_up_tableau_cards_a_foundations_top_and_the_waste_front(string pile, int index, bool takeable) =>
        Assert.Equal(takeable, Small.CanTake(PileRole.Parse(pile), index));

    [Fact]
    public void A_move_is_judged_on_the_table_by_the_game_type_passed_in()
    {
        // The three of hearts goes alone onto tableau 3, to be moved onto tableau 1, whose top
        // card is the two of spades.
        var table = Small.With(PileRole.Tableau(3), [Up("three-of-hearts")]);
        var nr = GameType.NumberReverse;
        var dr = GameType.DoubleReverse;
        // two of spades on the three of hearts: up in alternate colours, not in one colour
        Assert.True(nr.MayMove(table, PileRole.Tableau(3), 0, PileRole.Tableau(1)));
        // Same move, other rule: the three is one rank higher but of the other colour, which
        // NumberReverse wants and DoubleReverse refuses.
        Assert.False(dr.MayMove(table, PileRole.Tableau(3), 0, PileRole.Tableau(1)));
        // a run of two never goes home
        Assert.False(nr.MayMove(table, PileRole.Tableau(1), 1, PileRole.Foundation(2)));
        // the queen of clubs home on an empty foundation is refused: only kings start one
        Assert.False(nr.MayMove(table, PileRole.Foundation(1), 1, PileRole.Foundation(2)));
        // nor onto an empty tableau pile, which takes an ace only
        Assert.False(nr.MayMove(table, PileRole.Foundation(1), 1, PileRole.Tableau(4)));
        // the face-down king cannot be taken at all
        Assert.False(GameType.ColorReverse.MayMove(table, PileRole.Tableau(1), 0, PileRole.Tableau(4)));
        // The king becomes movable once it is face up and the two cards above it are on tableau 5.
        // MoveRun takes no game type and judges nothing, so it can set up this position freely;
        // ColorReverse then lets the king onto the empty tableau 4.
        Assert.True(GameType.ColorReverse.MayMove(
            table.Turn(PileRole.Tableau(1), 0, true).MoveRun(PileRole.Tableau(1), 1, PileRole.Tableau(5)),
            PileRole.Tableau(1), 0, PileRole.Tableau(4)));
    }
}
