/*
 * Checks the notice that says no win is left after a move, and the settings switches that go with
 * it. Table lays out a lost or a winnable position with the notice on or off, a tap on the stock
 * makes the move, and Answer waits for the search and gives the notice frames to react. The order
 * matters: the search has to start in a frame before it can be waited for, and its result shows
 * only in a later one.
 */
using Turnabout.Game;
using static Turnabout.Tests.Game.TableFixture;

namespace Turnabout.Tests.Game;

public class WinLeftNoticeTests
{
    // the spades are locked for good under their queen (no red jack left to take it), while the
    // two hearts in the stock still go home: moves are left, a win is not
    private static readonly string Lost =
        $"Pile1=_KS QS; Pile2=_JS TS; Pile3=_9S 8S; Pile4=_7S 6S; Pile5=_5S 4S; Pile6=_3S 2S; Pile7=AS; " +
        $"FinalPile1={Run('C', 13, 1)}; FinalPile2={Run('H', 13, 3)}; FinalPile3={Run('D', 13, 1)}; DrawPile=2H AH";

    // the same hearts, with the spades free to go home in order
    private static readonly string Winnable =
        $"Pile1=AS; Pile2=2S; Pile3=3S; Pile4={Run('S', 13, 4)}; " +
        $"FinalPile1={Run('C', 13, 1)}; FinalPile2={Run('H', 13, 3)}; FinalPile3={Run('D', 13, 1)}; DrawPile=2H AH";

    private static (TableFixture Table, WinLeftNotice Notice) Table(string layout, bool on)
    {
        // Both layouts name all 52 cards, so the stock holds just the two hearts.
        var t = new TableFixture(setup: p => p.SetInt("WinLeftNotice", on ? 1 : 0)).Dealt().Lay(layout);
        return (t, t["Canvas"].Require<WinLeftNotice>());
    }

    private static void Answer(TableFixture t, WinLeftNotice notice)
    {
        t.Tick();
        // With the notice switched off no search exists and searching is null, so there is nothing
        // to wait for.
        notice.searching?.Wait();
        t.Tick(2);
    }

    [Theory]
    [InlineData("lost, asked for", true, true)]
    [InlineData("lost, not asked for", false, false)]
    [InlineData("winnable, asked for", true, false)]
    public void After_a_move_the_table_says_once_when_no_win_is_left(string kind, bool on, bool said)
    {
        // The first word of the label picks the layout, so a new case has to begin with "lost" to
        // get the lost table.
        var (t, notice) = Table(kind.StartsWith("lost") ? Lost : Winnable, on);
        t.TapStock();
        Answer(t, notice);
        Assert.Equal(said, notice.showing);
        Assert.Equal(said, t.Runtime.Find(WinLeftNotice.NoticeName) != null);
        if (!on) Assert.Null(notice.searching);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void Said_once_a_move_later_it_keeps_quiet_and_its_undo_takes_the_move_back()
    {
        var (t, notice) = Table(Lost, on: true);
        t.TapStock();
        Answer(t, notice);
        Assert.True(notice.showing);
        Assert.Contains("No win left", t.Log.Lines);

        // still lost after the next move: nothing new to say
        t.TapStock();
        Answer(t, notice);
        Assert.False(notice.showing);
        Assert.Single(t.Log.Lines, l => l == "No win left");

        t.TapStock();
        Answer(t, notice);
        // Taken before the next move, so that the notice's own undo button has to bring the
        // history back to this count.
        var before = Undo.count;
        Assert.False(notice.showing);
        t.Prefs.SetInt("WinLeftNotice", 0);
        // This frame lets the notice see the preference off; set back to 1 without it, the change
        // would pass unseen.
        t.Tick();
        t.Prefs.SetInt("WinLeftNotice", 1);
        // switched off and on: a new watch speaks again
        t.TapStock();
        Answer(t, notice);
        Assert.True(notice.showing);
        t.Tap(t["NoWinUndo"]);
        Assert.Equal(before, Undo.count);
        Assert.False(notice.showing);
    }

    [Fact]
    public void The_settings_offer_both_switches_in_their_own_panel()
    {
        var t = new TableFixture().Dealt();
        Settings.openSettings();
        t.Settle();
        t.Tap(t["SettingsDeals"]);
        Assert.True(DealsPanel.isOpen());
        t.Tap(t["WinLeftRow"]);
        Assert.Equal(1, t.Prefs.GetInt("WinLeftNotice"));
        t.Tap(t["WinnableDealsRow"]);
        Assert.True(WinnableDeals.on);
        t.Tap(t["WinnableDealsRow"]);
        Assert.False(WinnableDeals.on);
        // The key press is handled in the next frame and closes only the inner panel, so the
        // settings panel stays raised.
        t.Runtime.Post(EscapeKey.Press);
        t.Tick();
        Assert.False(DealsPanel.isOpen());
        Assert.True(t.Raised(Settings.SettingsPanel));
    }
}
