/*
 * Checks what Instantiate copies from a template, what stays separate and when the copy's
 * components start. Template builds a card with an image, a button, a Counter and a labelled child
 * under a stage's root; most tests copy it, change one side and look at the other. Starts are
 * observed through Counter, which adds itself to a list that template and copy share. Start runs
 * in a frame, not in Instantiate, so tests call Frame before they expect a count.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Tests.Engine;

public class TemplateTests
{
    private sealed class Counter : Behaviour
    {
        public int Value;
        // shared by copies, since a copy takes its template's field values
        public List<Counter> StartLog = new();
        /// <summary>
        /// Counts only this instance's entries: once a template and its copy have both started, the
        /// shared list holds two entries but each counter reports 1.
        /// </summary>
        public int Starts => StartLog.Count(c => c == this);
        protected internal override void Start() => StartLog.Add(this);
    }

    private static Node Template(Stage s, List<string> taps)
    {
        var t = Stage.Box("Card", s.Root, 10, 20, 80, 120);
        t.LocalScale = new(2, 2, 1);
        // Stage.Box has already added the Image, so Require finds it here.
        t.Require<Image>().Sprite = s.Rt.Sprites.Get("CardType");
        t.Require<Image>().Tint = new(1, 0, 0, 1);
        t.Add(new Button()).SetOnTap(() => taps.Add("original action"));
        t.Add(new Counter { Value = 7 });
        var face = Stage.Box("Face", t);
        face.Add(new Label("A"));
        return t;
    }

    [Fact]
    public void A_copy_has_its_own_components_with_the_same_settings_and_children()
    {
        var s = new Stage();
        var t = Template(s, new());
        var holder = new Node("Holder", s.Root);
        // Gives the holder a child beforehand, so the LastChild check shows that the copy is
        // appended after it.
        new Node("Before", holder);

        var copy = t.Instantiate(holder);

        Assert.Same(copy, holder.LastChild);
        Assert.Equal("Card", copy.Name);
        Assert.Equal(t.LocalPosition, copy.LocalPosition);
        Assert.Equal(t.LocalScale, copy.LocalScale);
        Assert.Equal(t.Size, copy.Size);
        // Zip below stops at the shorter list, so this check of types and order is what catches a
        // missing component.
        Assert.Equal(t.Components.Select(c => c.GetType()), copy.Components.Select(c => c.GetType()));
        foreach (var (a, b) in t.Components.Zip(copy.Components))
        {
            Assert.NotSame(a, b);
            Assert.Same(copy, b.Node);
        }
        Assert.Same(s.Rt.Sprites.Get("CardType"), copy.Require<Image>().Sprite);
        Assert.Equal(new Vector4(1, 0, 0, 1), copy.Require<Image>().Tint);
        Assert.Equal(7, copy.Require<Counter>().Value);

        var face = Assert.Single(copy.Children);
        Assert.Equal("Face", face.Name);
        Assert.Same(copy, face.Parent);
        Assert.NotSame(t.GetChild(0), face);
        face.Require<Label>().Text = "K";
        Assert.Equal("A", t.GetChild(0).Require<Label>().Text);
        copy.Require<Counter>().Value = 1;
        Assert.Equal(7, t.Require<Counter>().Value);
    }

    [Fact]
    public void Tap_actions_of_a_copy_are_independent_of_the_template()
    {
        var s = new Stage();
        var taps = new List<string>();
        var t = Template(s, taps);
        var copy = t.Instantiate(s.Root);
        // Moves the copy clear of the template, which spans x from -70 to 90 (80 wide at scale 2,
        // centred on 10), so the tap at 500 reaches the copy alone.
        copy.LocalPosition = new(500, 0, 0);
        var copyButton = copy.Require<Button>();

        Assert.Single(copyButton.OnTap);
        copyButton.SetOnTap(() => taps.Add("copy action"));
        t.Require<Button>().AddOnTap(() => taps.Add("added to original"));

        // SetOnTap replaced the copied action while AddOnTap gave the template a second one, and
        // neither list saw the other's change.
        Assert.Single(copyButton.OnTap);
        Assert.Equal(2, t.Require<Button>().OnTap.Count);
        s.Tap(500, 0);
        Assert.Equal(new[] { "copy action" }, taps);
    }

    [Fact]
    public void A_copy_starts_on_the_next_frame_and_the_template_does_not_restart()
    {
        var s = new Stage();
        var t = Template(s, new());
        s.Frame();
        Assert.Equal(1, t.Require<Counter>().Starts);

        var copy = t.Instantiate(s.Root);
        Assert.Equal(0, copy.Require<Counter>().Starts);
        s.Frame();
        Assert.Equal(1, copy.Require<Counter>().Starts);
        Assert.Equal(1, t.Require<Counter>().Starts);
    }

    [Fact]
    public void A_copy_of_an_inactive_template_waits_to_start_until_shown()
    {
        var s = new Stage();
        var t = Template(s, new());
        t.SetActive(false);
        var copy = t.Instantiate(s.Root);
        Assert.False(copy.ActiveSelf);
        // Several frames pass, so a start that was merely late would show up here.
        s.Frame(3);
        Assert.Equal(0, copy.Require<Counter>().Starts);

        copy.SetActive(true);
        s.Frame();
        Assert.Equal(1, copy.Require<Counter>().Starts);
    }

    [Fact]
    public void A_tree_built_off_scene_starts_once_attached()
    {
        var s = new Stage();
        var loose = new Node("Loose");
        var counter = loose.Add(new Counter());
        var copy = loose.Instantiate(new Node("LooseHolder"));

        loose.SetParent(s.Root);
        // The copy hangs under its own loose holder, so the holder is what gets attached and the
        // copy enters the scene with it.
        copy.Parent!.SetParentKeepLocal(s.Root);
        s.Frame();

        Assert.Equal(1, counter.Starts);
        Assert.Equal(1, copy.Require<Counter>().Starts);
    }
}
