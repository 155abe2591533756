using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Storage;
using Turnabout.Game;

namespace Turnabout.Tests.Game;

/// <summary>The real store scenes on test services, reached by loading them directly, driven frame by frame.</summary>
public sealed class StoreFixture
{
    public TableFixture T { get; }

    /// <param name="from">The scene the player came from, loaded first.</param>
    public StoreFixture(int coins = 0, Action<MemoryPreferences>? setup = null, string scene = CustomizeScene.Name, string? from = null)
    {
        T = new TableFixture(setup: p =>
        {
            p.SetInt("Coins", coins);
            setup?.Invoke(p);
        }, load: false);
        if (from != null) T.Runtime.Scenes.Load(from);
        T.Runtime.Scenes.Load(scene);
        T.Tick();
    }

    public Node this[string name] => T[name];
    public MemoryPreferences Prefs => T.Prefs;
    public CustomizationPage CP => CustomizationPage.CP;

    public void Tick(int frames = 1) => T.Tick(frames);

    /// <summary>Frames until no slide of the carousels runs (bounded).</summary>
    public void Rest()
    {
        for (var i = 0; i < 600; i++)
        {
            if (!T.Runtime.Routines.Running.Any(r => r.Owner is GameMovements)) return;
            T.Tick();
        }
        throw new TimeoutException("the carousels did not come to rest");
    }

    /// <summary>A press and release at the node's centre, through the pointer.</summary>
    public void Tap(string name)
    {
        var p = TableFixture.CentreOf(this[name]);
        T.Runtime.Pointer.Move(p);
        T.Runtime.Pointer.Press(p);
        T.Runtime.Pointer.Release(p);
        T.Tick();
    }

    /// <summary>A sideways drag over the tray, released where it ends.</summary>
    public void Swipe(float dx)
    {
        var from = new Vector2(0, CustomizeScene.TrayY);
        T.Runtime.Pointer.Move(from);
        T.Runtime.Pointer.Press(from);
        T.Tick();
        for (var i = 1; i <= 5; i++)
        {
            T.Runtime.Pointer.Move(from + new Vector2(dx * i / 5, 0));
            T.Tick();
        }
        T.Runtime.Pointer.Release(from + new Vector2(dx, 0));
        T.Tick();
    }

    public bool IsFront(string node) => this[node].Parent!.LastChild == this[node];

    public string Sprite(string node) => this[node].Require<Image>().Sprite!.Name;

    /// <summary>The page of the type that lies in view, or 0 when none rests at 0.</summary>
    public int PageInView(string type)
    {
        var carousel = this[type + "CustomCarousel"];
        for (var i = 0; i < carousel.ChildCount; i++)
            if (carousel.GetChild(i).LocalPosition.X == 0) return int.Parse(carousel.GetChild(i).Name[type.Length..]);
        return 0;
    }

    /// <summary>Whether the pages of the type still lie a page apart in order, with the given one at 0.</summary>
    public bool RestsOn(string type, int page)
    {
        var carousel = this[type + "CustomCarousel"];
        for (var i = 0; i < carousel.ChildCount; i++)
        {
            var p = carousel.GetChild(i).LocalPosition;
            if (p != new Vector3((i + 1 - page) * CustomizeScene.PageSpacing, 0, 0)) return false;
        }
        return true;
    }

    /// <summary>The page buttons: which is shown pressed and switched off, and which are shown at all.</summary>
    public int PressedPageButton()
    {
        var pressed = this["PageButtons"].Children
            .Where(b => b.ActiveSelf && b.Require<Image>().Sprite!.Name == "page-custom-button-pressed").ToList();
        Assert.Single(pressed);
        Assert.False(pressed[0].Require<Button>().Enabled);
        Assert.All(this["PageButtons"].Children.Where(b => b.ActiveSelf && b != pressed[0]), b => Assert.True(b.Require<Button>().Enabled));
        return int.Parse(pressed[0].Name[..^"Button".Length]);
    }
}
