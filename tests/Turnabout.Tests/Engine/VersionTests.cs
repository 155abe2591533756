/*
 * Checks when the runtime's Version moves: it must stay put for sets that change nothing and grow
 * for changes to the scene. Build makes the same small scene for each case and hands over its
 * pieces in a Parts; the tables NoOps and Changes pair a case name with an action on those pieces.
 * The theories read Version after Build, run the action and compare. The values in the tables
 * depend on those set in Build, so the two must be changed together.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;

namespace Turnabout.Tests.Engine;

public class VersionTests
{
    public sealed class Parts
    {
        /// <summary>
        /// Internal because Stage is internal: a public field of that type would not compile in
        /// this public class.
        /// </summary>
        internal Stage S = null!;
        public Node Parent = null!, N = null!, Sibling = null!;
        public Image Image = null!;
        public Label Label = null!;
        public Button Button = null!;
    }

    private static Parts Build()
    {
        var s = new Stage();
        var parent = new Node("Parent", s.Root);
        var n = Stage.Box("N", parent);
        var sibling = Stage.Box("Sibling", parent);
        // N was made before Sibling and so is first already; the cases that raise and lower nodes
        // rely on this order.
        n.SetAsFirstSibling();
        n.LocalPosition = new(10, 20, 0);
        n.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var image = n.Require<Image>();
        image.Sprite = s.Rt.Sprites.Get("Back");
        var label = n.Add(new Label("7"));
        var button = n.Add(new Button());
        // Runs the new components' first frame here, so that nothing it does is counted against a
        // case.
        s.Frame();
        return new Parts { S = s, Parent = parent, N = n, Sibling = sibling, Image = image, Label = label, Button = button };
    }

    /// <summary>
    /// These actions repeat the state Build left: position (10, 20, 0), a turn of 0.3 radians about
    /// Z, text "7". Where Build sets nothing, as with scale, tint and bold, they repeat the
    /// default. The pointer case stays at x 900 and beyond, far from both boxes.
    /// </summary>
    public static TheoryData<string, Action<Parts>> NoOps => new()
    {
        { "idle frames", p => p.S.Frame(10) },
        { "same position", p => p.N.LocalPosition = new(10, 20, 0) },
        { "same world position", p => p.Sibling.WorldPosition = p.Sibling.WorldPosition },
        { "same rotation", p => p.N.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f) },
        { "same scale", p => p.N.LocalScale = Vector3.One },
        { "same size", p => p.N.Size = new(100, 100) },
        { "same activity", p => p.N.SetActive(true) },
        { "same enabled", p => p.Image.Enabled = true },
        { "same sprite", p => p.Image.Sprite = p.S.Rt.Sprites.Get("Back") },
        { "same tint", p => p.Image.Tint = Vector4.One },
        { "same raycast flag", p => p.Image.RaycastTarget = true },
        { "same text", p => p.Label.Text = "7" },
        { "same font size", p => p.Label.FontSize = p.Label.FontSize },
        { "same bold", p => p.Label.Bold = false },
        { "same interactable", p => p.Button.Interactable = true },
        { "same name", p => p.N.Name = "N" },
        { "raise the last", p => p.Sibling.SetAsLastSibling() },
        { "lower the first", p => p.N.SetAsFirstSibling() },
        { "re-parent under the same parent", p => p.N.SetParent(p.Parent) },
        { "replace tap actions", p => p.Button.SetOnTap(() => { }) },
        { "pointer moving over nothing", p => { p.S.Move(900, 900); p.S.Move(950, 900); } },
    };

    [Theory]
    [MemberData(nameof(NoOps))]
    public void No_op_sets_leave_the_version(string _, Action<Parts> act)
    {
        var p = Build();
        // Read after Build, since building the scene moves the version itself.
        var v = p.S.Rt.Version;
        act(p);
        Assert.Equal(v, p.S.Rt.Version);
    }

    /// <summary>
    /// Each action departs from the state Build left. Destroying needs a frame after it, because
    /// the node goes only at the frame's end. Hiding or moving the parent counts too, though N's
    /// own settings stay as they were.
    /// </summary>
    public static TheoryData<string, Action<Parts>> Changes => new()
    {
        { "position", p => p.N.LocalPosition = new(11, 20, 0) },
        { "world position", p => p.N.WorldPosition = new(0, 0, 0) },
        { "rotation", p => p.N.LocalRotation = Quaternion.Identity },
        { "scale", p => p.N.LocalScale = new(2, 2, 2) },
        { "size", p => p.N.Size = new(50, 100) },
        { "hide", p => p.N.SetActive(false) },
        { "hide the parent", p => p.Parent.SetActive(false) },
        { "image off", p => p.Image.Enabled = false },
        { "sprite", p => p.Image.Sprite = p.S.Rt.Sprites.Get("Face") },
        { "tint", p => p.Image.Tint = new(1, 1, 1, 0.5f) },
        { "text", p => p.Label.Text = "8" },
        { "font size", p => p.Label.FontSize = 12 },
        { "colour", p => p.Label.Color = new(0, 0, 0, 1) },
        { "alignment", p => p.Label.Align = TextAlign.Left },
        { "bold", p => p.Label.Bold = true },
        { "label off", p => p.Label.Enabled = false },
        { "interactable", p => p.Button.Interactable = false },
        { "raise", p => p.N.SetAsLastSibling() },
        { "lower", p => p.Sibling.SetAsFirstSibling() },
        { "re-parent", p => p.N.SetParent(p.S.Root) },
        { "keep alive", p => p.S.Rt.Scenes.KeepAlive(p.N) },
        { "add a component", p => p.Sibling.Add(new Label("x")) },
        { "copy", p => p.N.Instantiate(p.Parent) },
        { "destroy, at the end of the frame", p => { p.N.Destroy(); p.S.Frame(); } },
        { "scene load", p => p.S.Rt.Scenes.Load("Test") },
        { "parent moves", p => p.Parent.LocalPosition = new(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Visible_changes_move_the_version(string _, Action<Parts> act)
    {
        var p = Build();
        var v = p.S.Rt.Version;
        act(p);
        // Only growth is asked for, not a step of exactly one, so an action may move the version
        // more than once.
        Assert.True(p.S.Rt.Version > v);
    }

    [Fact]
    public void Changes_to_nodes_outside_any_scene_are_not_counted()
    {
        var p = Build();
        var v = p.S.Rt.Version;
        var loose = new Node("Loose") { LocalPosition = new(5, 5, 0) };
        // Adding a label and changing its text both move the version inside a scene; this node has
        // no parent, so neither is counted.
        loose.Add(new Label("off stage")).Text = "still off stage";
        Assert.Equal(v, p.S.Rt.Version);
    }
}
