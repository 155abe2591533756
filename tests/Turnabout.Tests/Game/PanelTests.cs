/*
 * Checks how panels slide in and out, how the background block switches the top buttons, and how a
 * scene load runs behind the loading screen. The tests start an action through GM or TopBar,
 * advance the fixture by frames of a chosen length, and read positions, sibling order and button
 * states. Time moves only when a test ticks, so whatever is asserted straight after a call must
 * have happened within the call itself. Most tests use the card table; Elsewhere is a small second
 * scene for behaviour that differs away from it, and the target of a load.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using static Turnabout.Game.GameMovements;

namespace Turnabout.Tests.Game;

public class PanelTests
{
    /// <summary>
    /// The time between two slide steps, so one frame of this length moves a panel once.
    /// </summary>
    private const float Step = 0.04f;

    /// <summary>A panel of the card table, resting below the screen (five slides of 200 away).</summary>
    private static (TableFixture, Node) TableWithPanel(Vector3? rest = null)
    {
        var t = new TableFixture();
        var panel = Make.Image(t["Canvas"], "TestPanel", "panel", new(800, 600), Vector2.Zero);
        panel.LocalPosition = rest ?? new Vector3(0, -1000, 0);
        // Starts the panel at the bottom of the sibling order, so that Raised can only hold after
        // the slide has moved it.
        panel.SetAsFirstSibling();
        return (t, panel);
    }

    /// <summary>
    /// Raised and Lowered read only the order among siblings, not the position: last child is
    /// raised, first is lowered.
    /// </summary>
    private static bool Raised(Node n) => n.Parent!.LastChild == n;
    private static bool Lowered(Node n) => n.SiblingIndex == 0;

    [Fact]
    public void An_upward_slide_records_the_rest_place_raises_the_panel_and_steps_200_every_0_04_s()
    {
        var (t, panel) = TableWithPanel();
        GM.movePanelUpCall(panel);
        Assert.Equal(new Vector3(0, -1000, 0), GM.panelposition);
        Assert.True(Raised(panel));
        // The call raises the panel at once but does not move it; the first step waits for time to
        // pass.
        Assert.Equal(-1000, panel.LocalPosition.Y);

        // frames of 0.02 s: a step every other frame
        foreach (var y in new[] { -1000f, -800, -800, -600, -600, -400, -400, -200, -200, 0, 0, 0 })
        {
            t.Tick(1, 0.02f);
            Assert.Equal(y, panel.LocalPosition.Y, 3);
        }
        Assert.Equal(Vector3.Zero, panel.LocalPosition);
        Assert.True(Raised(panel));
    }

    [Fact]
    public void A_downward_slide_returns_the_panel_to_its_rest_place_and_then_lowers_it()
    {
        // A rest place off both axes, 500 from the centre (300 and 400 being the sides of a right
        // triangle), which is no multiple of 200.
        var (t, panel) = TableWithPanel(new Vector3(300, -400, 0));
        GM.movePanelUpCall(panel);
        t.Run(1, Step);
        Assert.Equal(Vector3.Zero, panel.LocalPosition);

        GM.movePanelDownCall(panel);
        Assert.True(Raised(panel));
        // 500 units away: 200, 200, then the last 100
        var seen = new List<float>();
        // The distance left goes 500, 300, 100, 0: the last step is cut to 100 so it does not
        // overshoot. The panel stays raised until it arrives, and is lowered in that same frame.
        for (var i = 0; i < 3; i++)
        {
            t.Tick(1, Step);
            seen.Add(Vector3.Distance(panel.LocalPosition, new Vector3(300, -400, 0)));
            if (i < 2) Assert.True(Raised(panel));
        }
        Assert.Equal(new[] { 300f, 100, 0 }, seen.Select(d => MathF.Round(d, 2)));
        Assert.Equal(new Vector3(300, -400, 0), panel.LocalPosition);
        Assert.True(Lowered(panel));
    }

    [Fact]
    public void A_close_right_after_an_open_ends_at_rest_and_lowered()
    {
        var (t, panel) = TableWithPanel();
        GM.movePanelUpCall(panel);
        // No frame passes between the two calls, so the close begins with the panel still at its
        // rest place.
        GM.movePanelDownCall(panel);
        t.Run(2, Step);
        Assert.Equal(new Vector3(0, -1000, 0), panel.LocalPosition);
        Assert.True(Lowered(panel));
    }

    [Fact]
    public void A_close_halfway_through_an_open_turns_the_panel_back_and_the_open_stops_pulling()
    {
        var (t, panel) = TableWithPanel();
        GM.movePanelUpCall(panel);
        // Two steps of 200 bring the panel from -1000 to -600, still short of the centre.
        t.Tick(2, Step);
        Assert.Equal(-600, panel.LocalPosition.Y, 3);
        GM.movePanelDownCall(panel);
        t.Tick(1, Step);
        Assert.Equal(-800, panel.LocalPosition.Y, 3);
        t.Tick(1, Step);
        Assert.Equal(-1000, panel.LocalPosition.Y, 3);
        Assert.True(Lowered(panel));
        // Two more seconds would let a surviving upward slide show itself by pulling the panel off
        // its rest place.
        t.Run(2, Step);
        Assert.Equal(new Vector3(0, -1000, 0), panel.LocalPosition);
        Assert.True(Lowered(panel));
    }

    [Fact]
    public void A_panel_already_at_the_centre_records_the_centre_as_its_rest_place()
    {
        var (t, panel) = TableWithPanel(Vector3.Zero);
        // A value unlike the centre, so the zero asserted below must have been written by the
        // call.
        GM.panelposition = new Vector3(5, 5, 5);
        GM.movePanelUpCall(panel);
        Assert.Equal(Vector3.Zero, GM.panelposition);
        Assert.True(Raised(panel));
        GM.movePanelDownCall(panel);
        // With no distance to cover, the panel is lowered within the call, without a frame.
        Assert.True(Lowered(panel));
        Assert.Equal(Vector3.Zero, panel.LocalPosition);
    }

    [Fact]
    public void Two_panels_slide_at_once_without_stopping_each_other()
    {
        var (t, first) = TableWithPanel();
        var second = Make.Image(t["Canvas"], "OtherPanel", "panel", new(800, 600), Vector2.Zero);
        // This panel comes from the other side and has 600 to go against the first one's 1000, so
        // the two slides end at different times.
        second.LocalPosition = new Vector3(0, 600, 0);
        GM.movePanelUpCall(first);
        GM.movePanelUpCall(second);
        t.Run(1, Step);
        Assert.Equal(Vector3.Zero, first.LocalPosition);
        Assert.Equal(Vector3.Zero, second.LocalPosition);
    }

    [Fact]
    public void GameMovements_keeps_the_last_frames_duration()
    {
        var t = new TableFixture();
        t.Tick(1, 0.05f);
        Assert.Equal(0.05f, GM.timeChange);
        t.Tick(1, 0.02f);
        Assert.Equal(0.02f, GM.timeChange);
    }

    // ---- background block ---------------------------------------------------------

    private static readonly string[] TopButtons = { "MenuButton", "SettingsButton", "TopStoreButton" };

    /// <summary>
    /// Results follow the order of TopButtons, so the third value in the expected arrays is the
    /// store button.
    /// </summary>
    private static bool[] ButtonsEnabled(TableFixture t) => TopButtons.Select(b => t[b].Require<Button>().Enabled).ToArray();

    [Fact]
    public void The_block_covers_the_table_and_switches_off_the_top_buttons_but_not_their_images()
    {
        var t = new TableFixture().Dealt();
        bool[] Images() => TopButtons.Select(b => t[b].Require<Image>().Enabled).ToArray();
        // the table hides the store button of its own accord; the block leaves every image as it was
        var images = Images();
        // Images are read before the block and compared after it, because the store button's image
        // may already be off on this table.
        TopBar.blockBackground();
        Assert.True(Raised(t["BlockBackground"]));
        Assert.Equal(new[] { false, false, false }, ButtonsEnabled(t));
        Assert.Equal(images, Images());
        Assert.Equal(new[] { true, true }, images[..2]);

        // a tap on the stock lands on the block
        var moves = GameplayFunctions.moves;
        // The stock holds 24 cards after the deal, 52 less the 28 in the tableau (1 + 2 + … + 7).
        // An unchanged count shows that the tap never reached it.
        t.TapStock();
        Assert.Equal(moves, GameplayFunctions.moves);
        Assert.Equal(24, t["DrawPile"].ChildCount);
    }

    [Fact]
    public void On_the_card_table_unblocking_leaves_the_store_button_off()
    {
        var t = new TableFixture().Dealt();
        TopBar.blockBackground();
        TopBar.unblockBackground();
        Assert.True(Lowered(t["BlockBackground"]));
        Assert.Equal(new[] { true, true, false }, ButtonsEnabled(t));
        // A tap that counts as a move proves that the block no longer catches the pointer.
        t.TapStock();
        Assert.Equal(1, GameplayFunctions.moves);
    }

    /// <summary>A scene other than the card table with the nodes the block and the scene load use.</summary>
    private const string Elsewhere = "Elsewhere";

    /// <summary>
    /// The block, the loading screen and the buttons carry the same names as on the card table,
    /// since the same calls must find them here. Content belongs to this scene alone and later
    /// proves that it was loaded.
    /// </summary>
    private static void BuildElsewhere(Node root)
    {
        var canvas = new Node("Canvas", root) { Size = new(Layout.CanvasWidth, Layout.CanvasHeight) };
        Make.Image(canvas, "BlockBackground", "white", new(Layout.CanvasWidth, Layout.CanvasHeight), Vector2.Zero);
        Make.Image(canvas, "Content", "white", new(400, 400), Vector2.Zero);
        var loading = Make.Image(canvas, "LoadingScreen", "white", new(Layout.CanvasWidth, Layout.CanvasHeight), Vector2.Zero);
        Make.Image(loading, "RotateCard", "card-back", Layout.CardSize, Vector2.Zero);
        // Puts the loading screen behind the rest, so it does not cover the scene from the start.
        loading.SetAsFirstSibling();
        foreach (var b in TopButtons) Make.Button(canvas, b, "white", new(72, 72), new(-900, 495));
        canvas.Add(new GameMovements());
    }

    private static TableFixture InElsewhere()
    {
        // The card table is not loaded; the scene has to be registered under its name before it
        // can be loaded by it.
        var t = new TableFixture(load: false);
        t.Runtime.Scenes.Register(Elsewhere, BuildElsewhere);
        t.Runtime.Scenes.Load(Elsewhere);
        return t;
    }

    [Fact]
    public void Elsewhere_unblocking_switches_the_store_button_back_on()
    {
        var t = InElsewhere();
        TopBar.blockBackground();
        Assert.Equal(new[] { false, false, false }, ButtonsEnabled(t));
        TopBar.unblockBackground();
        Assert.True(Lowered(t["BlockBackground"]));
        Assert.Equal(new[] { true, true, true }, ButtonsEnabled(t));
    }

    // ---- scene load behind the loading screen ---------------------------------------

    private static float Degrees(Quaternion q) => MathF.Round(2 * MathF.Atan2(q.Z, q.W) * 180 / MathF.PI, 2);

    /// <summary>
    /// Both cases load in three frames. At 0.04 s each frame turns the card; at 0.02 s only the
    /// second does, and the third ends halfway to the next turn.
    /// </summary>
    [Theory]
    [InlineData(0.04f, new[] { 20f, 40, 60 })]
    [InlineData(0.02f, new[] { 0f, 20, 20 })]
    public void The_loading_card_turns_20_degrees_every_0_04_s_until_the_new_scene_replaces_the_old(float frame, float[] angles)
    {
        var t = new TableFixture().Dealt();
        t.Runtime.Scenes.Register(Elsewhere, BuildElsewhere);
        var loading = t["LoadingScreen"];
        var card = t["RotateCard"];
        // Kept so the loop below can tell when the active scene has been replaced.
        var oldRoot = t.Runtime.Scenes.ActiveRoot!;
        var loaded = new List<string>();
        t.Runtime.Scenes.SceneLoaded += loaded.Add;

        GM.StartRoutine(GM.loadSceneAsync(Elsewhere));
        // The loading screen is raised as the routine starts, before any frame passes.
        Assert.True(Raised(loading));
        Assert.Equal(Quaternion.Identity, card.LocalRotation);

        // the load replaces the scene at the end of its last frame; the turns before it are what showed
        var seen = new List<float>();
        while (t.Runtime.Scenes.ActiveRoot == oldRoot)
        {
            Assert.True(seen.Count < 100, "the scene never loaded");
            t.Tick(1, frame);
            // On the last pass the old scene is already replaced, so this reads the angle the card
            // had when it was destroyed.
            seen.Add(Degrees(card.LocalRotation));
        }
        Assert.Equal(angles, seen);
        Assert.Equal(new[] { Elsewhere }, loaded);
        Assert.Equal(Elsewhere, t.Runtime.Scenes.ActiveName);
        // replaced, not added to: the table and its loading card are gone
        Assert.True(card.IsDestroyed);
        Assert.Null(t.Runtime.Find("DrawPile"));
        Assert.NotNull(t.Runtime.Find("Content"));
        // the routine went with the object that ran it
        t.Tick(5, frame);
        Assert.DoesNotContain(t.Runtime.Routines.Running, r => r.Owner.Node.IsDestroyed);
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void Reloading_the_card_table_behind_the_loading_screen_deals_a_new_game()
    {
        var t = new TableFixture().Dealt();
        // Makes the move count differ from zero, so the zero after the reload shows a reset.
        t.TapStock();
        var oldGpf = GameplayFunctions.GPF;
        GM.StartRoutine(GM.loadSceneAsync(GameplayScene.Name));
        t.Run(0.5f, Step);
        Assert.NotSame(oldGpf, GameplayFunctions.GPF);
        Assert.Equal(0, GameplayFunctions.moves);
        Assert.Empty(Undo.history());
        t.Dealt();
        Assert.Equal(24, t["DrawPile"].ChildCount);
        Assert.Empty(t.Runtime.Faults);
    }
}
