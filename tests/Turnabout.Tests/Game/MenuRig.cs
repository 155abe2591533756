using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Game;

namespace Turnabout.Tests.Game;

/// <summary>Steps through the menus and panels the way a player does: pointer taps on what is on top.</summary>
public static class MenuRig
{
    /// <summary>A dealt table.</summary>
    public static TableFixture Table(Action<Turnabout.Engine.Storage.MemoryPreferences>? setup = null, int seed = 1) =>
        new TableFixture(seed, setup).Dealt();

    /// <summary>A press and release at the node's centre, then the table and its panels come to rest.</summary>
    public static void Click(this TableFixture t, string name)
    {
        var n = t[name];
        var p = new Vector2(n.WorldPosition.X, n.WorldPosition.Y);
        Assert.True(t.Runtime.Pointer.HitTest(p) is { } hit && (hit == n || IsAncestor(n, hit)),
            $"'{name}' is not on top where it is drawn (the pointer would hit '{t.Runtime.Pointer.HitTest(p)}')");
        t.Runtime.Pointer.Move(p);
        t.Runtime.Pointer.Press(p);
        t.Runtime.Pointer.Release(p);
        t.Tick();
        t.Settle();
    }

    private static bool IsAncestor(Node ancestor, Node n)
    {
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    public static void OpenMenu(this TableFixture t) => t.Click("MenuButton");
    public static void OpenSettings(this TableFixture t) => t.Click("SettingsButton");

    /// <summary>Last among its siblings: drawn on top and hit first.</summary>
    public static bool Raised(this TableFixture t, string name) => t[name].Parent!.LastChild == t[name];

    /// <summary>Behind the table: hidden, and out of the pointer's reach.</summary>
    public static bool Lowered(this TableFixture t, string name) => t[name].SiblingIndex < t["BackgroundPanel"].SiblingIndex;

    public static string SpriteOf(this TableFixture t, string name) => t[name].Require<Image>().Sprite!.Name;

    public static int Played(this TableFixture t, int draw = 1, string type = Keys.NumberReverse) =>
        t.Prefs.GetInt(type + "PlayedDraw" + draw, 0);

    public static int Wallet(this TableFixture t) => t.Prefs.GetInt("Coins", 0);
}
