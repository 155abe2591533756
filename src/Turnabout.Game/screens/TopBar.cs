using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>The top bar: coin balance, the scene's two buttons and the store button, and the background block behind modal panels.</summary>
public sealed class TopBar : Behaviour
{
    public static TopBar? instance;

    protected override void Start()
    {
        instance = this;
        Tree.Get("TotalCoins").Require<Label>().Text = Keys.Coins.Get().ToString();
    }

    /// <summary>Raises the block and switches off the top bar's buttons (not their images).</summary>
    public static void blockBackground()
    {
        Tree.Get("BlockBackground").SetAsLastSibling();
        Tree.Get("MenuButton").Require<Button>().Enabled = false;
        Tree.Get("SettingsButton").Require<Button>().Enabled = false;
        Tree.Get("TopStoreButton").Require<Button>().Enabled = false;
    }

    /// <summary>Lowers the block; the store button stays off on the card table.</summary>
    public static void unblockBackground()
    {
        Tree.Get("BlockBackground").SetAsFirstSibling();
        Tree.Get("MenuButton").Require<Button>().Enabled = true;
        Tree.Get("SettingsButton").Require<Button>().Enabled = true;
        Tree.Get("TopStoreButton").Require<Button>().Enabled = SceneLoader.ActiveName != GameplayScene.Name;
    }
}
