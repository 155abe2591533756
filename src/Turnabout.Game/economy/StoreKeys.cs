using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// The keyboard in the two store scenes: the arrow keys turn the pages as the arrow buttons
/// would, and Escape closes the offer on top or goes back.
/// </summary>
public static class StoreKeys
{
    public static void turn(int direction)
    {
        if (!ready(SceneNames.Customize) || blocked("BackgroundImage")) return;
        var arrow = Tree.Find(direction > 0 ? "NextButton" : "PreviousButton");
        if (arrow?.Get<Image>() is not { Enabled: true } || arrow.Get<Button>() is not { Usable: true }) return;
        if (direction > 0) CustomizationPage.CP.nextPage();
        else CustomizationPage.CP.previousPage();
    }

    public static void escape()
    {
        if (ready(SceneNames.Customize))
        {
            if (Tree.IsRaised("AreYouSure") || Tree.IsRaised("NotEnough")) CustomizationPage.CP.doNotPurchase();
            else if (!blocked("BackgroundImage")) CustomizationPage.CP.goBack();
        }
        else if (ready(SceneNames.Store) && !blocked("BackgroundPanel"))
        {
            Tree.Get("Canvas").Require<StorePage>().goBack();
        }
    }

    // not while a scene loads or the pointer holds something
    private static bool ready(string scene)
    {
        var rt = Runtime.Current;
        return rt.Scenes.ActiveName == scene && !rt.Scenes.IsLoading && !rt.Pointer.IsDown;
    }

    /// <summary>The background block lies above the scene's backdrop: a panel is open.</summary>
    private static bool blocked(string backdrop) =>
        Tree.Find("BlockBackground") is { } block && Tree.Find(backdrop) is { } under
        && block.Parent == under.Parent && block.SiblingIndex > under.SiblingIndex;
}
