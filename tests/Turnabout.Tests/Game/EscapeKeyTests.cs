/*
 * Drives the Escape key against a running table and checks which panel it takes down. Each test
 * sets up a table with MenuRig, brings it into some state by taps or menu clicks, then posts
 * EscapeKey.Press to the runtime and ticks a frame so that the key is handled. The results are
 * read from the panels, from PanelStack and from static fields of GameplayFunctions.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Game;

namespace Turnabout.Tests.Game;

public class EscapeKeyTests
{
    /// <summary>Escape as the desktop delivers it: queued, and handled in the next frame.</summary>
    private static void Escape(TableFixture t)
    {
        t.Runtime.Post(EscapeKey.Press);
        t.Tick();
        t.Settle();
    }

    [Fact]
    public void Escape_opens_the_menu_on_a_bare_table_and_closes_it_again()
    {
        var t = MenuRig.Table();
        Escape(t);
        Assert.True(t.Raised(GameMenu.Panel));
        Assert.Equal(Vector3.Zero, t[GameMenu.Panel].LocalPosition);
        // The flag drops while the menu is up and has to be set again once the second press has
        // closed it.
        Assert.False(GameplayFunctions.timergo);
        Escape(t);
        Assert.True(t.Lowered(GameMenu.Panel));
        Assert.False(PanelStack.isBlocked());
        Assert.True(GameplayFunctions.timergo);
    }

    [Theory]
    [InlineData("MenuNewGame", Confirmations.AreYouSureNew)]
    [InlineData("MenuRestart", Confirmations.AreYouSureRestart)]
    [InlineData("MenuHome", Confirmations.AreYouSureHome)]
    [InlineData("MenuReplay", Confirmations.WatchReplayAd)]
    public void Escape_closes_the_confirmation_first_then_the_menu(string button, string confirmation)
    {
        var t = MenuRig.Table();
        GameplayFunctions.coinTotal = 2;
        t.OpenMenu();
        t.Click(button);
        Assert.True(t.Raised(confirmation));

        // One press takes down one panel only, so the menu must still be up after the first.
        Escape(t);
        Assert.True(t.Lowered(confirmation));
        Assert.True(t.Raised(GameMenu.Panel));
        Escape(t);
        Assert.True(t.Lowered(GameMenu.Panel));
        // An unchanged scene and a played count of 0 show that closing the confirmation did not
        // carry out its action.
        Assert.Equal(GameplayScene.Name, t.Runtime.Scenes.ActiveName);
        Assert.Equal(0, t.Played());
    }

    [Fact]
    public void Escape_closes_the_settings_panel()
    {
        var t = MenuRig.Table();
        t.OpenSettings();
        Escape(t);
        Assert.True(t.Lowered(Settings.SettingsPanel));
        Assert.False(PanelStack.isBlocked());
        Assert.True(t.Lowered(GameMenu.Panel));
    }

    [Fact]
    public void Escape_leaves_the_results_panel_of_a_won_game_up()
    {
        var t = MenuRig.Table();
        // 51 cards are home, spades down to the two and the other suits down to the ace, so one
        // tap on the ace of spades wins.
        t.Lay("FinalPile1=" + TableFixture.Run('S', 13, 2) + "; FinalPile2=" + TableFixture.Run('H', 13, 1)
            + "; FinalPile3=" + TableFixture.Run('C', 13, 1) + "; FinalPile4=" + TableFixture.Run('D', 13, 1) + "; Pile1=AS");
        t.Tap(t["ace-of-spades"]);
        Assert.True(t.Raised("GameEndPanel"));
        Escape(t);
        Assert.True(t.Raised("GameEndPanel"));
        Assert.True(t.Lowered(GameMenu.Panel));
        // over the replay offer raised from it, Escape takes the offer down, and the results stay
        t.Click("GameEndReplay");
        Escape(t);
        Assert.True(t.Raised("GameEndPanel"));
    }

    [Fact]
    public void Escape_while_a_card_is_held_does_nothing()
    {
        var t = MenuRig.Table();
        t.Lay("Pile1=5S");
        var p = t.Press(t["five-of-spades"]);
        t.MoveTo(p, p + new Vector2(60, -60));
        // No release follows the press and the move, so the key arrives while the pointer still
        // holds the card.
        t.Runtime.Post(EscapeKey.Press);
        t.Tick();
        Assert.True(t.Lowered(GameMenu.Panel));
        Assert.False(PanelStack.isBlocked());
    }
}
