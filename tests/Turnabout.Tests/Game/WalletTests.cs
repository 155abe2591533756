/*
 * Checks the coin wallet and the coins that fall on a store-like screen. A payment or purchase
 * writes the "Coins" preference at once, while a routine moves the TotalCoins label one coin a
 * frame, so the tests read the two separately and step frame by frame. The falling-coin tests
 * build their own small scene with CoinScreen, start the spawner and follow the copies listed by
 * Copies. They cover spacing, start position, speed, the end below the panel and the stop when the
 * screen is left.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using static Turnabout.Game.GameMovements;

namespace Turnabout.Tests.Game;

public class WalletTests
{
    private static TableFixture Wallet(int coins) => new TableFixture(setup: p => p.SetInt("Coins", coins)).Dealt();

    /// <summary>
    /// int.Parse accepts only a plain whole number, so a label with separators or other text fails
    /// the test.
    /// </summary>
    private static int Shown(TableFixture t) => int.Parse(t.Text("TotalCoins"));

    /// <summary>The label's value at each of the next frames.</summary>
    private static List<int> Frames(TableFixture t, int count)
    {
        var list = new List<int>();
        for (var i = 0; i < count; i++)
        {
            // The tick comes before the reading, so the value shown at the time of the call is not
            // in the list.
            t.Tick();
            list.Add(Shown(t));
        }
        return list;
    }

    [Fact]
    public void A_payment_is_stored_at_once_and_counted_up_on_the_label_one_coin_a_frame()
    {
        var t = Wallet(40);
        Assert.Equal(40, Shown(t));
        var count = GM.StartRoutine(GM.addCoins(100));
        // StartRoutine runs the routine up to its first wait, so the full sum is stored before a
        // frame passes and the label still shows 40.
        Assert.Equal(140, t.Prefs.GetInt("Coins"));
        Assert.Equal(40, Shown(t));

        // The range runs from 41 to 140, and the routine ends in the very frame that writes 140.
        Assert.Equal(Enumerable.Range(41, 100), Frames(t, 100));
        Assert.False(count.IsRunning);
        Assert.Equal(new[] { 140, 140 }, Frames(t, 2));
    }

    [Fact]
    public void A_purchase_is_stored_at_once_and_counted_down_one_coin_a_frame()
    {
        var t = Wallet(140);
        GM.StartRoutine(GM.removeCoins(30));
        Assert.Equal(110, t.Prefs.GetInt("Coins"));
        // Reversed, the range runs from 139 down to 110, so the first frame already takes a coin
        // off.
        Assert.Equal(Enumerable.Range(110, 30).Reverse(), Frames(t, 30));
        Assert.Equal(110, Frames(t, 1)[0]);
    }

    [Fact]
    public void Two_payments_interleaved_leave_the_exact_sum_and_the_label_on_the_last_value_written()
    {
        var t = Wallet(40);
        // After two frames the label is at 42. The first count then writes 43, 44 and 45, but the
        // second overwrites them with 46, 47 and 48 in the same frames, reaches 70 after 25, and
        // the last five frames stay there.
        GM.StartRoutine(GM.addCoins(5));
        t.Tick(2);
        GM.StartRoutine(GM.addCoins(25));
        Assert.Equal(70, t.Prefs.GetInt("Coins"));
        var seen = Frames(t, 30);
        // the second count starts from the stored 45 and writes after the first in each frame
        Assert.Equal(Enumerable.Range(46, 25), seen.Take(25));
        Assert.Equal(70, seen[^1]);
        Assert.Equal(70, t.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void An_amount_of_zero_stores_the_same_wallet_writes_nothing_and_ends_at_once()
    {
        var t = Wallet(40);
        // The label is given a value that differs from the wallet, so even writing the correct 40
        // would show up as a change.
        t["TotalCoins"].Require<Label>().Text = "7";
        var add = GM.StartRoutine(GM.addCoins(0));
        var remove = GM.StartRoutine(GM.removeCoins(0));
        Assert.False(add.IsRunning);
        Assert.False(remove.IsRunning);
        Assert.Equal(40, t.Prefs.GetInt("Coins"));
        Assert.Equal(new[] { 7, 7 }, Frames(t, 2));
    }

    [Fact]
    public void A_count_cut_short_by_a_scene_change_leaves_the_full_wallet_shown_after_the_load()
    {
        var t = Wallet(40);
        // Ten of the hundred coins are counted when the load cuts the routine off; the new label
        // must come from the stored 140, not from the 50 last shown.
        GM.addCoinsCall(100);
        t.Tick(10);
        Assert.Equal(50, Shown(t));
        t.Runtime.Scenes.Load(GameplayScene.Name);
        t.Tick(3);
        Assert.Equal(140, Shown(t));
        Assert.Equal(140, t.Prefs.GetInt("Coins"));
    }

    // ---- falling coins ---------------------------------------------------------------

    private const float AreaWidth = 600, AreaHeight = 400, PanelHeight = 1080, CoinSize = 50;

    /// <summary>A store-like screen of its own: a drop area holding the template coin, and the panel the copies go under.</summary>
    private static TableFixture CoinScreen()
    {
        var t = new TableFixture(seed: 5, load: false);
        t.Runtime.Scenes.Register("CoinScreen", root =>
        {
            var panel = new Node("BackgroundPanel", root) { Size = new Vector2(1920, PanelHeight) };
            new Node("PanelArt", panel) { Size = new Vector2(1920, PanelHeight) }.Add(new Image());
            var area = new Node("DropArea", root) { Size = new Vector2(AreaWidth, AreaHeight), LocalPosition = new Vector3(100, -50, 0) };
            var holder = new Node("DropHolder", area) { Size = new Vector2(100, 100) };
            // The template's depth of 2 is carried over to the copies, which the spawner test
            // checks in world space.
            var coin = new Node("DropCoin", holder) { Size = new Vector2(CoinSize, CoinSize), LocalPosition = new Vector3(0, 0, 2) };
            coin.Add(new Image(Sprites.Get("coin")));
            new Node("Movements", root).Add(new GameMovements());
        });
        t.Runtime.Scenes.Load("CoinScreen");
        return t;
    }

    /// <summary>
    /// Only direct children of the panel count, so the template under DropHolder is left out.
    /// </summary>
    private static List<Node> Copies(TableFixture t) =>
        t["BackgroundPanel"].Children.Where(c => c.Name == "DropCoin").ToList();

    [Fact]
    public void The_spawner_puts_a_copy_first_under_the_panel_every_quarter_second_at_the_top_of_the_drop_area()
    {
        var t = CoinScreen();
        var template = t["DropHolder"].GetChild(0);
        var templateAt = template.LocalPosition;
        GM.storeCoinDropCreateCall();

        var created = new List<long>();
        var xs = new List<float>();
        var known = new HashSet<Node>();
        for (var frame = 0; frame < 600; frame++)
        {
            // HashSet.Add returns true only the first time a node is seen, so the loop visits just
            // the copies new in this frame.
            foreach (var c in Copies(t).Where(known.Add))
            {
                created.Add(t.Runtime.FrameCount);
                xs.Add(c.WorldPosition.X);
                Assert.Equal(c, t["BackgroundPanel"].GetChild(0));
                Assert.Equal(2, c.WorldPosition.Z, 3);
            }
            t.Tick();
        }

        // 600 frames are ten seconds, and one copy every 15 frames makes 40; the bound leaves room
        // for one at the edge.
        Assert.True(created.Count >= 39, $"{created.Count} copies in ten seconds");
        Assert.All(created.Zip(created.Skip(1), (a, b) => b - a), gap => Assert.Equal(15, gap)); // 0.25 s at 60 frames a second
        Assert.All(xs, x => Assert.InRange(x, -AreaWidth / 2, AreaWidth));
        // A spread limited to half the area's width on either side would stop at 300, so at least
        // one copy must lie beyond it.
        Assert.Contains(xs, x => x > AreaWidth / 2);
        Assert.Equal(templateAt, template.LocalPosition);
        Assert.Equal(template, t["DropHolder"].GetChild(0));
        Assert.Empty(t.Runtime.Faults);
    }

    [Fact]
    public void A_copy_falls_a_thousand_units_and_turns_400_degrees_a_second_and_goes_below_the_bottom()
    {
        var t = CoinScreen();
        GM.storeCoinDropCreateCall();
        // The first copy exists as soon as the call returns, before a frame has run.
        var coin = Copies(t).Single();
        Assert.Equal(AreaHeight, coin.WorldPosition.Y, 3);
        var x = coin.LocalPosition.X;

        t.Tick(2);
        var y = coin.LocalPosition.Y;
        t.Tick();
        // One frame is measured on its own: 1000 units a second over 60 frames is about 16.67.
        Assert.Equal(1000 * TableFixture.Frame, y - coin.LocalPosition.Y, 2);
        Assert.Equal(x, coin.LocalPosition.X);
        // W is the cosine of half the turn, so the arc cosine is doubled; the clamp keeps a
        // rounding error above 1 from giving NaN. Three frames at 400 degrees a second make 20
        // degrees.
        var turn = 2 * MathF.Acos(Math.Clamp(coin.LocalRotation.W, -1, 1)) * 180 / MathF.PI;
        Assert.Equal(3 * 400 * TableFixture.Frame, turn, 1);
        Assert.True(MathF.Abs(coin.LocalRotation.Y) > 0 && coin.LocalRotation.X == 0 && coin.LocalRotation.Z == 0);

        var lowest = -(PanelHeight / 2 + CoinSize);
        var frames = 0;
        while (!coin.IsDestroyed && frames++ < 200)
        {
            // The limit is −590, and a coin may pass it by up to one frame's fall before the next
            // frame ends it.
            Assert.True(coin.LocalPosition.Y >= lowest - 1000 * TableFixture.Frame - 1e-3f);
            t.Tick();
        }
        Assert.True(coin.IsDestroyed);
        // From about 350 after three ticks, the 940 units down to −590 take some 57 frames, plus
        // the one that notices the end.
        Assert.InRange(frames, 55, 65);
    }

    [Fact]
    public void A_copy_already_below_the_bottom_is_destroyed_before_it_moves()
    {
        var t = CoinScreen();
        // The start is one unit below the limit, so the routine must finish on its first run
        // without moving the coin; the node is gone after the next tick.
        var coin = new Node("DropCoin", t["BackgroundPanel"]) { Size = new Vector2(CoinSize, CoinSize), LocalPosition = new Vector3(30, -(PanelHeight / 2 + CoinSize) - 1, 0) };
        var at = coin.LocalPosition;
        var fall = GM.StartRoutine(GM.storeCoinDrop(coin));
        Assert.False(fall.IsRunning);
        Assert.Equal(at, coin.LocalPosition);
        t.Tick();
        Assert.True(coin.IsDestroyed);
    }

    [Fact]
    public void Leaving_the_screen_ends_the_spawner_and_its_coins()
    {
        var t = CoinScreen();
        GM.storeCoinDropCreateCall();
        t.Run(2);
        Assert.NotEmpty(Copies(t));
        t.Runtime.Scenes.Load(GameplayScene.Name);
        t.Run(2);
        // Routines are matched by the old screen's node name, so one that outlived its scene would
        // be found here.
        Assert.DoesNotContain(t.Runtime.Routines.Running, r => r.Owner.Node.Name == "Movements");
        Assert.Empty(t.Runtime.Faults);
    }
}
