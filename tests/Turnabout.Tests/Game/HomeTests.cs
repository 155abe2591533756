/*
 * Runs the home page through a fixture and checks its entrance, the music mute, the turning second
 * title and the buttons that lead to other scenes. Each test starts from AtHome, which writes
 * preferences first and loads the page second, since the page picks entrance or rest from
 * OpeningGame while it loads. The tests then let frames pass with Run, in seconds, or Tick, in
 * frames, and look nodes up by name to read their scale, rotation and images. Sounds, log lines
 * and faults are read from the records the fixture and its runtime keep.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Storage;
using Turnabout.Game;

namespace Turnabout.Tests.Game;

/// <summary>
/// A frame lasts a sixtieth of a second, so a rate per second divided by 60 is the change in one
/// Tick: a scale changing by 4 a second moves by about 0.067, a turn of 100 degrees a second by
/// about 1.67 degrees.
/// </summary>
public class HomeTests
{
    /// <summary>A fresh runtime started on the home page, as the program opens.</summary>
    public static TableFixture AtHome(Action<MemoryPreferences>? setup = null)
    {
        // The page is loaded by hand on the next line, after setup has run; a preference changed
        // after that load would come too late to choose between the entrance and the page at rest.
        var t = new TableFixture(setup: setup, load: false);
        t.Runtime.Scenes.Load(HomeScene.Name);
        return t;
    }

    private static AudioSource Music(TableFixture t) => t["TopBar"].Require<AudioSource>();

    [Theory]
    [InlineData("NumberReverseButton", "ColorReverseButton", "DoubleReverseButton")]
    [InlineData("DailyDealButton", "CustomizeButton", "StoreButton")]
    public void The_buttons_of_a_row_are_one_size(params string[] row)
    {
        var t = AtHome();
        t.Run(3);
        // Distinct leaves one value only when the three sizes are equal, so one button that is
        // wider or taller than its neighbours fails the row.
        Assert.Single(row.Select(name => t[name].Size).Distinct());
    }

    /// <summary>The angle in degrees by which a node is turned about its horizontal axis, 0 to 360.</summary>
    private static float TurnAboutX(Node n)
    {
        // For a turn by a about the X axis alone, X is sin(a/2) and W is cos(a/2), so twice the
        // arc tangent gives a back. At 90 degrees both are about 0.707, the arc tangent is 45
        // degrees and the result 90. A turn about another axis as well would make the number
        // meaningless.
        var q = n.LocalRotation;
        var degrees = 2 * MathF.Atan2(q.X, q.W) * 180 / MathF.PI;
        // The remainder keeps the sign of its left side in C#, so 360 is added before the second
        // one: -90 becomes 270.
        return (degrees % 360 + 360) % 360;
    }

    [Fact]
    public void Opening_plays_the_entrance_with_the_music_held_until_the_second_title_lands()
    {
        var t = AtHome();
        // Read before any frame has run: the load itself must set the starting scales, or the
        // first frame would show the page at rest.
        Assert.Equal(new Vector3(2), t["FirstTitle"].LocalScale);
        Assert.Equal(new Vector3(2), t["SecondTitle"].LocalScale);
        Assert.All(t["ButtonPanel"].Children, b => Assert.Equal(Vector3.Zero, b.LocalScale));
        Assert.True(Music(t).Mute);
        // The loop is already playing at volume 0, so the held music shows as a volume and not as
        // a missing track.
        Assert.Equal(("music", 0f), (t.Sound.Loop, t.Sound.LoopVolume));
        Assert.Equal(1, Keys.OpeningGame.Get());

        // the first part shrinks at 4 a second: about 0.25 s, then it lands with a sound
        t.Run(0.2f);
        // After 0.2 s the scale has come down from 2 by about 0.8, to 1.2, so the title is still
        // in the air and must be silent.
        Assert.True(t["FirstTitle"].LocalScale.X > 1);
        Assert.DoesNotContain(t.Sound.Played, p => p.Clip == "title-landing");
        t.Run(0.1f);
        Assert.Equal(Vector3.One, t["FirstTitle"].LocalScale);
        Assert.Single(t.Sound.Played, p => p.Clip == "title-landing");
        Assert.True(Music(t).Mute);

        // half a second's pause, then the second part's quarter second
        t.Run(0.45f);
        // At 0.75 s the pause that began with the landing at about 0.25 s is only just ending, so
        // the second part has not begun to shrink. The next 0.35 s reach 1.1 s, past its landing
        // at about 1 s.
        Assert.Equal(new Vector3(2), t["SecondTitle"].LocalScale);
        t.Run(0.35f);
        Assert.Equal(Vector3.One, t["SecondTitle"].LocalScale);
        Assert.Equal(2, t.Sound.Played.Count(p => p.Clip == "title-landing"));
        Assert.False(Music(t).Mute);
        Assert.Equal(1f, t.Sound.LoopVolume);
    }

    /// <summary>
    /// The entrance lifts its own mute at the end, and must not do so against the player's setting.
    /// The second title at scale one shows that the end was reached, so the mute is not merely
    /// waiting to be lifted.
    /// </summary>
    [Fact]
    public void With_the_music_off_the_entrance_leaves_it_muted()
    {
        var t = AtHome(p => p.SetInt("Mute", 1));
        t.Run(3);
        Assert.Equal(Vector3.One, t["SecondTitle"].LocalScale);
        Assert.True(Music(t).Mute);
        Assert.Equal(0f, t.Sound.LoopVolume);
    }

    [Fact]
    public void With_sound_effects_off_the_titles_land_without_a_sound()
    {
        var t = AtHome(p => p.SetInt("MuteSounds", 1));
        t.Run(3);
        // Three seconds cover both landings, so finding no such clip means silence and not titles
        // still on their way.
        Assert.DoesNotContain(t.Sound.Played, p => p.Clip == "title-landing");
    }

    [Fact]
    public void The_buttons_pop_one_after_another_and_keep_the_first_scale_below_one()
    {
        var t = AtHome();
        var buttons = t["ButtonPanel"].Children.ToArray();
        // three game types, customize, store and the deal of the day
        Assert.Equal(6, buttons.Length);
        // the button entrance starts as the second title lands (about 0.8 s in); each pop waits 0.2 s
        float? firstGrew = null, lastGrew = null;
        for (var frame = 0; frame < 600; frame++)
        {
            t.Tick();
            var now = t.Runtime.Time;
            // The null check keeps the time of the first frame on which the button has grown;
            // later frames leave it alone.
            if (firstGrew == null && buttons[0].LocalScale.X > 0) firstGrew = (float)now;
            if (lastGrew == null && buttons[^1].LocalScale.X > 0) lastGrew = (float)now;
        }
        Assert.NotNull(firstGrew);
        Assert.NotNull(lastGrew);
        // Six buttons have five gaps of 0.2 s between them, which makes 1 s from first to last.
        // The tolerance of 0.02 s is a little more than one frame.
        Assert.InRange(lastGrew!.Value - firstGrew!.Value, 1f - 0.02f, 1f + 0.02f);
        foreach (var b in buttons)
        {
            // A button may come to rest below one by no more than one frame's step of 4/60, so
            // about 0.933 is the lowest scale allowed; 1e-4 takes up rounding.
            Assert.InRange(b.LocalScale.X, 1 - 4f / 60 - 1e-4f, 1f);
            // InRange accepts its upper end, so this separate check is what rules out a scale of
            // exactly one.
            Assert.True(b.LocalScale.X < 1);
        }
    }

    [Fact]
    public void The_spin_down_slows_by_one_degree_a_second_each_frame_and_settles_into_the_steady_turn()
    {
        var t = AtHome();
        // landed at about 1 s; 0.5 s later the spin starts at 500 degrees a second
        t.Run(1.45f);
        Assert.Equal(0, TurnAboutX(t["SecondTitle"]));
        t.Run(0.15f);
        var before = TurnAboutX(t["SecondTitle"]);
        t.Tick();
        // Adding 360 carries the difference over the wrap: from 358 to 6 degrees is -352, which
        // becomes a step of 8.
        var step = (TurnAboutX(t["SecondTitle"]) - before + 360) % 360;
        // The bounds are 8 and 8.33 degrees a frame. With one degree a second lost each frame, the
        // lower one leaves room for 20 frames since the spin began, and only a few have passed.
        Assert.InRange(step, 480f / 60, 500f / 60);

        // 400 frames later the speed has come down to the steady 100 degrees a second
        t.Run(400f / 60 + 0.2f);
        before = TurnAboutX(t["SecondTitle"]);
        t.Tick();
        step = (TurnAboutX(t["SecondTitle"]) - before + 360) % 360;
        Assert.Equal(100f / 60, step, 2);
    }

    [Fact]
    public void Coming_home_after_a_go_home_shows_everything_at_rest_and_turns_steadily()
    {
        // A 0 here is what going home from the table stores. Loading the page uses it up and puts
        // 1 back, as the check further down shows.
        var t = AtHome(p => p.SetInt("OpeningGame", 0));
        Assert.Equal(Vector3.One, t["FirstTitle"].LocalScale);
        Assert.Equal(Vector3.One, t["SecondTitle"].LocalScale);
        Assert.All(t["ButtonPanel"].Children, b => Assert.Equal(Vector3.One, b.LocalScale));
        Assert.False(Music(t).Mute);
        // the next start of the home page plays the entrance again unless a go-home clears it
        Assert.Equal(1, Keys.OpeningGame.Get());

        t.Tick();
        var before = TurnAboutX(t["SecondTitle"]);
        t.Run(0.5f);
        Assert.Equal(50, (TurnAboutX(t["SecondTitle"]) - before + 360) % 360, 1);
    }

    [Fact]
    public void The_turning_title_part_reads_the_right_way_up_on_both_sides()
    {
        var t = AtHome(p => p.SetInt("OpeningGame", 0));
        var front = t.Runtime.Scenes.ActiveRoot!.FindChild("SecondTitle")!;
        var back = front.FindChild("SecondTitleBack")!;
        var sides = new HashSet<string>();
        // a full turn and a bit at 100 degrees a second
        for (var frame = 0; frame < 240; frame++)
        {
            t.Tick();
            var shown = front.Require<Image>().Enabled ? front : back;
            // Two flags that differ mean that exactly one side is drawn, never both and never
            // neither.
            Assert.NotEqual(front.Require<Image>().Enabled, back.Require<Image>().Enabled);
            // The node's own up direction, turned into the world, must not point down. Edge on its
            // height is about zero, so a small negative value is let through.
            Assert.True(Vector3.Transform(Vector3.UnitY, shown.WorldRotation).Y >= -1e-3f, $"upside down at frame {frame}");
            sides.Add(shown.Name);
        }
        Assert.Equal(2, sides.Count);
    }

    [Theory]
    [InlineData("NumberReverseButton", "NumberReverse")]
    [InlineData("ColorReverseButton", "ColorReverse")]
    [InlineData("DoubleReverseButton", "DoubleReverse")]
    public void A_game_type_button_stores_its_type_and_the_table_is_dealt_under_it(string button, string type)
    {
        // with its directions turned off the type starts at once
        var t = AtHome(p => { p.SetInt("OpeningGame", 0); p.SetInt(type + "Directions", 0); });
        // Without settling, the moment between the tap and the change of scene can be seen, when
        // the loading screen must already be the last sibling and so on top.
        t.Tap(t[button], settle: false);
        Assert.Equal(type, Keys.GameType.Get());
        Assert.True(t["LoadingScreen"].Parent!.LastChild == t["LoadingScreen"]);
        t.Run(0.2f);
        Assert.Equal(GameplayScene.Name, t.Runtime.Scenes.ActiveName);
        // only the colour game's foundations build up from aces
        var foundation = type == Keys.ColorReverse ? "ace-final-pile" : "final-pile";
        Assert.Same(t.Runtime.Sprites.Get(foundation), t["FinalPile1"].Require<Image>().Sprite);
        Assert.Empty(t.Runtime.Faults);
    }

    [Theory]
    [InlineData("CustomizeButton", "Customize")]
    [InlineData("StoreButton", "Store")]
    public void The_store_buttons_lead_to_their_scenes(string button, string scene)
    {
        var t = AtHome(p => p.SetInt("OpeningGame", 0));
        t.Tap(t[button], settle: false);
        t.Run(0.3f);
        Assert.Equal(scene, t.Runtime.Scenes.ActiveName);
        // A scene that is not registered is refused with a log line, so an empty log shows that
        // this one really exists.
        Assert.Empty(t.Log.Lines);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void A_scene_this_build_lacks_is_said_in_one_line_and_the_player_stays_home()
    {
        var t = AtHome(p => p.SetInt("OpeningGame", 0));
        HomePage.HP.loadOtherScene("Nowhere");
        // Called before a frame has run since the refused load, so a loading state left behind by
        // the refusal would block this one.
        TopBar.Live!.goHome();
        t.Run(0.3f);
        Assert.Equal(HomeScene.Name, t.Runtime.Scenes.ActiveName);
        Assert.Equal(new[] { "Scene 'Nowhere' is not available yet" }, t.Log.Lines);
        // the refused change left nothing half done: going home still works, without the entrance
        Assert.Equal(Vector3.One, t["SecondTitle"].LocalScale);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void A_scene_named_by_a_button_is_loaded_behind_the_loading_screen_once_it_exists()
    {
        var t = AtHome(p => p.SetInt("OpeningGame", 0));
        // The home page's builder supplies the content, so the active name is what tells that the
        // change took place.
        t.Runtime.Scenes.Register("Customize", root => HomeScene.Build(root));
        t.Tap(t["CustomizeButton"], settle: false);
        t.Run(0.2f);
        Assert.Equal("Customize", t.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void Leaving_home_during_the_entrance_does_not_leave_the_music_muted()
    {
        var t = AtHome();
        t.Run(0.1f);
        Assert.True(Music(t).Mute);
        t.Tap(t["SettingsButton"], settle: false); // statistics: the top bar works during the entrance
        // The game buttons still have scale zero this early in the entrance, so the load is called
        // directly and not through a tap.
        HomePage.HP.loadGame(Keys.ColorReverse);
        t.Run(0.3f);
        Assert.Equal(GameplayScene.Name, t.Runtime.Scenes.ActiveName);
        // The entrance is cut off before the step that would lift its mute, so leaving the page
        // has to see to that itself.
        Assert.False(Music(t).Mute);
        Assert.Equal(1f, t.Sound.LoopVolume);
    }
}
