/*
 * Tests the coin store and the store of card backs in their real scenes, driven through
 * StoreFixture or, where a chain of scenes is loaded first, through TableFixture. Input comes from
 * pointer taps or from direct calls to StoreKeys, and then enough frames pass for slides, falling
 * coins or the loading screen. Results are read from node positions, sibling order, stored coins
 * and the active scene. A panel is open when it is the last child of its parent and closed when it
 * lies behind the background image.
 */
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Game;

namespace Turnabout.Tests.Game;

public class StoreSceneTests
{
    /// <summary>
    /// The template has the same name but does not lie under this panel, so only the coins made
    /// from it are counted.
    /// </summary>
    private static List<Node> Coins(StoreFixture s) =>
        s["BackgroundPanel"].Children.Where(c => c.Name == "DropCoin").ToList();

    [Fact]
    public void Coins_are_made_every_quarter_second_fall_spinning_and_go_below_the_bottom_edge()
    {
        var s = new StoreFixture(scene: StoreScene.Name);
        var template = s["DropCoin"];
        var made = Coins(s);
        Assert.Single(made);
        // Being the first child puts the coin behind everything else in the panel.
        Assert.Same(made[0], s["BackgroundPanel"].GetChild(0));
        var area = StoreScene.DropArea;
        Assert.InRange(made[0].WorldPosition.Y, area.Y - 40, area.Y);
        var x = made[0].WorldPosition.X;
        Assert.InRange(x, -area.X / 2, area.X);

        // Ranges are used because the number of coins depends on which frame each one falls due
        // in. The sideways position must stay the same to three decimals while the coin falls.
        s.Tick(30);
        Assert.InRange(Coins(s).Count, 2, 3);
        Assert.True(made[0].WorldPosition.Y < area.Y - 400);
        Assert.Equal(x, made[0].WorldPosition.X, 3);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, made[0].LocalRotation);

