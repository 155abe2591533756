/*
 * Checks the store where card backs and table backgrounds are browsed, bought and chosen, by
 * tapping nodes in a StoreFixture and reading back what is shown and what is stored. An item's key
 * ties the parts together: it names the tapped node and the sprite, and with "-unlocked" added it
 * names the ownership entry. Coins, CardType and Background in the preferences carry a purchase
 * over to the table dealt later. Page turns slide over several frames, so tests call Rest before
 * they judge where a slide ended, while Tick runs a set number of frames to catch it halfway.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Game;

namespace Turnabout.Tests.Game;

public class CustomizeTests
{
    private const string Card = CustomItem.CardType;
    private const string Back = CustomItem.BackgroundType;

    private static CustomItem Item(string key) => CustomCatalog.Find(key)!;

    [Fact]
    public void The_catalogue_has_enough_distinct_priced_items_over_several_pages_of_each_type()
    {
        Assert.True(CustomCatalog.CardBacks.Count >= 8);
        Assert.True(CustomCatalog.Backgrounds.Count >= 6);
        Assert.True(CustomCatalog.Pages(Card).Count > 1 && CustomCatalog.Pages(Back).Count > 1);
        // Both types are joined before counting, so a key shared by a card back and a background
        // fails too. Keys must be unique across types because ownership is stored under the key
        // alone, with no type in the entry's name.
        var all = CustomCatalog.CardBacks.Concat(CustomCatalog.Backgrounds).ToList();
        Assert.Equal(all.Count, all.Select(i => i.Key).Distinct().Count());
        Assert.Equal(all.Count, all.Select(i => i.Name).Distinct().Count());
        Assert.All(all, i => Assert.Equal(CustomCatalog.FreeItems.Contains(i.Key), i.Price == 0));
        Assert.All(all, i => Assert.True(i.Price >= 0));
        // The store's defaults must match the fallbacks of the preference keys. Otherwise a player
        // with nothing stored would be dealt one look while the store marked another as chosen.
        Assert.Equal(CustomCatalog.DefaultCardBack, Keys.CardType.Default);
        Assert.Equal(CustomCatalog.DefaultBackground, Keys.Background.Default);
    }

    [Fact]
    public void First_opening_owns_the_three_free_items_and_shows_the_defaults_chosen()
    {
        var s = new StoreFixture();
        foreach (var free in CustomCatalog.FreeItems) Assert.Equal(1, s.Prefs.GetInt(free + "-unlocked"));
        Assert.Equal("custom-card-selected", s.Sprite("card-back"));
        Assert.Equal("custom-card-unlocked", s.Sprite("card-back-blue"));
        Assert.Equal("custom-card-locked", s.Sprite("card-back-green"));
        Assert.Equal("custom-background-selected", s.Sprite("background"));
        Assert.Equal("custom-background-locked", s.Sprite("background-wood"));
        // The first child of an item's node is active while the item is unowned, so it is off for
        // the chosen back and the owned one and on for a locked one.
        Assert.False(s["card-back-item"].GetChild(0).ActiveSelf);
        Assert.False(s["card-back-blue-item"].GetChild(0).ActiveSelf);
        Assert.True(s["card-back-stars-item"].GetChild(0).ActiveSelf);
        Assert.True(s.IsFront("CardCustomCarousel"));
        Assert.Equal((Card, 1), (s.CP.pageType, s.CP.pageNum));
        Assert.False(s["PreviousButton"].Require<Image>().Enabled);
        Assert.True(s["NextButton"].Require<Image>().Enabled);
    }

    /// <summary>
    /// The rows sit on either side of the price limit. If the price were 100, a wallet of 100 leads
    /// to AreYouSure and one of 99 to NotEnough, so the comparison must include equality.
    /// </summary>
    [Theory]
    [InlineData(0, "AreYouSure")]
    [InlineData(-1, "NotEnough")]
    public void A_locked_item_is_offered_when_the_wallet_holds_its_price_and_refused_with_one_coin_less(int spare, string panel)
    {
        var item = Item("card-back-waves");
        var s = new StoreFixture(coins: item.Price + spare);
        s.Tap(item.Key);
        Assert.True(s.IsFront(panel));
        // Sibling order decides what covers what, later over earlier. The backdrop has to lie
        // directly beneath the panel: any higher and it would cover it, any lower and other nodes
        // could show between them.
        Assert.True(s.IsFront("BlockBackground") == false && s["BlockBackground"].SiblingIndex == s[panel].SiblingIndex - 1);
        Assert.Equal(item.Price + spare, s.Prefs.GetInt("Coins"));
        if (panel == "AreYouSure")
        {
            Assert.Equal(item.Key, s.Sprite("AreYouSurePreview"));
            Assert.Equal(item.Name, s.T.Text("AreYouSurePreviewText"));
        }
        // the other panel stays hidden behind the backdrop, under the scene's own background
        var other = panel == "AreYouSure" ? "NotEnough" : "AreYouSure";
        Assert.True(s[other].SiblingIndex < s["BackgroundImage"].SiblingIndex);
        s.Tap(panel == "AreYouSure" ? "AreYouSureNo" : "NotEnoughClose");
        Assert.True(s["AreYouSure"].SiblingIndex < s["BackgroundImage"].SiblingIndex);
        Assert.True(s["NotEnough"].SiblingIndex < s["BackgroundImage"].SiblingIndex);
        Assert.True(s["BlockBackground"].SiblingIndex < s["BackgroundImage"].SiblingIndex);
        Assert.Equal(item.Price + spare, s.Prefs.GetInt("Coins"));
        Assert.Equal(0, s.Prefs.GetInt(item.Key + "-unlocked"));
    }

    [Fact]
    public void A_purchase_takes_the_price_at_once_and_chooses_the_item_the_old_choice_shows_owned()
    {
        var item = Item("card-back-argyle");
        var s = new StoreFixture(coins: item.Price + 20);
        s.Tap("3Button");
        s.Rest();
        s.Tap(item.Key);
        s.Tap("AreYouSureYes");
        // The stored wallet is checked before the frames that run the counter down, so the payment
        // must not depend on that animation finishing.
        Assert.Equal(20, s.Prefs.GetInt("Coins"));
        Assert.Equal(1, s.Prefs.GetInt(item.Key + "-unlocked"));
        Assert.Equal(item.Key, s.Prefs.GetString("CardType"));
        Assert.Equal("custom-card-selected", s.Sprite(item.Key));
        Assert.Equal("custom-card-unlocked", s.Sprite("card-back"));
        Assert.False(s[item.Key + "-item"].GetChild(0).ActiveSelf);
        Assert.True(s["BlockBackground"].SiblingIndex < s["BackgroundImage"].SiblingIndex);
        // the top bar counts the coins down to the new wallet
        s.Tick(item.Price + 2);
        Assert.Equal("20", s.T.Text("TotalCoins"));

        // tapping the chosen item again changes nothing
        s.Tap(item.Key);
        Assert.Equal((20, item.Key), (s.Prefs.GetInt("Coins"), s.Prefs.GetString("CardType")));
        Assert.True(s["AreYouSure"].SiblingIndex < s["BackgroundImage"].SiblingIndex);
        // an owned item is chosen with a tap, at no charge
        s.Tap("1Button");
        s.Rest();
        s.Tap("card-back-blue");
        Assert.Equal(("card-back-blue", 20), (s.Prefs.GetString("CardType"), s.Prefs.GetInt("Coins")));
        Assert.Equal("custom-card-unlocked", s.Sprite(item.Key));
    }

    [Fact]
    public void A_purchase_confirmed_after_the_wallet_fell_below_the_price_takes_nothing_and_says_coins_are_short()
    {
        var item = Item("background-navy");
        var s = new StoreFixture(coins: item.Price);
        s.Tap("BackgroundButton");
        s.Tap(item.Key);
        Assert.True(s.IsFront("AreYouSure"));
        // The wallet changes while the panel is open, so the check made when it opened no longer
        // holds. Yes has to read the coins again, or the item would be sold for one coin too few.
        s.Prefs.SetInt("Coins", item.Price - 1);
        s.Tap("AreYouSureYes");
        Assert.Equal(item.Price - 1, s.Prefs.GetInt("Coins"));
        Assert.Equal(0, s.Prefs.GetInt(item.Key + "-unlocked"));
        Assert.Equal("background", s.Prefs.GetString("Background", "background"));
        Assert.True(s.IsFront("NotEnough"));
    }

    [Fact]
    public void The_wallet_never_goes_below_nothing()
    {
        var s = new StoreFixture(coins: 30);
        // Starting the routine directly skips the store's price check. Taking 50 from 30 would
        // give -20, and the stored value must stop at 0 before a single tick has run.
        s.CP.StartRoutine(GameMovements.GM.removeCoins(50));
        Assert.Equal(0, s.Prefs.GetInt("Coins"));
        s.Tick(60);
        Assert.Equal("0", s.T.Text("TotalCoins"));
    }

    [Fact]
    public void An_ownership_key_of_the_wrong_kind_reads_as_not_owned()
    {
        var item = Item("card-back-dots");
        // The entry holds the text "1", not the number. Reading it as an integer must count as
        // unowned rather than throw, so with no coins the tap ends at NotEnough and the choice
        // stays the default.
        var s = new StoreFixture(coins: 0, setup: p => p.SetString(item.Key + "-unlocked", "1"));
        Assert.Equal("custom-card-locked", s.Sprite(item.Key));
        s.Tap("2Button");
        s.Rest();
        s.Tap(item.Key);
        Assert.True(s.IsFront("NotEnough"));
        Assert.Equal("card-back", s.Prefs.GetString("CardType", "card-back"));
    }

    /// <summary>
    /// Faces and backs are looked up by name among the same sprites, so a stored face would load
    /// and be drawn on cards that lie face down. The setting is replaced with the default as the
    /// table is built, before the deal, and one log line names the rejected value.
    /// </summary>
    [Theory]
    [InlineData("ace-of-spades")]
    [InlineData("king-of-hearts")]
    public void A_stored_card_back_that_names_a_face_falls_back_to_the_default_at_the_deal(string stored)
    {
        var t = new TableFixture(setup: p => p.SetString("CardType", stored));
        Assert.Equal("card-back", t.Prefs.GetString("CardType"));
        Assert.Single(t.Log.Lines, l => l.Contains(stored));
        t.Dealt();
        // every card but the seven turned up lies face down, showing the back
        Assert.Equal(45, CardNames.Deck.Count(n => CardState.isFaceDown(t[n])));
        Assert.All(t["DrawPile"].Children, c => Assert.Equal("card-back", c.Require<Image>().Sprite!.Name));
    }

    [Fact]
    public void A_bought_back_and_background_are_dealt_on_the_next_game()
    {
        var back = Item("card-back-chevron");
        var cloth = Item("background-maple");
        // The wallet is exactly the sum of both prices, so the second purchase succeeds only if
        // the first took the right amount, and the total must end at 0. Coming from the gameplay
        // scene is what makes BackButton lead back to a table.
        var s = new StoreFixture(coins: back.Price + cloth.Price, from: GameplayScene.Name);
        s.Tap("3Button");
        s.Rest();
        s.Tap(back.Key);
        s.Tap("AreYouSureYes");
        s.Tap("BackgroundButton");
        s.Tap("NextButton");
        s.Tap("NextButton");
        s.Rest();
        s.Tap(cloth.Key);
        s.Tap("AreYouSureYes");
        Assert.Equal(0, s.Prefs.GetInt("Coins"));
        // the store's own backdrop is the chosen table
        Assert.Equal(cloth.Key, s.Sprite("BackgroundImage"));

        s.Tap("BackButton");
        s.Tick(10);
        Assert.Equal(GameplayScene.Name, s.T.Runtime.Scenes.ActiveName);
        s.T.Dealt();
        Assert.Equal(cloth.Key, s.Sprite("BackgroundImage"));
        var faceDown = CardNames.Deck.Select(n => s[n]).Where(CardState.isFaceDown).ToList();
        // 24 cards stay in the stock and pile n hides n - 1 cards, so the piles add 0 + 1 + 2 + 3
        // + 4 + 5 + 6 = 21.
        Assert.Equal(24 + 21, faceDown.Count);
        Assert.All(faceDown, c => Assert.Equal(back.Key, c.Require<Image>().Sprite!.Name));
    }

    // ---- pages -------------------------------------------------------------------

    public static TheoryData<string, int> Turns => new()
    {
        // a step: "n" next, "p" previous, "1".."3" a page button, "<" / ">" a swipe left / right,
        // "B" / "C" the type buttons; each followed by that many frames before the next
        { "n0 n0", 3 },
        { "n1 n1", 3 },
        { "n3 p0", 1 },
        { "3 1", 1 },
        { "3 2", 2 },
        { "n2 <0", 3 },
        { "3 >1", 2 },
        { "n2 >2 <2", 2 },
        { "n1 n1 p1 p1 n1", 2 },
        { "3 1 3 1 2", 2 },
        { "n2 B0 C0", 1 },
        { "3 B1 C1", 1 },
    };

    /// <summary>
    /// The number in a row is the page that must end up in view. For "n2 &gt;2 &lt;2" the store
    /// goes from page 1 to 2, a swipe right takes it back to 1 and a swipe left on to 2, with two
    /// frames after each step, so later turns begin in mid-slide.
    /// </summary>
    [Theory]
    [MemberData(nameof(Turns))]
    public void Quick_page_turns_and_swipes_during_a_slide_come_to_rest_on_the_page_the_buttons_show(string steps, int page)
    {
        var s = new StoreFixture();
        foreach (var step in steps.Split(' '))
        {
            var what = step[0];
            // A step of one character, such as "3", gets 0 frames, so the next step follows at
            // once.
            var frames = step.Length > 1 ? int.Parse(step[1..]) : 0;
            switch (what)
            {
                case 'n': s.Tap("NextButton"); break;
                case 'p': s.Tap("PreviousButton"); break;
                case '<': s.Swipe(-200); break;
                case '>': s.Swipe(200); break;
                case 'B': s.Tap("BackgroundButton"); break;
                case 'C': s.Tap("CardButton"); break;
                default: s.Tap(what + "Button"); break;
            }
            s.Tick(frames);
        }
        s.Rest();
        var type = s.CP.pageType;
        Assert.Equal(page, s.CP.pageNum);
        Assert.Equal(page, s.PressedPageButton());
        Assert.True(s.RestsOn(type, page), $"{type} pages at " + string.Join(" ", s[type + "CustomCarousel"].Children.Select(c => c.LocalPosition.X)));
        var other = type == Card ? Back : Card;
        // The carousel behind must stand on page one. In "3 B1 C1" the cards are still sliding
        // towards page 3 when the type changes, and the switch has to bring them back rather than
        // let the slide go on.
        Assert.True(s.RestsOn(other, 1));
        Assert.Equal(page > 1, s["PreviousButton"].Require<Image>().Enabled);
        Assert.Equal(page < CustomCatalog.Pages(type).Count, s["NextButton"].Require<Image>().Enabled);
    }

    [Fact]
    public void Switching_from_card_backs_on_page_three_to_backgrounds_and_back_shows_page_one_of_each()
    {
        var s = new StoreFixture();
        s.Tap("3Button");
        s.Rest();
        s.Tap("BackgroundButton");
        Assert.True(s.IsFront("BackgroundCustomCarousel"));
        Assert.Equal((Back, 1), (s.CP.pageType, s.CP.pageNum));
        // No Rest comes before this, so a change of type must place the carousel at once instead
        // of sliding it.
        Assert.True(s.RestsOn(Back, 1));
        Assert.Equal(1, s.PressedPageButton());
        Assert.Equal("Background-custom-button-pressed", s.Sprite("BackgroundButton"));
        Assert.Equal("Card-custom-button-notpressed", s.Sprite("CardButton"));
        Assert.False(s["BackgroundButton"].Require<Button>().Enabled);
        s.Tap("2Button");
        s.Rest();
        s.Tap("CardButton");
        Assert.True(s.IsFront("CardCustomCarousel"));
        Assert.Equal((Card, 1), (s.CP.pageType, s.CP.pageNum));
        Assert.True(s.RestsOn(Card, 1));
        Assert.True(s.RestsOn(Back, 1));
        Assert.Equal(1, s.PressedPageButton());
    }

    [Fact]
    public void Arrows_hide_at_the_ends_and_a_swipe_past_the_last_page_or_under_one_unit_does_nothing()
    {
        var s = new StoreFixture();
        s.Swipe(300);
        s.Rest();
        Assert.Equal(1, s.CP.pageNum);
        s.Tap("3Button");
        s.Rest();
        Assert.False(s["NextButton"].Require<Image>().Enabled);
        Assert.False(s["NextButton"].Require<Button>().Enabled);
        Assert.True(s["PreviousButton"].Require<Image>().Enabled);
        s.Swipe(-300);
        s.Rest();
        Assert.Equal(3, s.CP.pageNum);
        Assert.True(s.RestsOn(Card, 3));

        var swipe = s["CarouselArea"].Require<CustomizationPageSwipe>();
        foreach (var dx in new[] { 0.9f, -0.9f })
        {
            swipe.OnDragBegin(default);
            swipe.OnDrag(new PointerEvent(Vector2.Zero, new Vector2(dx, 0), null));
            swipe.OnDragEnd(default);
            Assert.Equal(3, s.CP.pageNum);
        }
        // One whole unit is the smallest drag that counts: 0.9 leaves page 3 in place, while 1 to
        // the right turns back to page 2.
        swipe.OnDragBegin(default);
        swipe.OnDrag(new PointerEvent(Vector2.Zero, new Vector2(1, 0), null));
        swipe.OnDragEnd(default);
        Assert.Equal(2, s.CP.pageNum);
    }

    [Fact]
    public void A_swipe_behind_an_open_panel_turns_no_page()
    {
        var s = new StoreFixture(coins: 0);
        s.Tap("card-back-green");
        Assert.True(s.IsFront("NotEnough"));
        // Page one has a next page, so this swipe would turn to it if the open panel let it
        // through.
        s.Swipe(-300);
        s.Rest();
        Assert.Equal(1, s.CP.pageNum);
    }

    [Fact]
    public void The_shared_row_shows_page_buttons_only_for_pages_the_carousel_in_front_has()
    {
        var s = new StoreFixture();
        // a carousel with one page fewer than the other
        s["Background3"].Destroy();
        s.Tick();
        Assert.True(s["3Button"].ActiveSelf);
        s.Tap("BackgroundButton");
        // Find gives null for 3Button while it is switched off, yet the node still exists: the
        // same name is found again once the cards are back in front.
        Assert.Null(s.T.Runtime.Find("3Button"));
        Assert.Equal(new[] { "1Button", "2Button" }, s["PageButtons"].Children.Where(b => b.ActiveSelf).Select(b => b.Name));
        s.Tap("2Button");
        s.Rest();
        // Page two is now the last, so the arrow's limit has to come from the pages the carousel
        // holds, not from the catalogue's count.
        Assert.False(s["NextButton"].Require<Image>().Enabled);
        s.Tap("CardButton");
        Assert.True(s["3Button"].ActiveSelf);
        s.Tap("3Button");
        s.Rest();
        Assert.True(s.RestsOn(Card, 3));
    }
}
