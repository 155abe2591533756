/*
 * Checks that a deal number fixes the order of the stock, that typed text is either read as a
 * number or refused with a reason, and that the number follows a game through the menu, a restart
 * and a save. DealOrder works out the expected order from DealNumbers.IndexBelow without a table,
 * and the tests compare it with fixed card names or with the deck the table keeps for a restart.
 * The table tests go through static state: the constructor puts an in-memory store into SavedGame
 * before a table is built, and Dispose clears it together with GameSaver.pending.
 */
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Tests.Game;

/// <summary>A number and its deal, and what a player may type for one.</summary>
public class DealNumberValueTests
{
    // The first cards of the stock as laid, fixed for good: a change here changes every deal
    // a player has ever noted down.
    [Theory]
    [InlineData(0, "five-of-clubs four-of-hearts five-of-diamonds")]
    [InlineData(1, "jack-of-spades king-of-clubs eight-of-clubs")]
    [InlineData(48213, "nine-of-clubs nine-of-spades ace-of-diamonds")]
    [InlineData(999_999_999, "nine-of-spades king-of-clubs seven-of-clubs")]
    public void A_number_always_gives_the_same_first_cards(int number, string first)
    {
        Assert.Equal(first, string.Join(' ', DealNumberTests.DealOrder(number).Take(3)));
    }

    /// <summary>
    /// The Arabic-Indic row matters because char.IsDigit accepts those characters: the reader has
    /// to test for '0' to '9'. Nine digits is the longest number taken, so the largest value is
    /// 999999999, which still fits an int.
    /// </summary>
    [Theory]
    [InlineData("48213", true, "")]
    [InlineData("0", true, "")]
    [InlineData("999999999", true, "")]
    [InlineData("", false, "first")]
    [InlineData("12a", false, "Digits only")]
    [InlineData("-5", false, "Digits only")]
    [InlineData(" 5", false, "Digits only")]
    [InlineData("١٢", false, "Digits only")]
    [InlineData("1234567890", false, "At most 9")]
    public void What_is_typed_is_a_number_or_a_clear_refusal(string text, bool ok, string says)
    {
        Assert.Equal(ok, DealNumbers.TryRead(text, out var number, out var refusal));
        if (ok) Assert.Equal(long.Parse(text), number);
        else Assert.Contains(says, refusal, StringComparison.Ordinal);
    }

}

/// <summary>Deals by number on the table: the seed's deal first, one typed in the menu, restarted, saved.</summary>
public class DealNumberTests : IDisposable
{
    private readonly MemoryGameStore store = new();

    public DealNumberTests() => SavedGame.Store = store;

    public void Dispose()
    {
        // Both fields are static, so a store or a pending save left here would reach the table of
        // the next test.
        SavedGame.Store = null;
        GameSaver.pending = null;
    }

    [Fact]
    public void A_seeded_run_deals_its_seed_first_then_drawn_numbers_and_the_menu_shows_them()
    {
        var t = MenuRig.Table(seed: 7);
        Assert.Equal(7, table.DealNumber);
        t.OpenMenu();
        t.Settle();
        Assert.Equal("Deal 7", t.Text("GameMenuDeal"));
        t.Click("MenuNewGame");
        t.Dealt();
        Assert.NotEqual(7, table.DealNumber);
        // A drawn number is expected from 1 up to DrawnBelow - 1, so 0 may be typed but is not
        // expected from a draw.
        Assert.InRange(table.DealNumber!.Value, 1, DealNumbers.DrawnBelow - 1);
    }

    [Fact]
    public void A_deal_typed_in_the_menu_is_dealt_and_anything_but_digits_is_refused()
    {
        var t = MenuRig.Table(seed: 3);
        var order = DealOrder(48213);
        t.OpenMenu();
        t.Settle();
        t.Click("MenuDealNumber");
        Assert.True(DealNumberPanel.isOpen());
        // The x is refused with a note and leaves 48 standing. The next four keys make 482139, and
        // the backspace takes the 9 off again, which leaves 48213.
        foreach (var ch in "48x") DealNumberPanel.key(ch);
        Assert.Contains("not a digit", t.Text("DealNumberPanelNote"));
        Assert.Equal("48_", t.Text("DealNumberPanelDigits"));
        foreach (var ch in "2139") DealNumberPanel.key(ch);
        DealNumberPanel.key('\b');
        Assert.Equal("48213_", t.Text("DealNumberPanelDigits"));
        DealNumberPanel.key('\n');
        t.Dealt();
        Assert.False(DealNumberPanel.isOpen());
        Assert.Equal(48213, table.DealNumber);
        Assert.Equal(order, GPF.RestartDeck);
        // the game left was counted as played
        Assert.Equal(1, t.Played());

        // a restart keeps the number and the deal
        t.OpenMenu();
        t.Settle();
        t.Click("MenuRestart");
        t.Dealt();
        Assert.Equal(48213, table.DealNumber);
        Assert.Equal(order, GPF.RestartDeck);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void An_empty_number_is_refused_and_cancel_leaves_the_game_as_it_was()
    {
        var t = MenuRig.Table(seed: 3);
        t.OpenMenu();
        t.Settle();
        t.Click("MenuDealNumber");
        DealNumberPanel.key('\n');
        Assert.True(DealNumberPanel.isOpen());
        Assert.Contains("first", t.Text("DealNumberPanelNote"));
        DealNumberPanel.key('5');
        t.Click("DealNumberPanelBack");
        Assert.False(DealNumberPanel.isOpen());
        // A closed panel reports the key as not taken, so typing after Back cannot add to the
        // number.
        Assert.False(DealNumberPanel.key('6'));
        Assert.Equal(3, table.DealNumber);
        // the next new game is a drawn one, not the number half typed
        t.Click("MenuNewGame");
        t.Dealt();
        Assert.NotEqual(5, table.DealNumber);
    }

    [Fact]
    public void The_number_is_saved_with_the_game_and_a_save_without_one_still_loads()
    {
        var t = new TableFixture(seed: 7).Dealt();
        t.TapStock();
        Assert.Contains("\"deal\":7", store.Text);
        var saved = store.Text!;

        // The second round loads the same save with its deal field cut out, so the number must
        // come back as null while the game still resumes without a fault.
        foreach (var text in new[] { saved, saved.Replace("\"deal\":7,", "") })
        {
            // The scene is not loaded yet because GameSaver.pending must be set first for the load
            // to resume it. Seed 99 differs from the saved 7, so a 7 on the table can come from
            // the save alone.
            var again = new TableFixture(seed: 99, load: false);
            store.Text = text;
            GameSaver.pending = GameSaver.resumable();
            Assert.NotNull(GameSaver.pending);
            again.Runtime.Scenes.Load(GameplayScene.Name);
            again.Run(1);
            again.Settle();
            Assert.True(GameSaver.resumed);
            Assert.Equal(text == saved ? 7 : null, table.DealNumber);
            Assert.Empty(again.Runtime.Faults);
        }
    }

    /// <summary>
    /// Picks an index below the number of cards left, 52 at first, then 51 and so on, and removes
    /// that card, which moves the later ones down a place. The result therefore depends on the
    /// order of CardNames.Deck as much as on the number.
    /// </summary>
    public static List<string> DealOrder(int number)
    {
        var deck = CardNames.Deck.ToList();
        var order = new List<string>();
        var below = DealNumbers.IndexBelow(number);
        while (deck.Count > 0)
        {
            var i = below(deck.Count);
            order.Add(deck[i]);
            deck.RemoveAt(i);
        }
        return order;
    }
}
