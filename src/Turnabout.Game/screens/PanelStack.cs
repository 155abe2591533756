using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>
/// The panels laid over a screen, written once. A panel is open while it lies on top of its
/// siblings and shut while it lies at the bottom, under the screen it covers; the background
/// block between them dims the screen and swallows its taps.
/// </summary>
public static class PanelStack
{
    /// <summary>How a panel comes and goes: raised at once, or slid in from below and out again.</summary>
    public enum Entry { Raise, Slide }

    /// <summary>
    /// Opens a panel: the table's clock paused when <paramref name="pauseClock"/>, the background
    /// blocked (for a panel over an open one, only when not yet), the panel on top, slid in if it slides.
    /// </summary>
    public static void open(Node panel, Entry entry = Entry.Raise, bool pauseClock = false, bool overAnother = false)
    {
        if (pauseClock) timergo = false;
        if (!overAnother || !isBlocked()) TopBar.blockBackground();
        panel.SetAsLastSibling();
        if (entry == Entry.Slide) GameMovements.GM.movePanelUpCall(panel);
    }

    public static void open(string panel, Entry entry = Entry.Raise, bool pauseClock = false, bool overAnother = false) =>
        open(Tree.Get(panel), entry, pauseClock, overAnother);

    /// <summary>
    /// Raises a panel over an open one, such as a confirmation over the menu: the block under
    /// the first stays as it is.
    /// </summary>
    public static void raise(string panel) => Tree.Get(panel).SetAsLastSibling();

    /// <summary>Lowers a panel raised over an open one.</summary>
    public static void lower(string panel) => Tree.Get(panel).SetAsFirstSibling();

    /// <summary>
    /// Closes a panel: lowered (a sliding one goes once it has slid out), the background
    /// unblocked, and the table's clock running again when <paramref name="resumeClock"/>.
    /// </summary>
    public static void close(Node panel, Entry entry = Entry.Raise, bool resumeClock = false)
    {
        if (entry == Entry.Slide) GameMovements.GM.movePanelDownCall(panel);
        else panel.SetAsFirstSibling();
        TopBar.unblockBackground();
        if (resumeClock)
        {
            timergo = true;
            GPF.timerRunCall();
        }
    }

    public static void close(string panel, Entry entry = Entry.Raise, bool resumeClock = false) =>
        close(Tree.Get(panel), entry, resumeClock);

    /// <summary>True when the named panel is found and lies on top: open.</summary>
    public static bool isOpen(string panel) => Tree.IsRaised(panel);

    /// <summary>True while the block lies above the table: a modal panel is up.</summary>
    public static bool isBlocked() => Tree.Get("BlockBackground").SiblingIndex > Tree.Get("BackgroundPanel").SiblingIndex;
}
