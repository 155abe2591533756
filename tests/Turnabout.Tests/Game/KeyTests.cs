/*
 * Checks the keyboard commands, the focus ring and the panels that keys open or close. No key
 * press is imitated: the tests post the command methods to the runtime, let a frame run them, and
 * compare the table, the focus and the sibling order of the panels. Focus, score, moves and the
 * clock are static and outlive a scene, so the tests that read them build a new fixture first.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;
using static Turnabout.Tests.Game.TableFixture;

namespace Turnabout.Tests.Game;

public class KeyTests
{
    /// <summary>
    /// In a layout a leading underscore lays a card face down, and the last card named lies on top,
    /// so DrawPile=_8D _7S gives the seven first.
    /// </summary>
    private static TableFixture Table(string layout) => new TableFixture().Dealt().Lay(layout);

    /// <summary>A key as the host hands it over: posted, and run at the start of the next frame.</summary>
    private static void Key(TableFixture t, Action command)
    {
        // The posted command has no effect until the Tick. Settle then lets flying cards land, so
        // that a snapshot taken afterwards compares cards at rest.
        t.Runtime.Post(command);
        t.Tick();
        t.Settle();
    }

    [Fact]
    public void Undo_redo_and_draw_keys_act_as_their_taps()
    {
        var t = Table("DrawPile=_8D _7S; Pile1=_9D 5S; Pile2=4H");
        var start = t.Snapshot();
        Key(t, KeyCommands.draw);
        Assert.Equal(CardName("7S"), t["PullTop"].LastChild!.Name);
        Key(t, KeyCommands.undo);
        // The whole table is compared and not just the drawn card, so a stock left in another
        // order or a card left face up would also fail.
        AssertSame(start, t.Snapshot());
        Key(t, KeyCommands.redo);
        Assert.Equal(CardName("7S"), t["PullTop"].LastChild!.Name);
        // Draw, undo and redo together leave one move; counting each key as a move would give 3.
        Assert.Equal(1, moves);
        Assert.Single(History());
    }

    [Fact]
    public void Keys_reach_nothing_under_an_open_panel()
    {
        var t = Table("DrawPile=_8D _7S; Pile1=5S; Pile2=4H");
        // Lays the five on the four, so that undo has something to take back; with no history the
        // undo key would change nothing even if it got through.
        t.Tap(t[CardName("5S")]);
        GameMenu.openMenu();
        t.Settle();
        var before = t.Snapshot();
        Key(t, KeyCommands.draw);
        Key(t, KeyCommands.undo);
        AssertSame(before, t.Snapshot());
        Assert.Single(History());
    }

    [Fact]
    public void New_game_deals_at_once_with_nothing_at_stake_and_asks_first_when_coins_are()
    {
        var t = Table("Pile1=5S; Pile2=4H");
        var canvas = t["Canvas"];
        Key(t, KeyCommands.newGame);
        // A new scene builds a new canvas, so a different reference proves the deal, and the same
        // reference further down proves that the old table still stands.
        Assert.NotSame(canvas, t["Canvas"]);

        // The foundation runs from the king down to the six of spades, so a tap sends the five
        // there and earns the one coin that puts something at stake.
        t.Dealt().Lay("Pile1=_9D 5S; FinalPile1=" + Run('S', 13, 6));
        t.Tap(t[CardName("5S")]);
        Assert.Equal(1, coinTotal);
        canvas = t["Canvas"];
        Key(t, KeyCommands.newGame);
        Assert.Same(canvas, t["Canvas"]);
        var confirm = t[Confirmations.AreYouSureNew];
        Assert.Equal(confirm, confirm.Parent!.LastChild);
    }

    [Fact]
    public void Tab_walks_the_playable_cards_the_stock_and_the_buttons_and_enter_plays_the_focused_card()
    {
        var t = Table("DrawPile=_8D; Pile1=5S; Pile3=4H");
        Key(t, () => KeyFocus.next());
        var seen = new List<string>();
        // Ends when a name comes round again, when nothing has the focus, or after 12 steps, so a
        // broken order cannot hang the test.
        for (var i = 0; i < 12 && KeyFocus.current is { } n && !seen.Contains(n.Name); i++)
        {
            seen.Add(n.Name);
            Key(t, () => KeyFocus.next());
        }
        Assert.Contains("DrawPile", seen);
        Assert.Contains(CardName("5S"), seen);
        Assert.Contains(CardName("4H"), seen);
        Assert.Contains("MenuButton", seen);
        // a face-down card or a hidden button is never focused
        Assert.DoesNotContain(CardName("8D"), seen);
        Assert.DoesNotContain("UndoButton", seen);

        while (KeyFocus.current?.Name != CardName("5S")) Key(t, () => KeyFocus.next());
        Assert.True(KeyFocus.ring!.ActiveInHierarchy);
        Key(t, KeyFocus.activate);
        // The red four lies below and the black five on it: number order on the piles runs upwards
        // in this game type.
        Assert.Equal(new[] { CardName("4H"), CardName("5S") }, t.Pile("Pile3"));
        // One move in all, so walking the focus round the table has not counted as play.
        Assert.Equal((3, 1), (score, moves));
    }

    [Theory]
    [InlineData("a quick click")]
    [InlineData("a new screen")]
    public void The_ring_goes_with_the_mouse_and_with_the_screen_it_was_shown_on(string what)
    {
        var t = Table("Pile1=5S; Pile3=4H");
        Key(t, () => KeyFocus.next());
        Assert.NotNull(KeyFocus.current);
        if (what == "a quick click")
        {
            // pressed and let go within one frame, on bare felt
            var felt = new Vector2(-800, -300);
            // Press and release both come before the next Tick, so code that only looked at
            // whether the button is held during a frame would miss the click.
            t.Runtime.Pointer.Press(felt);
            t.Runtime.Pointer.Release(felt);
        }
        else t.Runtime.Scenes.Load(GameplayScene.Name);
        t.Tick(2);
        // The focused node is kept in a static, so unless the load clears it, it would go on
        // pointing into the scene that is gone.
        Assert.Null(KeyFocus.current);
        Assert.False(KeyFocus.ring!.ActiveInHierarchy);
    }

    [Fact]
    public void Arrows_move_to_the_nearest_in_their_direction_and_the_ring_follows_the_run()
    {
        var t = Table("Pile1=5S; Pile2=9D 8C; Pile3=4H");
        var five = t[CardName("5S")];
        while (KeyFocus.current != five) Key(t, () => KeyFocus.next());
        // The nine on Pile2 and the four on Pile3 both lie to the right of the five; the nearer
        // one must win.
        Key(t, () => KeyFocus.move(Vector2.UnitX));
        Assert.Equal(t[CardName("9D")], KeyFocus.current);
        // the ring takes in the card above the nine, which would move with it
        var ring = KeyFocus.ring!;
        // Y grows upwards, so the smallest Y among the ring's edges is its bottom.
        var bottom = ring.Children.Min(e => e.WorldPosition.Y);
        // A card's position is its centre, so half a height below the eight is that card's lower
        // edge. A ring drawn round the nine alone would end above it.
        Assert.True(bottom < t[CardName("8C")].WorldPosition.Y - Layout.CardHeight / 2, $"ring bottom {bottom}");
        Key(t, () => KeyFocus.move(-Vector2.UnitY));
        Assert.Equal(t[CardName("8C")], KeyFocus.current);
        Key(t, () => KeyFocus.move(Vector2.UnitY));
        Assert.Equal(t[CardName("9D")], KeyFocus.current);
        Key(t, () => KeyFocus.move(-Vector2.UnitX));
        Assert.Equal(five, KeyFocus.current);
    }

    [Fact]
    public void A_press_of_the_mouse_hides_the_ring()
    {
        var t = Table("Pile1=5S; Pile3=4H");
        Key(t, () => KeyFocus.next());
        Assert.NotNull(KeyFocus.current);
        // The press lands on a playable card this time and not on bare felt, and the focus must go
        // all the same.
        t.Press(t[CardName("4H")]);
        Assert.Null(KeyFocus.current);
    }

    [Fact]
    public void Every_binding_is_listed_for_the_player()
    {
        var keys = string.Join(' ', KeyCommands.Bindings.Select(b => b.Keys));
        foreach (var k in new[] { "Ctrl+Z", "Ctrl+Shift+Z", "Ctrl+Y", "Space", "D", "N", "F2", "H", "Tab", "Enter", "F11", "F1", "Esc" })
            Assert.Contains(k, keys);
    }
}

public class KeysPanelTests
{
    [Fact]
    public void The_settings_panel_opens_the_keys_panel_over_itself_and_Escape_closes_it_first()
    {
        var t = new TableFixture().Dealt();
        Settings.openSettings();
        t.Settle();
        t.Tap(t["SettingsKeys"]);
        Assert.True(KeysPanel.isOpen());
        // every binding is written out on it
        Assert.Equal(KeyCommands.Bindings.Count, t["KeysDialog"].Children.Count(c => c.Name.StartsWith("KeysKey", StringComparison.Ordinal)));
        // The labels are numbered from 0, so this is the first one.
        Assert.Equal("Ctrl+Z", t.Text("KeysKey0"));

        // One Escape takes away one panel: the keys panel goes, and the settings beneath it must
        // still be up as the last sibling.
        t.Runtime.Post(EscapeKey.Press);
        t.Tick();
        Assert.False(KeysPanel.isOpen());
        Assert.Equal(t[Settings.SettingsPanel], t[Settings.SettingsPanel].Parent!.LastChild);

        t.Tap(t["SettingsKeys"]);
        t.Tap(t["KeysClose"]);
        Assert.False(KeysPanel.isOpen());
        Assert.Empty(t.Runtime.Faults);
    }
}

public class DirectionsKeyTests
{
    [Fact]
    public void F1_on_the_home_page_shows_the_directions_of_the_type_chosen_even_when_they_are_turned_off()
    {
        // With the type's Directions preference at 0 the page starts that game without showing its
        // directions first; the key has to show them regardless.
        var t = new TableFixture(setup: p =>
        {
            p.SetString("GameType", Keys.ColorReverse);
            p.SetInt(Keys.ColorReverse + "Directions", 0);
        }, load: false);
        t.Runtime.Scenes.Load(HomeScene.Name);
        // Waits out the entrance, so the key is tried on a page at rest.
        t.Run(3);
        t.Runtime.Post(KeyCommands.directions);
        t.Tick();
        var panel = t[Keys.ColorReverse + "Instructions"];
        Assert.Equal(panel, panel.Parent!.LastChild);
        Assert.True(PanelStack.isBlocked());
        Assert.Equal(HomeScene.Name, t.Runtime.Scenes.ActiveName);
        // a second press with the panel up changes nothing
        t.Runtime.Post(KeyCommands.directions);
        t.Tick();
        Assert.Equal(panel, panel.Parent!.LastChild);
        Assert.Empty(t.Runtime.Faults);
    }

    [Theory]
    [InlineData(Keys.NumberReverse, "Escape")]
    [InlineData(Keys.DoubleReverse, "Back")]
    public void F1_on_the_table_shows_the_rules_of_the_game_played_over_it_with_the_clock_paused(string type, string closeBy)
    {
        // The type is stored before the table is dealt, so both the game and the directions shown
        // over it follow it.
        var t = new TableFixture(setup: p => p.SetString("GameType", type)).Dealt();
        // The clock stands still until the first move, and drawing from the stock is one; without
        // it there would be nothing to pause.
        t.TapStock();
        Assert.True(GameplayFunctions.timergo);
        var before = t.Snapshot();
        t.Runtime.Post(KeyCommands.directions);
        t.Tick();
        Assert.True(TableDirections.isOpen());
        Assert.True(PanelStack.isBlocked());
        Assert.Equal(DirectionsText.Title(type), t.Text(TableDirections.Name + "Title"));
        var clock = GameplayFunctions.timer;
        t.Run(3);
        // a pause lets the second being waited out count, and no more
        Assert.True(GameplayFunctions.timer <= clock + 1, $"the clock ran on under the directions: {clock} -> {GameplayFunctions.timer}");
        // Read again after the pause, because the second that was being waited out may have
        // counted meanwhile and would otherwise pass for the clock going on.
        clock = GameplayFunctions.timer;

        if (closeBy == "Escape") t.Runtime.Post(EscapeKey.Press);
        else t.Tap(t[TableDirections.Name + "Back"]);
        t.Tick();
        Assert.False(TableDirections.isOpen());
        Assert.False(PanelStack.isBlocked());
        t.Run(2);
        Assert.True(GameplayFunctions.timer > clock, "the clock did not go on");
        // The snapshot dates from before the directions opened, so neither showing them nor
        // closing them may have touched a card.
        AssertSame(before, t.Snapshot());
    }

    [Fact]
    public void F1_under_an_open_panel_leaves_the_panel_on_top()
    {
        var t = new TableFixture().Dealt();
        GameMenu.openMenu();
        t.Settle();
        t.Runtime.Post(KeyCommands.directions);
        t.Tick();
        Assert.False(TableDirections.isOpen());
        // Raised looks for the last sibling, so directions slipped in above the menu would fail
        // here even if they did not report themselves open.
        Assert.True(t.Raised(GameMenu.Panel));
    }
}
