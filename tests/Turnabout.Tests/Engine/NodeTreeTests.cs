/*
 * Checks the node tree's geometry, child order and component lookup. Most tests build a small tree
 * under a Stage root, move or query a node, then compare local and world values with figures
 * worked out by hand or read before the move. SetParent must keep a node's place on screen by
 * rewriting its local values, while SetParentKeepLocal keeps the local values and lets the place
 * change. The helpers at the top build rotations from degrees and compare matrices, vectors and
 * quaternions within a tolerance; exact equality is used where rounding must not show.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;

namespace Turnabout.Tests.Engine;

public class NodeTreeTests
{
    /// <summary>
    /// CreateFromYawPitchRoll takes the turn about Y first, then X, then Z, in radians, hence the
    /// swapped order of the arguments.
    /// </summary>
    private static Quaternion Euler(float xDeg, float yDeg, float zDeg) =>
        Quaternion.CreateFromYawPitchRoll(yDeg * MathF.PI / 180, xDeg * MathF.PI / 180, zDeg * MathF.PI / 180);

    private static void Place(Node n, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        n.LocalPosition = pos;
        n.LocalRotation = rot;
        n.LocalScale = scale;
    }

    /// <summary>
    /// The tolerance grows with the expected entry: 0.001 up to a size of 1, but 0.3 for a
    /// translation of 300, where float rounding is coarser.
    /// </summary>
    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
            {
                var e = expected[r, c];
                var a = actual[r, c];
                Assert.True(MathF.Abs(e - a) <= 1e-3f * MathF.Max(1, MathF.Abs(e)),
                    $"world matrix [{r},{c}]: expected {e}, got {a}\nexpected {expected}\nactual {actual}");
            }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. The limit of 0.99999 allows about half a degree between the two.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > 0.99999f,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row gives position, rotation and scale of the old parent, then the same three for the
    /// new one.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion, Vector3, Vector3, Quaternion, Vector3> ReparentCases => new()
    {
        { "plain to rotated", Vector3.Zero, Quaternion.Identity, Vector3.One,
          new(300, -40, 0), Euler(0, 0, 90), Vector3.One },
        { "rotated and scaled to rotated and scaled", new(-200, 50, 0), Euler(0, 0, 30), new(2, 2, 2),
          new(120, 310, 0), Euler(0, 0, -45), new(0.5f, 0.5f, 0.5f) },
        { "turned about every axis", new(10, 20, 0), Euler(40, 0, 20), new(1.5f, 1.5f, 1.5f),
          new(-500, 0, 0), Euler(0, 70, 0), new(0.75f, 0.75f, 0.75f) },
        // the child ends up square to this parent; any other angle would need a shear
        { "onto a non-uniformly scaled parent", new(5, 5, 0), Euler(0, 0, -25), Vector3.One,
          new(100, 200, 0), Quaternion.Identity, new(2, 0.5f, 1) },
        { "scaled flat by a half turn", new(0, 0, 0), Euler(0, 0, 180), new(3, 3, 3),
          new(40, 40, 0), Euler(0, 0, 15), Vector3.One },
    };

    [Theory]
    [MemberData(nameof(ReparentCases))]
    public void Reparenting_keeps_the_on_screen_place(string _, Vector3 fromPos, Quaternion fromRot, Vector3 fromScale,
        Vector3 toPos, Quaternion toRot, Vector3 toScale)
    {
        var s = new Stage();
        // each parent hangs from a turned, scaled grandparent, so the whole chain is exercised
        var grand = new Node("Grand", s.Root);
        Place(grand, new(30, -20, 0), Euler(0, 0, 10), new(1.25f, 1.25f, 1.25f));
        var from = new Node("From", grand);
        Place(from, fromPos, fromRot, fromScale);
        var to = new Node("To", grand);
        Place(to, toPos, toRot, toScale);
        // With a child already there, the moved node has to be appended: two children, the moved
        // one last.
        new Node("Existing", to);
        var child = new Node("Child", from);
        Place(child, new(70, -30, 0), Euler(0, 0, 25), Vector3.One);

        // Read before the move, because these are the values the move has to preserve.
        var world = child.WorldMatrix;
        var pos = child.WorldPosition;
        var rot = child.WorldRotation;
        var scale = child.WorldScale;

        child.SetParent(to);

        Assert.Same(to, child.Parent);
        Assert.Same(child, to.LastChild);
        Assert.Equal(2, to.ChildCount);
        Assert.Empty(from.Children);
        AssertClose(world, child.WorldMatrix);
        AssertClose(pos, child.WorldPosition);
        AssertSameRotation(rot, child.WorldRotation);
        if (fromRot == toRot) AssertClose(scale, child.WorldScale);
    }

    [Fact]
    public void Reparenting_back_to_an_unscaled_parent_gives_exact_unit_scale()
    {
        // "is this card at rest" checks compare scales exactly
        var s = new Stage();
        // Going in makes the card's local scale a third and coming out multiplies it by 3 again,
        // so rounding could leave it just off 1. The scale is therefore compared exactly, the
        // position only within 0.001.
        var turned = new Node("Turned", s.Root) { LocalRotation = Euler(0, 0, 33), LocalScale = new(3, 3, 3), LocalPosition = new(17, 9, 0) };
        var card = new Node("Card", s.Root) { LocalPosition = new(100, 100, 0) };
        card.SetParent(turned);
        card.SetParent(s.Root);
        Assert.Equal(Vector3.One, card.LocalScale);
        AssertClose(new(100, 100, 0), card.LocalPosition);
    }

    [Fact]
    public void Reparenting_under_the_same_parent_keeps_index_and_local_values()
    {
        var s = new Stage();
        var pile = new Node("Pile", s.Root) { LocalRotation = Euler(0, 0, 20), LocalScale = new(2, 2, 2) };
        var a = new Node("A", pile);
        var b = new Node("B", pile) { LocalPosition = new(1, 2, 3), LocalRotation = Euler(0, 0, 5) };
        var c = new Node("C", pile);
        // The version is taken just before the call, to show that setting the same parent does not
        // count as a change to the tree.
        var version = s.Rt.Version;

        b.SetParent(pile);

        Assert.Equal(new[] { a, b, c }, pile.Children);
        Assert.Equal(new Vector3(1, 2, 3), b.LocalPosition);
        Assert.Equal(Euler(0, 0, 5), b.LocalRotation);
        Assert.Equal(version, s.Rt.Version);
    }

    [Fact]
    public void Reparenting_under_own_descendant_is_refused()
    {
        var s = new Stage();
        var a = new Node("A", s.Root);
        var b = new Node("B", a);
        // Either move would make a loop in the tree. The refusal must come before anything is
        // altered, so a keeps its parent.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Same(s.Root, a.Parent);
    }

    [Fact]
    public void Keep_local_reparenting_leaves_local_values_and_appends()
    {
        var s = new Stage();
        var p = new Node("P", s.Root) { LocalPosition = new(100, 0, 0), LocalScale = new(2, 2, 2) };
        new Node("First", p);
        var n = new Node("N", s.Root) { LocalPosition = new(10, 0, 0) };
        n.SetParentKeepLocal(p);
        Assert.Equal(new Vector3(10, 0, 0), n.LocalPosition);
        // The kept local 10 is doubled by the parent's scale and added to its position: 100 + 2 ×
        // 10 = 120. SetParent would have left the node at 10.
        Assert.Equal(new Vector3(120, 0, 0), n.WorldPosition);
        Assert.Same(n, p.LastChild);
    }

    /// <summary>
    /// Each row names a node, the move and the resulting order, starting from A B C D. Raising D or
    /// lowering A changes nothing.
    /// </summary>
    public static TheoryData<string, string, string> SiblingMoves => new()
    {
        { "B", "raise", "A C D B" },
        { "A", "raise", "B C D A" },
        { "D", "raise", "A B C D" },
        { "C", "lower", "C A B D" },
        { "A", "lower", "A B C D" },
        { "D", "lower", "D A B C" },
    };

    [Theory]
    [MemberData(nameof(SiblingMoves))]
    public void Raise_makes_last_sibling_and_lower_makes_first(string who, string how, string expected)
    {
        var s = new Stage();
        var parent = new Node("P", s.Root);
        foreach (var name in new[] { "A", "B", "C", "D" }) new Node(name, parent);
        var node = parent.FindChild(who)!;
        if (how == "raise") node.SetAsLastSibling(); else node.SetAsFirstSibling();
        Assert.Equal(expected, string.Join(" ", parent.Children.Select(c => c.Name)));
        // The index must agree with the place in the list: B raised in "A C D B" has index 3.
        Assert.Equal(expected.Split(' ').ToList().IndexOf(who), node.SiblingIndex);
    }

    [Fact]
    public void Sibling_index_is_clamped_into_range()
    {
        var s = new Stage();
        var a = new Node("A", s.Root);
        var b = new Node("B", s.Root);
        // With two children the valid indices are 0 and 1, so 99 becomes 1 and -5 becomes 0.
        a.SetSiblingIndex(99);
        Assert.Equal(new[] { b, a }, s.Root.Children);
        a.SetSiblingIndex(-5);
        Assert.Equal(new[] { a, b }, s.Root.Children);
    }

    [Fact]
    public void World_scale_is_the_product_of_the_chain()
    {
        var s = new Stage();
        var g = new Node("G", s.Root) { LocalScale = new(2, 2, 1) };
        var p = new Node("P", g) { LocalScale = new(0.5f, 3, 1), LocalRotation = Euler(0, 0, 90) };
        var c = new Node("C", p) { LocalScale = new(4, 1, 1) };
        // Scales multiply axis by axis: x is 2 × 0.5 × 4 = 4 and y is 2 × 3 × 1 = 6. The quarter
        // turn on P does not swap the axes.
        Assert.Equal(new Vector3(4, 6, 1), c.WorldScale);
        Assert.Equal(new Vector3(2, 2, 1), g.WorldScale);
    }

    [Fact]
    public void World_transform_is_scale_then_rotation_then_translation_then_parent()
    {
        var s = new Stage();
        var p = new Node("P", s.Root) { LocalPosition = new(100, 0, 0), LocalRotation = Euler(0, 0, 90), LocalScale = new(2, 2, 2) };
        var c = new Node("C", p) { LocalPosition = new(10, 0, 0), LocalRotation = Euler(0, 0, 90) };
        // The child's (10, 0) is scaled to (20, 0), turned to (0, 20), then moved by (100, 0) to
        // (100, 20). Any other order gives a different point.
        AssertClose(new(100, 20, 0), c.WorldPosition);
        AssertSameRotation(Euler(0, 0, 180), c.WorldRotation);

        // Setting the world position runs the chain backwards: (-100, 0) from the parent, turned
        // back to (0, 100), halved to (0, 50).
        c.WorldPosition = new(0, 0, 0);
        AssertClose(new(0, 50, 0), c.LocalPosition);
        AssertClose(Vector3.Zero, c.WorldPosition);
    }

    [Fact]
    public void World_rotation_composes_parent_after_child_for_non_commuting_turns()
    {
        var s = new Stage();
        // Quarter turns about X and Z give different results in each order, so a swapped product
        // would show. The rotation taken from the world matrix serves as the reference.
        var p = new Node("P", s.Root) { LocalRotation = Euler(90, 0, 0) };
        var c = new Node("C", p) { LocalRotation = Euler(0, 0, 90) };
        Assert.True(Matrix4x4.Decompose(c.WorldMatrix, out _, out var fromMatrix, out _));
        AssertSameRotation(fromMatrix, c.WorldRotation);
    }

    /// <summary>
    /// The interface sits on the base class alone, so a LateStepper is an IMarked only by
    /// inheritance.
    /// </summary>
    private interface IMarked { }
    private class Stepper : Behaviour, IMarked { }
    private sealed class LateStepper : Stepper { }

    [Fact]
    public void A_component_is_found_by_its_sealed_type_a_base_class_or_an_interface_and_only_then()
    {
        var node = new Node("n");
        var image = node.Add(new Image(null));
        var late = node.Add(new LateStepper());
        var target = node.Add(new PointerTarget());

        Assert.Same(image, node.Get<Image>());
        Assert.Same(target, node.Get<PointerTarget>());
        Assert.Same(late, node.Get<LateStepper>());
        Assert.Same(late, node.Get<Stepper>());
        Assert.Same(late, node.Get<IMarked>());
        Assert.Same(late, node.Get<Behaviour>());
        // All three are components, and the one added first is expected.
        Assert.Same(image, node.Get<Component>());
        // A type with no match gives null, on a node with other components as on a bare one.
        Assert.Null(node.Get<Label>());
        Assert.Null(new Node("bare").Get<Image>());
    }
}
