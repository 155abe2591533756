/*
 * Checks which node lies under a screen point, and how presses, moves and releases turn into taps,
 * drags and enter calls. The first tests call HitTest directly through HitName, after arranging
 * boxes, filters or transforms. The later ones queue pointer events, which are handled when a
 * frame runs, and compare the lines that probes write to the stage's log. Tests about taps and
 * drags mostly filter out the enter lines, since a pointer arriving on a card is logged too.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Tests.Engine;

public class PointerRoutingTests
{
    private static Quaternion TurnZ(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathF.PI / 180);
    private static Quaternion TurnY(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180);

    /// <summary>
    /// Gives the name of the topmost node hit, or null where nothing is.
    /// </summary>
    private static string? HitName(Stage s, float x, float y) => s.Rt.Pointer.HitTest(new Vector2(x, y))?.Name;

    // ---- which node is hit -------------------------------------------------

    [Fact]
    public void Later_siblings_are_hit_first_and_raise_and_lower_change_that()
    {
        var s = new Stage();
        var a = Stage.Box("A", s.Root);
        var b = Stage.Box("B", s.Root, 30);
        Assert.Equal("B", HitName(s, 10, 0));
        // This point lies on A but to the left of B, so B in front hides A only where the two
        // overlap.
        Assert.Equal("A", HitName(s, -40, 0));

        a.SetAsLastSibling();
        Assert.Equal("A", HitName(s, 10, 0));
        a.SetAsFirstSibling();
        Assert.Equal("B", HitName(s, 10, 0));
        // A has not moved since it was lowered; it comes out on top because B now goes below it.
        b.SetAsFirstSibling();
        Assert.Equal("A", HitName(s, 10, 0));
    }

    [Fact]
    public void Children_are_above_their_parent_and_below_the_parents_later_siblings()
    {
        var s = new Stage();
        var pile = Stage.Box("Pile", s.Root, 0, 0, 100, 300);
        Stage.Box("Card", pile, 0, 50, 100, 150);
        // Positions are relative to the parent, so Deep is centred at (0, -100), as Inner is.
        Stage.Box("Deep", Stage.Box("Inner", pile, 0, -100, 50, 50), 0, 0, 20, 20);
        Stage.Box("Cover", s.Root, 200, 0);
        Stage.Box("Over", s.Root, 0, 100, 40, 40);

        Assert.Equal("Card", HitName(s, 45, 50));
        // Card spans y -25 to 125 inside a pile that spans -150 to 150, so a point at y = -140 is
        // on the pile alone.
        Assert.Equal("Pile", HitName(s, 45, -140));
        Assert.Equal("Deep", HitName(s, 0, -100));
        // Inner reaches 25 to each side and Deep only 10, so x = 20 is on Inner alone.
        Assert.Equal("Inner", HitName(s, 20, -100));
        // Card is nested deeper, but Over comes after the whole pile among the root's children and
        // so lies above everything in it.
        Assert.Equal("Over", HitName(s, 0, 100));
        Assert.Null(HitName(s, 0, 400));
    }

    [Fact]
    public void A_node_without_an_image_is_never_hit()
    {
        var s = new Stage();
        Stage.Box("Under", s.Root, 0, 0, 400, 400);
        var holder = new Node("Holder", s.Root) { Size = new(300, 300) };
        Stage.Box("Card", holder);
        // x = 120 is within the holder's size, which reaches 150, but with no image the holder
        // lets the hit pass to Under.
        Assert.Equal("Under", HitName(s, 120, 0));
        Assert.Equal("Card", HitName(s, 0, 0));
    }

    /// <summary>
    /// Each action gets Top and its holder, and the name is what must be hit at the origin
    /// afterwards. The nearest pointer target going upwards decides, so an enabled one on Top
    /// outweighs a disabled one on the holder. A disabled group has no say, even when set not to
    /// block.
    /// </summary>
    public static TheoryData<string, Action<Node, Node>, string> HitFilters => new()
    {
        { "plain", (_, _) => { }, "Top" },
        { "image disabled", (t, _) => t.Require<Image>().Enabled = false, "Under" },
        { "not a raycast target", (t, _) => t.Require<Image>().RaycastTarget = false, "Under" },
        { "inactive", (t, _) => t.SetActive(false), "Under" },
        { "inactive holder", (_, h) => h.SetActive(false), "Under" },
        { "own pointer target on", (t, _) => t.Add(new PointerTarget()), "Top" },
        { "own pointer target off", (t, _) => t.Add(new PointerTarget()).Enabled = false, "Under" },
        { "holder's pointer target off", (_, h) => h.Add(new PointerTarget()).Enabled = false, "Under" },
        { "own target on below a holder target off", (t, h) =>
            { h.Add(new PointerTarget()).Enabled = false; t.Add(new PointerTarget()); }, "Top" },
        { "own group not blocking", (t, _) => t.Add(new InputGroup()).BlocksPointerHits = false, "Under" },
        { "holder's group not blocking", (_, h) => h.Add(new InputGroup()).BlocksPointerHits = false, "Under" },
        { "group blocking", (t, _) => t.Add(new InputGroup()), "Top" },
        { "group switched off", (t, _) =>
            { var g = t.Add(new InputGroup()); g.BlocksPointerHits = false; g.Enabled = false; }, "Top" },
    };

    [Theory]
    [MemberData(nameof(HitFilters))]
    public void Hit_filters(string _, Action<Node, Node> arrange, string expected)
    {
        var s = new Stage();
        Stage.Box("Under", s.Root, 0, 0, 300, 300);
        // The holder is a small box at x = 100, away from the tested point, and Top's offset of
        // -100 brings it back to the origin. The result is therefore Top or Under, not the holder.
        var holder = Stage.Box("Holder", s.Root, 100, 0, 20, 20);
        var top = Stage.Box("Top", holder, -100, 0);
        arrange(top, holder);
        Assert.Equal(expected, HitName(s, 0, 0));
    }

    // The hit test keeps what it knows of each subtree (which hold images) and each node (its
    // local matrix) from one walk to the next; every case walks once, changes the tree, then asks
    // at the origin again.
    public static TheoryData<string, Func<Runtime, string?>> LaterChanges => new()
    {
        { "image added below a subtree that had none", rt =>
            {
                // No node on this chain holds an image at the first walk. Adding one to the
                // deepest must undo that answer for each node above it.
                var leaf = new Node("Leaf", new Node("Mid", new Node("Holder", rt.Scenes.ActiveRoot!))) { Size = new(50, 50) };
                rt.Pointer.HitTest(Vector2.Zero);
                leaf.Add(new Image());
                return "Leaf";
            } },
        { "subtree with an image moved under a node that had none", rt =>
            {
                var card = Stage.Box("Card", Stage.Box("Far", rt.Scenes.ActiveRoot!, 500));
                var holder = new Node("Holder", rt.Scenes.ActiveRoot!);
                rt.Pointer.HitTest(Vector2.Zero);
                // Card keeps its local (0, 0), so leaving Far brings it from x = 500 to the
                // origin, under a holder known to have no images.
                card.SetParentKeepLocal(holder);
                return "Card";
            } },
        { "subtree moved away and back", rt =>
            {
                var home = new Node("Home", rt.Scenes.ActiveRoot!);
                var card = Stage.Box("Card", home);
                var away = new Node("Away", rt.Scenes.ActiveRoot!) { LocalPosition = new(500, 0, 0) };
                rt.Pointer.HitTest(Vector2.Zero);
                // Card's own local values stay the same through both moves; only the parents it is
                // reached through change.
                card.SetParentKeepLocal(away);
                rt.Pointer.HitTest(Vector2.Zero);
                card.SetParentKeepLocal(home);
                return "Card";
            } },
        { "one of two image children destroyed", rt =>
            {
                var holder = new Node("Holder", rt.Scenes.ActiveRoot!);
                Stage.Box("Stays", holder);
                var goes = Stage.Box("Goes", holder);
                rt.Pointer.HitTest(Vector2.Zero);
                // Goes lies above Stays, and is removed only when the tick ends the frame. The
                // holder must still count as having an image afterwards.
                goes.Destroy();
                rt.Tick(Stage.Dt);
                return "Stays";
            } },
        { "copy of a holder whose image is deep", rt =>
            {
                var holder = new Node("Holder", rt.Scenes.ActiveRoot!) { LocalPosition = new(500, 0, 0) };
                Stage.Box("Card", new Node("Mid", holder));
                rt.Pointer.HitTest(Vector2.Zero);
                // The copy is moved to the origin while its source stays at x = 500, so a hit can
                // only come from the copy, whose image is two levels down.
                holder.Instantiate(rt.Scenes.ActiveRoot!).LocalPosition = Vector3.Zero;
                return "Card";
            } },
        { "tree built off the scene, then brought in", rt =>
            {
                var loose = new Node("Loose");
                Stage.Box("Card", new Node("Mid", loose));
                // Loose is outside the scene, so this walk does not reach it; what is known of the
                // tree must be right once it is brought in.
                rt.Pointer.HitTest(Vector2.Zero);
                loose.SetParentKeepLocal(rt.Scenes.ActiveRoot!);
                return "Card";
            } },
        { "moved onto the point", rt =>
            {
                var n = Stage.Box("N", rt.Scenes.ActiveRoot!, 500);
                rt.Pointer.HitTest(Vector2.Zero);
                // Changing the position has to renew the local matrix kept from the walk just
                // before.
                n.LocalPosition = Vector3.Zero;
                return "N";
            } },
        { "moved off the point", rt =>
            {
                var n = Stage.Box("N", rt.Scenes.ActiveRoot!);
                rt.Pointer.HitTest(Vector2.Zero);
                n.LocalPosition = new(500, 0, 0);
                return null;
            } },
        { "scaled to reach the point", rt =>
            {
                var n = Stage.Box("N", rt.Scenes.ActiveRoot!, 100, 0, 20, 20);
                rt.Pointer.HitTest(Vector2.Zero);
                // The box spans x 90 to 110; stretched 20 times about its centre it spans -100 to
                // 300 and covers the origin.
                n.LocalScale = new(20, 1, 1);
                return "N";
            } },
        { "turned so it no longer reaches the point", rt =>
            {
                // Before the turn the box spans y -10 to 130 and covers the origin. After it, it
                // spans y 50 to 70 and misses.
                var n = Stage.Box("N", rt.Scenes.ActiveRoot!, 0, 60, 20, 140);
                rt.Pointer.HitTest(Vector2.Zero);
                n.LocalRotation = TurnZ(90);
                return null;
            } },
        { "re-parented under a turned parent, keeping its place on screen", rt =>
            {
                var n = Stage.Box("N", rt.Scenes.ActiveRoot!);
                var parent = new Node("P", rt.Scenes.ActiveRoot!) { LocalPosition = new(300, 0, 0), LocalRotation = TurnZ(30), LocalScale = new(2, 2, 1) };
                rt.Pointer.HitTest(Vector2.Zero);
                // SetParent rewrites N's local values so it stays at the origin. Moving the parent
                // by 10 then shifts N by 10, so both the node's and the parent's kept matrices
                // have to be renewed.
                n.SetParent(parent);
                parent.LocalPosition = new(310, 0, 0);
                return "N";
            } },
    };

    [Theory]
    [MemberData(nameof(LaterChanges))]
    public void Hits_see_changes_made_after_an_earlier_hit_test(string _, Func<Runtime, string?> arrange)
    {
        var s = new Stage();
        // Small and lowest, so it is hit only when the case leaves nothing else over the origin; a
        // null from the case stands for that.
        Stage.Box("Under", s.Root, 0, 0, 10, 10).SetAsFirstSibling();
        var expected = arrange(s.Rt) ?? "Under";
        Assert.Equal(expected, HitName(s, 0, 0));
    }

    [Fact]
    public void A_card_whose_pointer_target_is_off_lets_the_tap_through_to_the_card_below()
    {
        var s = new Stage();
        s.Probe(Stage.Box("Below", s.Root));
        var card = Stage.Box("Card", s.Root);
        s.Probe(card);
        // Switching this target off takes the card out of the hit test; the probe on the same node
        // stays enabled but gets no tap.
        var target = card.Add(new PointerTarget());
        s.Tap(0, 0);
        target.Enabled = false;
        s.Tap(5, 0);
        target.Enabled = true;
        s.Tap(0, 5);
        Assert.Equal(new[] { "tap Card", "tap Below", "tap Card" }, s.Log.Where(l => l.StartsWith("tap")));
    }

    [Fact]
    public void Each_release_is_announced_after_its_tap_even_when_a_frame_holds_several()
    {
        var s = new Stage();
        s.Probe(Stage.Box("Card", s.Root));
        // Released writes to the same log as the probe, so the list shows the order between a tap
        // and its announcement.
        s.Rt.Pointer.Released += () => s.Log.Add("released");
        for (var i = 0; i < 3; i++)
        {
            // Nothing is handled until the frame below, so the queue has to keep the three pairs
            // apart and in order.
            s.Rt.Pointer.Press(Vector2.Zero);
            s.Rt.Pointer.Release(Vector2.Zero);
        }
        // a press alone ends nothing
        s.Rt.Pointer.Press(Vector2.Zero);
        s.Frame();
        Assert.Equal(new[] { "tap Card", "released", "tap Card", "released", "tap Card", "released" },
            s.Log.Where(l => l != "enter Card"));
    }

    [Fact]
    public void Survivors_are_hit_before_the_scene()
    {
        var s = new Stage();
        Stage.Box("Scene", s.Root);
        var kept = Stage.Box("Kept", s.Root, 500);
        s.Rt.Scenes.KeepAlive(kept);
        // Kept is put lowest among its siblings, so it cannot be winning through a raise;
        // survivors as a group lie above the scene.
        kept.SetAsFirstSibling();
        kept.WorldPosition = Vector3.Zero;
        Assert.Equal("Kept", HitName(s, 0, 0));
    }

    /// <summary>
    /// A point hits if, carried back into the node's own frame, it falls inside the box. For the
    /// turn of 45 degrees, (45, 45) comes back to about (63.6, 0), outside, and (65, 0) to about
    /// (46, -46), inside. A turn of 60 degrees about the vertical halves the width, so 20 on screen
    /// is 40 across the box and 40 is 80. Seen edge on, a box has no area and even its centre
    /// misses.
    /// </summary>
    public static TheoryData<string, Action<Node>, float, float, bool> RotatedHits => new()
    {
        { "quarter-turned square, corner of its old box", n => n.LocalRotation = TurnZ(45), 45, 45, false },
        { "quarter-turned square, past its old edge", n => n.LocalRotation = TurnZ(45), 65, 0, true },
        { "half-turned about the screen axis", n => n.LocalRotation = TurnZ(180), 45, 45, true },
        { "scaled", n => n.LocalScale = new(3, 1, 1), 140, 0, true },
        { "scaled, outside", n => n.LocalScale = new(3, 1, 1), 10, 60, false },
        { "turned about the vertical axis, near the middle", n => n.LocalRotation = TurnY(60), 20, 0, true },
        { "turned about the vertical axis, where it no longer reaches", n => n.LocalRotation = TurnY(60), 40, 0, false },
        { "flipped about the vertical axis", n => n.LocalRotation = TurnY(180), 45, 0, true },
        { "turned about a slanted axis till it is a line, at its very middle", n =>
            n.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new(1, 1, 0)), MathF.PI / 2), 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(RotatedHits))]
    public void Hits_follow_the_drawn_shape(string _, Action<Node> arrange, float x, float y, bool hit)
    {
        var s = new Stage();
        var n = Stage.Box("N", s.Root);
        arrange(n);
        Assert.Equal(hit ? "N" : null, HitName(s, x, y));
    }

    [Fact]
    public void Hits_go_through_a_turned_scaled_parent()
    {
        var s = new Stage();
        // Bar's centre (50, 0) doubles to (100, 0), turns to (0, 100) and moves to (200, 100). The
        // turn also swaps its doubled width and height.
        var p = new Node("P", s.Root) { LocalPosition = new(200, 0, 0), LocalRotation = TurnZ(90), LocalScale = new(2, 2, 2) };
        Stage.Box("Bar", p, 50, 0, 100, 20);
        // on screen: centred at (200, 100), 40 wide and 200 tall
        Assert.Equal("Bar", HitName(s, 200, 190));
        // Bar spans x 180 to 220 and y 0 to 200, so 215 is inside, while 230 and y = -5 are just
        // out.
        Assert.Equal("Bar", HitName(s, 215, 100));
        Assert.Null(HitName(s, 230, 100));
        Assert.Null(HitName(s, 200, -5));
    }

    // ---- taps and drags -----------------------------------------------------

    private static void Play(Stage s, string steps)
    {
        // A step is a letter for press, move or release followed by x,y, as in "m30,0". Each one
        // gets a frame of its own, so it is handled before the next is queued.
        foreach (var step in steps.Split(' '))
        {
            var xy = step[1..].Split(',').Select(float.Parse).ToArray();
            var p = new Vector2(xy[0], xy[1]);
            switch (step[0])
            {
                case 'p': s.Rt.Pointer.Press(p); break;
                case 'm': s.Rt.Pointer.Move(p); break;
                case 'r': s.Rt.Pointer.Release(p); break;
            }
            s.Frame();
        }
    }

    /// <summary>
    /// With a threshold of 10, a distance of exactly 10 is still a tap. Begin carries the whole
    /// movement since the press: creeping to 5 and then 30 gives 30, not 25. Later drags carry only
    /// their own step, so going from (30, 0) to (40, 10) gives 10,10. Once begun, a drag stays one
    /// even back at the start, and a release away from the last point first reports that movement.
    /// </summary>
    public static TheoryData<string, string, string[]> Gestures => new()
    {
        { "still", "p0,0 r0,0", new[] { "tap Card" } },
        { "wobble under the threshold", "p0,0 m5,0 m-3,4 r5,0", new[] { "tap Card" } },
        { "right at the threshold", "p0,0 m10,0 r10,0", new[] { "tap Card" } },
        { "past the threshold", "p0,0 m30,0 r30,0", new[] { "begin Card 30,0", "end Card" } },
        { "creep then drag", "p0,0 m5,0 m30,0 m40,10 r40,10", new[] { "begin Card 30,0", "drag Card 10,10", "end Card" } },
        { "there and back", "p0,0 m30,0 m0,0 r0,0", new[] { "begin Card 30,0", "drag Card -30,0", "end Card" } },
        { "released further on", "p0,0 m30,0 r45,0", new[] { "begin Card 30,0", "drag Card 15,0", "end Card" } },
        { "released far away without a move", "p0,0 r30,0", new[] { "begin Card 30,0", "end Card" } },
        { "off the card and on", "p0,0 m300,0 m310,5 r310,5", new[] { "begin Card 300,0", "drag Card 10,5", "end Card" } },
        { "press on nothing", "p400,400 m430,400 r430,400", new string[0] },
        { "release without a press", "m0,0 r0,0", new string[0] },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Press_move_release_is_a_tap_within_the_threshold_and_a_drag_past_it(string _, string steps, string[] expected)
    {
        var s = new Stage();
        s.Rt.Pointer.DragThreshold = 10;
        s.Probe(Stage.Box("Card", s.Root, 0, 0, 100, 150));
        Play(s, steps);
        Assert.Equal(expected, s.Log.Where(l => !l.StartsWith("enter")));
    }

    [Fact]
    public void Drag_deltas_add_up_to_the_whole_movement()
    {
        var s = new Stage();
        var card = Stage.Box("Card", s.Root, 0, 0, 100, 150);
        var follower = card.Add(new Follower());
        // The first move is too short to begin a drag, so begin carries (30, -30). With (1, -1),
        // (49, 81) and (30, 20) after it the sum is (110, 70), which is release minus press.
        Play(s, "p10,10 m14,12 m40,-20 m41,-21 m90,60 r120,80");
        Assert.Equal(new Vector3(110, 70, 0), card.LocalPosition);
        Assert.Equal(new[] { "begin", "drag", "drag", "drag", "end" }, follower.Calls);
    }

    /// <summary>Moves its node with the drag, as the game's dragged cards do.</summary>
    private sealed class Follower : Component, IDragBeginHandler, IDragHandler, IDragEndHandler
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// When set, the node needs an InputGroup before the drag begins, since both ends of the
        /// drag change it.
        /// </summary>
        public bool LetHitsThrough { get; set; }

        public void OnDragBegin(PointerEvent e)
        {
            Calls.Add("begin");
            // The card travels with the pointer and would be the node hit each time; not blocking
            // lets what lies beneath be found.
            if (LetHitsThrough) Node.Require<InputGroup>().BlocksPointerHits = false;
            // The delta at begin already holds the movement since the press, so skipping it would
            // leave the card behind the pointer by that much.
            Node.WorldPosition += new Vector3(e.Delta, 0);
        }

        public void OnDrag(PointerEvent e)
        {
            Calls.Add("drag");
            Node.WorldPosition += new Vector3(e.Delta, 0);
        }

        public void OnDragEnd(PointerEvent e)
        {
            Calls.Add("end");
            // Makes the card hittable again. No movement is applied here, as the last of it has
            // already come through begin or drag.
            if (LetHitsThrough) Node.Require<InputGroup>().BlocksPointerHits = true;
        }
    }

    [Fact]
    public void The_nearest_handler_above_the_pressed_node_hears_it_with_the_pressed_node_as_target()
    {
        var s = new Stage();
        var pile = Stage.Box("Pile", s.Root, 0, 0, 100, 300);
        s.Probe(pile);
        // Card has no probe, so its events climb to the pile's. In the log the handler comes
        // before the "<" and the pressed node after it.
        Stage.Box("Card", pile, 0, 50, 100, 150);
        Play(s, "p0,50 r0,50 p0,50 m0,100 r0,100");
        Assert.Equal(new[] { "tap Pile<Card", "begin Pile<Card 0,50", "end Pile<Card" },
            s.Log.Where(l => !l.StartsWith("enter")));
    }

    [Fact]
    public void Pointer_events_are_handled_on_the_next_frame()
    {
        var s = new Stage();
        s.Probe(Stage.Box("Card", s.Root));
        s.Rt.Pointer.Press(Vector2.Zero);
        s.Rt.Pointer.Release(Vector2.Zero);
        // Both events wait in the queue with no handler called; the frame empties it.
        Assert.True(s.Rt.Pointer.HasPending);
        Assert.Empty(s.Log);
        s.Frame();
        Assert.Contains("tap Card", s.Log);
        Assert.False(s.Rt.Pointer.HasPending);
    }

    [Fact]
    public void A_card_destroyed_while_pressed_gets_no_tap()
    {
        var s = new Stage();
        var card = Stage.Box("Card", s.Root);
        s.Probe(card);
        s.Press(0, 0);
        card.Destroy();
        // This frame completes the destroy, so the pressed card is gone by the time the release is
        // handled.
        s.Frame();
        s.Release(0, 0);
        Assert.DoesNotContain("tap Card", s.Log);
    }

    // ---- enter events -------------------------------------------------------

    private static Stage TwoPiles()
    {
        var s = new Stage();
        var p = Stage.Box("P", s.Root, 0, 0, 100, 300);
        var c1 = Stage.Box("C1", p, 0, 50, 100, 150);
        var c2 = Stage.Box("C2", p, 0, 20, 100, 150);
        var q = Stage.Box("Q", s.Root, 300, 0, 100, 300);
        var d = Stage.Box("D", q, 0, 0, 100, 150);
        foreach (var n in new[] { p, c1, c2, q, d }) n.Add(new EnterProbe(s.Log));
        return s;
    }

    [Fact]
    public void A_pile_hears_the_pointer_arrive_onto_its_cards_from_outside_only()
    {
        var s = TwoPiles();
        // The steps run in order and each starts from where the last one ended. A card hears the
        // pointer first, then its pile if the pointer came from outside it. Moving between cards
        // of one pile, or from a card to the bare pile, does not call the pile again.
        var steps = new (float X, float Y, string[] Expected)[]
        {
            (1000, 1000, new string[0]),
            (0, 100, new[] { "enter C1", "enter P" }),
            (0, 110, new string[0]),
            (0, 0, new[] { "enter C2" }),
            (0, 100, new[] { "enter C1" }),
            (0, -140, new string[0]),
            (300, 0, new[] { "enter D", "enter Q" }),
            (0, 100, new[] { "enter C1", "enter P" }),
            (1000, 1000, new string[0]),
            (0, 0, new[] { "enter C2", "enter P" }),
        };
        foreach (var (x, y, expected) in steps)
        {
            // Cleared each time so that a step is compared only with its own enter calls.
            s.Log.Clear();
            s.Move(x, y);
            Assert.True(expected.SequenceEqual(s.Log), $"moving to ({x}, {y}): got [{string.Join(", ", s.Log)}]");
        }
    }

    [Fact]
    public void A_card_moved_to_another_pile_under_a_still_pointer_has_that_pile_hear_the_pointer_arrive()
    {
        var s = TwoPiles();
        s.Move(300, 0);
        s.Log.Clear();
        // the card lands on the other pile where it lay, raised as a landing pile is: the pointer
        // is over it still, in a new pile
        var p = s.Rt.Find("P")!;
        // SetParent keeps D where it is on screen, still under the pointer. D was entered already,
        // so only its new pile is told.
        s.Rt.Find("D")!.SetParent(p);
        p.SetAsLastSibling();
        s.Move(301, 0);
        Assert.Equal(new[] { "enter P" }, s.Log);
    }

    [Fact]
    public void A_dragged_card_that_lets_hits_through_shows_the_pile_beneath_it()
    {
        var s = TwoPiles();
        var d = s.Rt.Find("D")!;
        d.Add(new InputGroup());
        d.Add(new Follower { LetHitsThrough = true });
        s.Move(300, 0);
        s.Press(300, 0);
        s.Log.Clear();

        // The pointer leaves Q, crosses the gap at x = 100 where neither pile lies, and ends on
        // the strip of C1 above C2. With no release, D goes on letting hits through to the end.
        Play(s, "m250,0 m150,0 m100,110 m0,110");

        Assert.Equal(new[] { "enter C1", "enter P" }, s.Log.Where(l => l is "enter C1" or "enter P"));
        Assert.DoesNotContain("enter D", s.Log);
        // D started at (300, 0) and followed the pointer by (-300, 110), so it lies right under
        // it, yet was not the node entered.
        Assert.Equal(new Vector3(0, 110, 0), d.WorldPosition);
    }

    [Fact]
    public void A_drag_begun_on_the_release_enters_what_lies_beneath_the_dragged_card()
    {
        // the dragged card lies over the other pile, so only with it out of the hit test is Q found
        var s = TwoPiles();
        var c2 = s.Rt.Find("C2")!;
        c2.Add(new InputGroup());
        c2.Add(new Follower { LetHitsThrough = true });
        // C2 now spans x 200 to 300 and overlaps Q from 250. The press at 210 is on C2 but clear
        // of Q, and raising P puts C2 above Q.
        c2.WorldPosition = new Vector3(250, 0, 0);
        s.Rt.Find("P")!.SetAsLastSibling();
        s.Move(210, 0);
        s.Press(210, 0);
        s.Log.Clear();
        // The jump of 80 begins and ends the drag in one event, and C2, moved along, still covers
        // x = 290. What lies beneath must be looked up after begin stops C2 blocking and before
        // end restores it.
        s.Release(290, 0);
        Assert.Contains("enter Q", s.Log);
    }
}
