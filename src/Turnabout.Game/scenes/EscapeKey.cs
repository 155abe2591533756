using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// The keyboard's way back: Escape closes the confirmation or panel on top, and on a bare
/// table opens the game menu, as a tap on the menu button would.
/// </summary>
public static class EscapeKey
{
    public static void Press()
    {
        var rt = Runtime.Current;
        if (rt.Scenes.ActiveName != GameplayScene.Name || rt.Scenes.IsLoading) return;
        // mid-drag the cards are in the player's hand; an advertisement closes by its own control
        if (rt.Pointer.IsDown || Tree.Find("AdOverlay") != null) return;
        var s = Settings.S;
        if (KeysPanel.isOpen())
        {
            KeysPanel.close();
            return;
        }
        if (TableDirections.isOpen())
        {
            TableDirections.close();
            return;
        }
        if (DealsPanel.isOpen())
        {
            DealsPanel.close();
            return;
        }
        if (FacesPanel.isOpen())
        {
            FacesPanel.close();
            return;
        }

        if (LastGamesPanel.isOpen())
        {
            LastGamesPanel.close();
            return;
        }
        if (DealNumberPanel.isOpen())
        {
            DealNumberPanel.close();
            return;
        }
        foreach (var name in Confirmations.All)
        {
            if (!PanelStack.isOpen(name)) continue;
            PanelStack.lower(name);
            return;
        }
        if (PanelStack.isBlocked())
        {
            if (Tree.IsRaised(Settings.SettingsPanel)) s.closeSettings();
            else if (Tree.IsRaised(GameMenu.Panel)) GameMenu.M.closeMenu();
            // the results panel of a won game stays: its buttons say where to go next
            return;
        }
        if (Tree.Find("MenuButton")?.Get<Button>() is { Usable: true }) GameMenu.openMenu();
    }
}
