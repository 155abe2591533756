/*
 * Checks which nodes a lookup by name can reach: active ones hanging in the current scene or among
 * the kept-alive survivors. Most cases start from TwoScenes, change the tree by activity, name,
 * parent, scene or destruction, and look again. Tree.Find and Tree.Get are static and work on the
 * runtime of the Stage made last in the test, so a Stage must exist before they are called.
 */
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Tests.Engine;

public class FindTests
{
    /// <summary>
    /// The survivor is looked up while it is still part of the scene and only then kept alive.
    /// SurvivorChild is added afterwards, so the tests also cover nodes hung under a survivor later
    /// on.
    /// </summary>
    private static Stage TwoScenes(out Node survivor)
    {
        var s = new Stage(root =>
        {
            var panel = new Node("Panel", root);
            new Node("Card", panel);
            new Node("Hidden", root).SetActive(false);
            new Node("Survivor", root);
        });
        s.Rt.Scenes.Register("Other", root => new Node("OtherOnly", root));
        survivor = s.Rt.Find("Survivor")!;
        s.Rt.Scenes.KeepAlive(survivor);
        new Node("SurvivorChild", survivor);
        return s;
    }

    [Fact]
    public void Finds_active_nodes_of_the_scene_and_the_survivors()
    {
        var s = TwoScenes(out var survivor);
        Assert.Same(s.Root.FindChild("Card"), s.Rt.Find("Card"));
        Assert.Same(survivor, s.Rt.Find("Survivor"));
        Assert.Same(survivor.GetChild(0), Tree.Find("SurvivorChild"));
        Assert.Null(s.Rt.Find("Nothing"));
    }

    /// <summary>
    /// Card stays active itself when Panel is switched off; it is the inactive parent that hides
    /// it, and switching Panel on is enough to bring it back.
    /// </summary>
    [Fact]
    public void Inactive_nodes_and_children_of_inactive_nodes_are_not_found()
    {
        var s = TwoScenes(out _);
        Assert.Null(s.Rt.Find("Hidden"));

        var panel = s.Rt.Find("Panel")!;
        panel.SetActive(false);
        Assert.Null(s.Rt.Find("Panel"));
        Assert.Null(s.Rt.Find("Card"));

        panel.SetActive(true);
        Assert.NotNull(s.Rt.Find("Card"));
    }

    /// <summary>
    /// The inactive twin comes first in sibling order, so a search that stopped at the first
    /// matching name would miss the second.
    /// </summary>
    [Fact]
    public void Of_two_nodes_sharing_a_name_the_active_one_is_found()
    {
        var s = new Stage();
        var first = new Node("Twin", s.Root);
        var second = new Node("Twin", s.Root);
        first.SetActive(false);
        Assert.Same(second, s.Rt.Find("Twin"));
    }

    /// <summary>
    /// Load swaps the scenes before it returns, so no frame is needed before the asserts.
    /// </summary>
    [Fact]
    public void Scene_nodes_are_gone_after_a_scene_change_and_survivors_stay()
    {
        var s = TwoScenes(out var survivor);
        s.Rt.Scenes.Load("Other");
        Assert.Null(s.Rt.Find("Card"));
        Assert.Null(s.Rt.Find("Panel"));
        Assert.Same(survivor, s.Rt.Find("Survivor"));
        Assert.NotNull(s.Rt.Find("SurvivorChild"));
        Assert.NotNull(s.Rt.Find("OtherOnly"));
    }

    /// <summary>
    /// One scene node and one survivor are renamed, since a lookup that remembers names must follow
    /// both.
    /// </summary>
    [Fact]
    public void A_renamed_node_is_found_by_its_new_name_only()
    {
        var s = TwoScenes(out var survivor);
        var card = s.Rt.Find("Card")!;
        card.Name = "AceOfSpades";
        survivor.Name = "Kept";
        Assert.Null(s.Rt.Find("Card"));
        Assert.Same(card, s.Rt.Find("AceOfSpades"));
        Assert.Null(s.Rt.Find("Survivor"));
        Assert.Same(survivor, s.Rt.Find("Kept"));
    }

    [Fact]
    public void Nodes_made_at_run_time_are_found_once_they_hang_in_the_scene()
    {
        var s = new Stage();
        var made = new Node("Made", s.Root);
        Assert.Same(made, s.Rt.Find("Made"));

        // A node made without a parent belongs to no scene; attaching it brings its child within
        // reach too.
        var loose = new Node("Loose");
        var looseChild = new Node("LooseChild", loose);
        Assert.Null(s.Rt.Find("Loose"));
        loose.SetParent(s.Root);
        Assert.Same(loose, s.Rt.Find("Loose"));
        Assert.Same(looseChild, s.Rt.Find("LooseChild"));

        var copy = loose.Instantiate(s.Root);
        copy.Name = "Copy";
        Assert.Same(copy, s.Rt.Find("Copy"));
    }

    /// <summary>
    /// Destroy only marks the node, and the removal comes with the next frame.
    /// </summary>
    [Fact]
    public void A_destroyed_node_is_found_until_the_end_of_the_frame()
    {
        var s = TwoScenes(out _);
        var card = s.Rt.Find("Card")!;
        card.Destroy();
        Assert.Same(card, s.Rt.Find("Card"));
        s.Frame();
        Assert.Null(s.Rt.Find("Card"));
    }

    [Fact]
    public void Get_names_the_missing_node()
    {
        _ = new Stage();
        var ex = Assert.Throws<InvalidOperationException>(() => Tree.Get("Nowhere"));
        Assert.Contains("Nowhere", ex.Message);
    }
}
