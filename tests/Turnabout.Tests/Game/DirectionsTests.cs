/*
 * Checks the directions panels of the home page: when a game type shows its panel or starts at
 * once, how the toggle stores that choice, and that the demonstration behind the panel plays legal
 * moves and leaves the real game alone. DirectionsFixture loads the home scene on top of a
 * TableFixture, and the tests drive GameplayInstructions through DirectionsButton, noShow and
 * closeDirections or through the panel's own buttons. They then read the preferences, the
 * demonstration's nodes and the number of its running routines.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Game;

namespace Turnabout.Tests.Game;

/// <summary>The real home page with its three directions panels, on a day whose bonus is already paid.</summary>
internal sealed class DirectionsFixture
{
    public const float Frame = 1f / 60;

    private readonly TableFixture t;

    public DirectionsFixture(Action<MemoryPreferences>? setup = null)
    {
        // The test's own setup runs last, so it can override the values stored here. With load
        // off, no game table is loaded first and the home page is the scene that starts.
        t = new TableFixture(setup: p =>
        {
            p.SetInt("OpeningGame", 0);
            p.SetString("LastTimePlayed", DateForm.Encode(new DateTime(2026, 12, 22, 19, 0, 0, DateTimeKind.Local)));
            setup?.Invoke(p);
        }, load: false);
        t.Runtime.Scenes.Load(HomeScene.Name);
    }

    public MemoryPreferences Prefs => t.Prefs;
    public Runtime Runtime => t.Runtime;
    public GameplayInstructions GI => GameplayInstructions.instance!;
    /// <summary>
    /// Looks the node up afresh at each use, so after a scene change it finds the new node; a
    /// missing name fails here, with the name in the message.
    /// </summary>
    public Node this[string name] => Runtime.Find(name) ?? throw new InvalidOperationException($"no node '{name}'");
    public void Tick(int frames = 1) { for (var i = 0; i < frames; i++) Runtime.Tick(Frame); }
    /// <summary>Runs a button's actions as a tap on it would.</summary>
    public void Press(string name)
    {
        var b = this[name].Require<Button>();
        Assert.True(b.Usable, name + " is not usable");
        // The list is copied first, so an action that changes OnTap, for instance by leaving the
        // scene, cannot upset the loop.
        foreach (var a in b.OnTap.ToArray()) a();
    }

    /// <summary>
    /// A node is on top when it is the last of its parent's children.
    /// </summary>
    public bool OnTop(string name) => this[name].Parent!.Children[^1] == this[name];

    /// <summary>Every demonstration card of the type by the node it lies on, bottom first.</summary>
    public Dictionary<string, string[]> Layout(string type) =>
        GameplayInstructions.DemoNodes.Of(type).All.ToDictionary(p => p.Name, p => p.Children.Select(c => c.Name).ToArray());

    public int DemoRoutines => Runtime.Routines.Running.Count(r => r.Owner is GameplayInstructions && r.IsRunning);
}

public class DirectionsTests
{
    /// <summary>
    /// The stored 0, 2 and -1 all count as off, so the setting is no plain test for zero. With no
    /// value stored the panel is shown, as the next test has it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Directions_turned_off_start_the_game_at_once(int stored)
    {
        var f = new DirectionsFixture(p => p.SetInt("ColorReverseDirections", stored));
        f.GI.DirectionsButton(Keys.ColorReverse);
        f.Tick(30); // through the loading screen
        Assert.Equal(GameplayScene.Name, f.Runtime.Scenes.ActiveName);
        Assert.Equal(Keys.ColorReverse, f.Prefs.GetString("GameType", ""));
    }

    [Fact]
    public void Directions_turned_on_show_the_panel_over_the_blocked_home_page_and_play_the_demonstration()
    {
        var f = new DirectionsFixture();
        f.GI.DirectionsButton(Keys.DoubleReverse);
        Assert.True(f.OnTop("DoubleReverseInstructions"));
        Assert.False(f["MenuButton"].Require<Button>().Enabled);
        Assert.NotNull(f.GI.Demo(Keys.DoubleReverse));
        Assert.Null(f.GI.Demo(Keys.NumberReverse));
        Assert.Equal(HomeScene.Name, f.Runtime.Scenes.ActiveName);
        Assert.Equal(new[] { "ten-of-hearts", "jack-of-diamonds", "queen-of-hearts" }, f["DoubleReversePile3"].Children.Select(c => c.Name));
        // the demonstration's first step has already sent the king from pile 4 on its way home
        Assert.Equal(21, f["DoubleReversePile1"].ChildCount + f["DoubleReversePile2"].ChildCount);
        Assert.Equal(new[] { "king-of-hearts", "king-of-diamonds" }, new[] { f["DoubleReverseFinalPile1"].Children.Single().Name, f["DoubleReversePile5"].Children.Single().Name });
    }

    [Fact]
    public void The_toggle_turns_the_directions_off_and_on_again_with_its_sprite()
    {
        // The toggle turns 1 into 0 and anything else into 1, so the stored 5 runs through 1, 0
        // and 1 again. The sprite settings-off goes with 1 and settings-on with 0.
        var f = new DirectionsFixture(p => p.SetInt("NumberReverseDirections", 5));
        f.GI.noShow(Keys.NumberReverse);
        Assert.Equal(1, f.Prefs.GetInt("NumberReverseDirections"));
        Assert.Equal("settings-off", f["NumberReverseShowDirections"].Require<Image>().Sprite!.Name);
        f.GI.noShow(Keys.NumberReverse);
        Assert.Equal(0, f.Prefs.GetInt("NumberReverseDirections"));
        Assert.Equal("settings-on", f["NumberReverseShowDirections"].Require<Image>().Sprite!.Name);
        f.GI.noShow(Keys.NumberReverse);
        Assert.Equal(1, f.Prefs.GetInt("NumberReverseDirections"));
        // each type keeps its own key
        Assert.False(f.Prefs.Values.ContainsKey("ColorReverseDirections"));
    }

    [Fact]
    public void Play_starts_the_type_and_the_next_visit_shows_the_panel_until_turned_off()
    {
        var f = new DirectionsFixture();
        f.GI.DirectionsButton(Keys.ColorReverse);
        f.Press("ColorReverseDirectionsPlay");
        f.Tick(30);
        Assert.Equal(GameplayScene.Name, f.Runtime.Scenes.ActiveName);
        // The default of 1 lets an unset key pass as well: what counts is that playing from the
        // panel has not switched the directions off.
        Assert.Equal(1, f.Prefs.GetInt("ColorReverseDirections", 1));
        Assert.Equal(0, f.DemoRoutines);
    }

    public static TheoryData<string> Types => new(Keys.GameTypes);

    /// <summary>
    /// Plays the demonstration for several cycles and checks every card that lands by the type's own
    /// rules; each deal must lay the same table as the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Types))]
    public void The_demonstration_plays_only_legal_moves_and_every_cycle_deals_the_same_table(string type)
    {
        // The PileCompare calls below are given no type, so it is stored here for their rules to
        // follow.
        var f = new DirectionsFixture(p => p.SetString("GameType", type));
        // Taken before the panel opens and compared again after it closes, to show that closing
        // puts each demonstration card back where it lay.
        var rest = f.Layout(type);
        f.GI.DirectionsButton(type);
        var dealt = f.Layout(type);
        var before = new Dictionary<string, string[]>(dealt);
        int moves = 0, deals = 1;
        // 60 * 240 = 14400 frames, four minutes of play, which is to hold at least three deals.
        for (var frame = 0; frame < 60 * 240; frame++)
        {
            f.Tick();
            var now = f.Layout(type);
            // A card has landed when its pile did not hold it a frame ago. It is paired with the
            // card beneath it, or with "Canvas" when it is the lowest: a queen arriving on [king]
            // gives the king, and a king arriving on an empty pile gives "Canvas".
            var landed = now.SelectMany(p => p.Value.Select((c, i) => (pile: p.Key, card: c, below: i == 0 ? "Canvas" : p.Value[i - 1])))
                .Where(x => !before[x.pile].Contains(x.card)).ToList();
            // More than two arrivals in one frame are taken for a new deal, which must match the
            // first card for card. One or two are taken for moves and judged by the rules of the
            // pile they landed on.
            if (landed.Count > 2)
            {
                Assert.Equal(dealt, now);
                deals++;
            }
            else
                foreach (var (pile, card, below) in landed)
                {
                    var legal = pile.Contains("FinalPile")
                        ? PileCompare.finalpilecompare(1, card, below)
                        : PileCompare.regularpilecompare(card, below);
                    Assert.True(legal, $"{card} onto {below} on {pile} under {type}");
                    moves++;
                }
            // Moved on each frame; otherwise a card that landed once would be counted again on
            // every later frame.
            before = now;
        }
        Assert.True(deals >= 3, $"only {deals} deals");
        // Two cycles in which each of 26 cards moves at least once give 52. The count of deals
        // above starts at 1, for the one laid when the panel opened.
        Assert.True(moves >= 2 * 26, $"only {moves} moves");
        Assert.Empty(f.Runtime.Faults);

        f.GI.closeDirections(type);
        Assert.Equal(rest, f.Layout(type));
    }

    [Fact]
    public void Leaving_the_panel_or_the_scene_leaves_no_demonstration_running()
    {
        var f = new DirectionsFixture();
        f.GI.DirectionsButton(Keys.NumberReverse);
        // Runs well into the demonstration, so the close button has to stop a routine that is in
        // the middle of its work.
        f.Tick(200);
        f.Press("NumberReverseDirectionsClose");
        Assert.Equal(0, f.DemoRoutines);
        Assert.False(f.OnTop("NumberReverseInstructions"));
        Assert.True(f["MenuButton"].Require<Button>().Enabled);
        // back at rest, so the next visit deals as the first did
        f.GI.DirectionsButton(Keys.NumberReverse);
        // Exactly one: a routine that had outlived the close would make two here.
        Assert.Equal(1, f.DemoRoutines);
        f.Tick(100);
        // The scene is left without closing the panel, so the routine has to end with the scene.
        f.Runtime.Scenes.Load(GameplayScene.Name);
        f.Tick(30);
        Assert.Equal(0, f.DemoRoutines);
        Assert.Empty(f.Runtime.Faults);
    }

    [Fact]
    public void The_demonstration_never_touches_the_games_counters_history_wallet_or_statistics()
    {
        var f = new DirectionsFixture(p => p.SetInt("Coins", 120));
        // Values other than zero, so that a reset by the demonstration would show as well as an
        // increase.
        GameplayFunctions.coinTotal = 7;
        GameplayFunctions.moves = 3;
        var history = Undo.count;
        // A copy, because the comparison after a minute of play covers every stored preference and
        // not just the coins.
        var keys = f.Prefs.Values.ToDictionary(kv => kv.Key, kv => kv.Value);
        f.GI.DirectionsButton(Keys.DoubleReverse);
        f.Tick(60 * 60);
        f.GI.closeDirections(Keys.DoubleReverse);
        Assert.Equal(keys, f.Prefs.Values.ToDictionary(kv => kv.Key, kv => kv.Value));
        Assert.Equal(7, GameplayFunctions.coinTotal);
        Assert.Equal(3, GameplayFunctions.moves);
        Assert.Equal(history, Undo.count);
    }
}
