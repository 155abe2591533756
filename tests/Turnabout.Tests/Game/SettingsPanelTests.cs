/*
 * Checks the settings panel from the tap on a row through the stored preference to the effect on
 * the table. Some tests store settings before the table is built, others click the rows mid-game,
 * and Shown reads back the toggles by their sprites. WithSetting prepares a game with one setting
 * just changed, so a test can look at the very next action. The mirror and the turn are checked by
 * comparing the places of the nodes before and after.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Tests.Game;

public class SettingsPanelTests
{
    /// <summary>
    /// The order matters: Shown returns its answers in this order, and the expected arrays below
    /// are written to match.
    /// </summary>
    private static readonly string[] Toggles =
        { "DrawOnOff", "LeftOnOff", "ReverseOnOff", "AnimationOnOff", "SoundsOnOff", "MuteOnOff", "VibrateOnOff" };

    /// <summary>
    /// A toggle that is on appears by name and one that is off as a dash, so a failed comparison
    /// shows which toggle is wrong.
    /// </summary>
    private static string[] Shown(TableFixture t) => Toggles.Select(n => t.SpriteOf(n) == "settings-on" ? n : "-").ToArray();

    /// <summary>
    /// An empty store must still give usable defaults, and those of animation and vibration are on.
    /// </summary>
    [Fact]
    public void A_fresh_store_shows_animations_and_vibration_on_and_the_rest_off()
    {
        var t = MenuRig.Table();
        Assert.Equal(new[] { "-", "-", "-", "AnimationOnOff", "-", "-", "VibrateOnOff" }, Shown(t));
        Assert.Equal(Quaternion.Identity, t["BackgroundPanel"].LocalRotation);
    }

    /// <summary>
    /// The values are in the store before the table is built, and no row is clicked. Sounds and
    /// Mute store 1 when silenced, so their toggles are on then, while Animation and Vibrate store
    /// 0 to switch off.
    /// </summary>
    [Fact]
    public void Stored_settings_are_on_the_table_and_the_toggles_from_the_first_frame()
    {
        var t = new TableFixture(setup: p =>
        {
            p.SetString("View", "Left");
            p.SetInt("FullReverse", 1);
            p.SetInt("Draw", 3);
            p.SetInt("Animation", 0);
            p.SetInt("MuteSounds", 1);
            p.SetInt("Mute", 1);
            p.SetInt("Vibrate", 0);
        });
        Assert.Equal(new[] { "DrawOnOff", "LeftOnOff", "ReverseOnOff", "-", "SoundsOnOff", "MuteOnOff", "-" }, Shown(t));
        Assert.Equal(Layout.Column(0) * -1, t["DrawPile"].LocalPosition.X);
        // A half turn about the Z axis: the sine of 90 degrees is 1 and the cosine is 0.
        Assert.Equal(new Quaternion(0, 0, 1, 0), t["BackgroundPanel"].LocalRotation);
        Assert.True(t["TopBar"].Require<AudioSource>().Mute);
        Assert.Equal("settings-on", t.SpriteOf("MuteButton"));
        // mirrored to the right, then turned with the table: the stock lies at the bottom left
        Assert.True(t["DrawPile"].WorldPosition.X < 0 && t["DrawPile"].WorldPosition.Y < 0);
    }

    /// <summary>Every node's local place and turn.</summary>
    private static Dictionary<Node, (Vector3, Quaternion)> Places(TableFixture t) =>
        t.Runtime.Scenes.ActiveRoot!.SelfAndDescendants().ToDictionary(n => n, n => (n.LocalPosition, n.LocalRotation));

    [Fact]
    public void The_mirror_and_the_turn_each_move_what_they_name_and_twice_restore_every_node()
    {
        var t = MenuRig.Table();
        t.TapStock();
        t.OpenSettings();
        // Taken with the settings panel already open, so that opening it is not mistaken for an
        // effect of the toggles.
        var before = Places(t);

        t.Click("LeftRow");
        // Names the nodes whose place or turn changed, sorted so that they can be compared with an
        // expected list.
        var mirrored = Places(t).Where(kv => kv.Value != before[kv.Key]).Select(kv => kv.Key.Name).OrderBy(n => n);
        // a node on the middle line stays where it is
        Assert.Equal(ViewLayout.MirroredNodes.Where(n => before[t[n]].Item1.X != 0).OrderBy(n => n), mirrored);
        // To mirror means to flip the sign of the local X, as this pile shows.
        Assert.Equal(-before[t["PullTop"]].Item1.X, t["PullTop"].LocalPosition.X);

        // The mirror is taken back before the turn, so the second comparison sees the turn alone.
        t.Click("LeftRow");
        t.Click("ReverseRow");
        var turned = Places(t).Where(kv => kv.Value != before[kv.Key]).Select(kv => kv.Key.Name).OrderBy(n => n);
        // the table itself is placed anew so that, turned, it fills the same room below the top bar
        Assert.Equal(new[] { "AutoComplete", "BackgroundPanel", "CoinCountGroup", "HudScoreGroup", "MovesGroup", "Table", "TimerGroup", "UndoButton" }, turned);
        // These nodes turn on the spot: the rotation changes and the local position must not.
        Assert.All(turned.Where(n => n != "Table"), n => Assert.Equal(before[t[n]].Item1, t[n].LocalPosition));

        // Starts turned and not mirrored. The clicks alternate, so each setting is also switched
        // while the other is on, and both end off.
        t.Click("ReverseRow");
        t.Click("LeftRow");
        t.Click("ReverseRow");
        t.Click("LeftRow");
        t.Click("ReverseRow");
        // Compared exactly, without tolerance, so a small drift that builds up with repeated
        // switching would be caught too.
        foreach (var (node, place) in Places(t))
            Assert.True(before[node] == place, $"{node.Name} is at {place}, was at {before[node]}");
        Assert.Equal(("Right", 0), (t.Prefs.GetString("View", "Right"), t.Prefs.GetInt("FullReverse")));
        Assert.Equal(new[] { "-", "-", "-", "AnimationOnOff", "-", "-", "VibrateOnOff" }, Shown(t));
    }

    /// <summary>
    /// With the table turned by half, a pointer movement applied directly in local space would send
    /// the card the opposite way.
    /// </summary>
    [Fact]
    public void On_a_turned_table_a_dragged_card_stays_under_the_pointer_and_drops_where_it_is_let_go()
    {
        var t = MenuRig.Table(setup: p => p.SetInt("FullReverse", 1));
        t.Lay("Pile1=AS; Pile4=2H");
        var card = t["two-of-hearts"];
        var target = t["ace-of-spades"];
        var grab = TableFixture.CentreOf(card);
        // The card is taken at its centre, so the offset is zero and its centre has to follow the
        // pointer itself.
        var offset = TableFixture.CentreOf(card) - grab;
        t.Runtime.Pointer.Move(grab);
        t.Runtime.Pointer.Press(grab);
        t.Tick();
        var to = TableFixture.CentreOf(target);
        // Eight equal steps, for example halfway at the fourth (4 / 8 = 0.5). Each gets its own
        // tick, so the card is checked along the way and not just at the end.
        for (var i = 1; i <= 8; i++)
        {
            var p = Vector2.Lerp(grab, to, i / 8f);
            t.Runtime.Pointer.Move(p);
            t.Tick();
            Assert.True(Vector2.Distance(p + offset, TableFixture.CentreOf(card)) < 0.01f,
                $"step {i}: the card is at {TableFixture.CentreOf(card)}, the pointer at {p}");
        }
        t.Runtime.Pointer.Release(to);
        t.Tick();
        t.Settle();
        // The red two may lie on the black ace, so the drop has to make Pile1 its parent.
        Assert.Equal(t["Pile1"], card.Parent);
    }

    /// <summary>
    /// Each case holds the row, its preference key, whether the value is text, and the value the
    /// first tap must store from the default.
    /// </summary>
    [Fact]
    public void Each_toggle_stores_its_setting_at_once_and_a_second_tap_takes_it_back()
    {
        (string row, string key, bool text, object first)[] cases =
        {
            ("DrawRow", "Draw", false, 3),
            ("LeftRow", "View", true, "Left"),
            ("ReverseRow", "FullReverse", false, 1),
            ("AnimationRow", "Animation", false, 0),
            ("SoundsRow", "MuteSounds", false, 1),
            ("MuteRow", "Mute", false, 1),
            ("VibrateRow", "Vibrate", false, 0),
        };
        var t = MenuRig.Table();
        t.OpenSettings();
        foreach (var (row, key, text, first) in cases)
        {
            // A missing key reads as its default: Right for the view, 1 for draw, animation and
            // vibration, 0 for the others. Animation therefore goes from 1 to 0 and back to 1.
            object Read() => text ? t.Prefs.GetString(key, "Right") : t.Prefs.GetInt(key, key is "Draw" or "Animation" or "Vibrate" ? 1 : 0);
            var before = Read();
            // A row and its toggle share a stem, so DrawRow leads to DrawOnOff.
            var shown = t.SpriteOf(row.Replace("Row", "OnOff"));
            t.Click(row);
            Assert.Equal(first, Read());
            Assert.NotEqual(shown, t.SpriteOf(row.Replace("Row", "OnOff")));
            t.Click(row);
            Assert.Equal(before, Read());
            Assert.Equal(shown, t.SpriteOf(row.Replace("Row", "OnOff")));
        }
    }

    /// <summary>
    /// Returns a table with one row clicked and the panel closed again. A layout, if given, is laid
    /// before the panel opens.
    /// </summary>
    private static TableFixture WithSetting(string row, string layout = "")
    {
        var t = MenuRig.Table();
        if (layout != "") t.Lay(layout);
        t.OpenSettings();
        t.Click(row);
        t.Click("SettingsDone");
        // The clicks on the panel may have made sounds of their own; clearing them leaves what the
        // test itself causes.
        t.Sound.Played.Clear();
        return t;
    }

    [Fact]
    public void Three_card_draw_chosen_mid_game_governs_the_very_next_draw()
    {
        var t = WithSetting("DrawRow");
        t.TapStock();
        // One card in each of the three places shows a three-card draw without a new deal.
        Assert.Equal((1, 1, 1), (t["PullTop"].ChildCount, t["PullMid"].ChildCount, t["PullPile"].ChildCount));
    }

    [Fact]
    public void With_animations_off_mid_game_the_next_card_lands_at_once()
    {
        var t = WithSetting("AnimationRow");
        // No settling here: the card must already be in place, at rest and full size, without any
        // time passing.
        t.TapStock(settle: false);
        var card = Assert.Single(t["PullTop"].Children);
        Assert.Equal(Vector3.Zero, card.LocalPosition);
        Assert.Equal(Vector3.One, card.LocalScale);
    }

    [Fact]
    public void With_sound_effects_muted_mid_game_the_next_tap_is_silent()
    {
        var t = WithSetting("SoundsRow");
        t.TapStock();
        // The list was emptied after the panel closed, so a sound found here could come only from
        // this tap.
        Assert.Empty(t.Sound.Played);
        // and back on, the next tap clicks
        t.OpenSettings();
        t.Click("SoundsRow");
        t.Click("SettingsDone");
        t.TapStock();
        Assert.Contains(t.Sound.Played, p => p.Clip == "click");
    }

    [Fact]
    public void With_vibration_off_mid_game_a_refused_card_shakes_without_a_jolt()
    {
        // A lone five has no place to go, so the tap is refused. The same refusal gives no jolt
        // with vibration off and exactly one with it on.
        var t = WithSetting("VibrateRow", "Pile1=5S");
        t.Tap(t["five-of-spades"]);
        Assert.Equal(0, t.Vibration.Count);
        t.OpenSettings();
        t.Click("VibrateRow");
        t.Click("SettingsDone");
        t.Tap(t["five-of-spades"]);
        Assert.Equal(1, t.Vibration.Count);
    }

    /// <summary>
    /// No other action comes between the click and the check, so the audio source must follow the
    /// setting at once in both directions.
    /// </summary>
    [Fact]
    public void Music_muted_from_the_panel_goes_quiet_at_once()
    {
        var t = MenuRig.Table();
        t.OpenSettings();
        t.Click("MuteRow");
        Assert.True(t["TopBar"].Require<AudioSource>().Mute);
        t.Click("MuteRow");
        Assert.False(t["TopBar"].Require<AudioSource>().Mute);
    }

    [Fact]
    public void The_two_music_toggles_agree_after_any_sequence_of_taps_on_either()
    {
        var t = MenuRig.Table();
        // The fixed seed gives the same sequence of taps on each run, so a failure can be
        // repeated.
        var rng = new Random(5);
        var open = false;
        for (var i = 0; i < 40; i++)
        {
            if (rng.Next(2) == 0)
            {
                // The button on the table is clicked with the panel closed and the row with it
                // open; the flag tracks which is the case.
                if (open) { t.Click("SettingsDone"); open = false; }
                t.Click("MuteButton");
            }
            else
            {
                if (!open) { t.OpenSettings(); open = true; }
                t.Click("MuteRow");
            }
            // The stored value is the reference: both sprites and the audio source have to agree
            // with it after each tap.
            var muted = t.Prefs.GetInt("Mute") == 1;
            var expected = muted ? "settings-on" : "settings-off";
            Assert.Equal((expected, expected), (t.SpriteOf("MuteOnOff"), t.SpriteOf("MuteButton")));
            Assert.Equal(muted, t["TopBar"].Require<AudioSource>().Mute);
        }
    }

    [Fact]
    public void The_settings_panel_pauses_the_clock_and_closing_resumes_it()
    {
        var t = MenuRig.Table();
        t.TapStock();
        t.Run(1.01f);
        t.OpenSettings();
        var paused = timer;
        t.Run(3);
        // The second under way when the panel opens may still complete, so one more tick is
        // allowed, but three would mean that the clock ran on.
        Assert.True(timer <= paused + 1);
        // Read again after the pause, since that last tick may have come in the meantime.
        var stopped = timer;
        t.Click("SettingsClose");
        Assert.True(t.Lowered(Settings.SettingsPanel));
        t.Run(2.01f);
        // Slightly more than two seconds must add exactly two: the clock is running again, and
        // only one of it.
        Assert.Equal(stopped + 2, timer);
    }
}