        // a little over a second from the top to below the bottom edge; the template never moves
        s.Tick(60);
        Assert.True(made[0].IsDestroyed);
        Assert.InRange(Coins(s).Count, 4, 7);
        Assert.Equal(Layout.CanvasHeight * 2, template.LocalPosition.Y);
    }

    [Fact]
    public void The_extra_coins_button_pays_50_and_then_counts_the_hour_down_in_place_of_its_caption()
    {
        var s = new StoreFixture(coins: 5, scene: StoreScene.Name);
        s.Tick();
        // The ad service reports to whatever stands in Videos, so the button's own component must
        // be registered there for a watched video to be paid.
        Assert.Same(s["ExtraCoinsButton"].Require<ExtraCoinsAd>(), s.T.Ads.Videos);
        Assert.True(s["ExtraCoinsCaption"].Require<Label>().Enabled);
        // no video loaded: the coins come at once
        s.Tap("ExtraCoinsButton");
        s.Tick(60);
        Assert.Equal(55, s.Prefs.GetInt("Coins"));
        // the countdown is the button's first child; its caption gives way to it
        var button = s["ExtraCoinsButton"];
        Assert.Equal("ExtraCoinsTime", button.GetChild(0).Name);
        Assert.True(button.GetChild(0).Require<Label>().Enabled);
        Assert.Equal("60:00", s.T.Text("ExtraCoinsTime"));
        Assert.False(s["ExtraCoinsCaption"].Require<Label>().Enabled);
        // The button stays switched off during the countdown, so a second tap cannot pay again.
        Assert.False(button.Require<Button>().Interactable);
    }

    /// <summary>
    /// The scenes in the first column are loaded in order, separated by spaces. The third row shows
    /// that coming back from the coin store does not make it the place to return to: back still
    /// leads to the table. With no scene before it, the store of backs leads home.
    /// </summary>
    [Theory]
    [InlineData("Gameplay Customize", "BackButton", "Gameplay")]
    [InlineData("Gameplay Customize Store", "StoreBackButton", "Customize")]
    [InlineData("Gameplay Customize Store Customize", "BackButton", "Gameplay")]
    [InlineData("Gameplay Store", "StoreBackButton", "Gameplay")]
    [InlineData("Customize", "BackButton", "Home")]
    [InlineData("Home Store", "StoreBackButton", "Home")]
    public void Back_leads_to_where_the_player_came_from(string loads, string button, string to)
    {
        var t = new TableFixture(load: false);
        foreach (var scene in loads.Split(' ')) t.Runtime.Scenes.Load(scene);
        t.Tick();
        var p = TableFixture.CentreOf(t[button]);
        t.Runtime.Pointer.Move(p);
        t.Runtime.Pointer.Press(p);
        t.Runtime.Pointer.Release(p);
        // One frame after the tap the loading screen must already be in front; the scene itself
        // may take up to ten frames more.
        t.Tick();
        // behind the loading screen with its turning card
        Assert.Same(t["LoadingScreen"], t["LoadingScreen"].Parent!.LastChild);
        t.Tick(10);
        Assert.Equal(to, t.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void Get_coins_in_the_store_of_backs_opens_the_coin_store()
    {
        var s = new StoreFixture();
        s.Tap("StoreButton");
        s.Tick(10);
        Assert.Equal(StoreScene.Name, s.T.Runtime.Scenes.ActiveName);
        Assert.Empty(s.T.Runtime.Faults);
    }
}

public class StoreKeysTests
{
    [Fact]
    public void Arrow_keys_turn_the_pages_as_far_as_the_arrows_go_and_not_behind_a_panel()
    {
        var s = new StoreFixture();
        // Page 1 is the first, so this turn does nothing. Of the three turns that follow only two
        // count, as page 3 is the last.
        StoreKeys.turn(-1);
        Assert.Equal(1, s.CP.pageNum);
        StoreKeys.turn(1);
        StoreKeys.turn(1);
        StoreKeys.turn(1);
        // Positions are compared exactly, so the slides must have ended first.
        s.Rest();
        Assert.Equal(3, s.CP.pageNum);
        Assert.True(s.RestsOn(CustomItem.CardType, 3));
        Assert.Equal(3, s.PressedPageButton());

        // Without coins the tap opens the panel that refuses the purchase, and while it is in
        // front the keys must not turn the pages behind it.
        s.Tap("card-back-stars");
        Assert.True(s.IsFront("NotEnough"));
        StoreKeys.turn(-1);
        Assert.Equal(3, s.CP.pageNum);
    }

    [Fact]
    public void Escape_closes_the_offer_first_then_goes_back()
    {
        // With 500 coins the tap brings up the question and not the refusal. Starting from the
        // table gives the second escape a scene to return to.
        var s = new StoreFixture(coins: 500, from: GameplayScene.Name);
        s.Tap("card-back-green");
        Assert.True(s.IsFront("AreYouSure"));
        StoreKeys.escape();
        Assert.True(s["AreYouSure"].SiblingIndex < s["BackgroundImage"].SiblingIndex);
        Assert.True(s["BlockBackground"].SiblingIndex < s["BackgroundImage"].SiblingIndex);
        // Unchanged coins show that escape closed the offer without buying.
        Assert.Equal(500, s.Prefs.GetInt("Coins"));
        Assert.Equal(CustomizeScene.Name, s.T.Runtime.Scenes.ActiveName);
        StoreKeys.escape();
        s.Tick(10);
        Assert.Equal(GameplayScene.Name, s.T.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void Escape_in_the_coin_store_goes_back_and_the_arrow_keys_do_nothing_there()
    {
        var s = new StoreFixture(scene: StoreScene.Name, from: CustomizeScene.Name);
        // The coin store has no pages to turn. The call must pass without an error and leave
        // escape working.
        StoreKeys.turn(1);
        StoreKeys.escape();
        s.Tick(10);
        Assert.Equal(CustomizeScene.Name, s.T.Runtime.Scenes.ActiveName);
        Assert.Empty(s.T.Runtime.Faults);
    }
}
