using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// Whether a card answers pointer hits: not while it flies to its place, and not while it is part
/// of the run being dragged, so the pointer finds what lies under it. The card's input group
/// carries the answer; two reasons share it, so each is kept apart.
/// </summary>
public static class CardHits
{
    private static HashSet<Node> flying => GameContext.Current.Flying;
    private static HashSet<Node> dragged => GameContext.Current.Dragged;

    public static void setFlying(Node card, bool on) => set(flying, card, on);

    public static void setDragged(Node card, bool on) => set(dragged, card, on);

    /// <summary>A new table starts with every card answering.</summary>
    public static void clear()
    {
        flying.Clear();
        dragged.Clear();
    }

    private static void set(HashSet<Node> reason, Node card, bool on)
    {
        if (on) reason.Add(card); else reason.Remove(card);
        if (card.IsDestroyed || card.Get<InputGroup>() is not { } group) return;
        group.BlocksPointerHits = !flying.Contains(card) && !dragged.Contains(card);
    }
}
