using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Model;

namespace Turnabout.Game;

/// <summary>
/// A card node's face and playability. Whether a card is face up is the table session's; the
/// card's image shows it.
/// </summary>
public static class CardState
{
    public static bool isFaceDown(Node card) =>
        Card.TryParse(card.Name, out var c) && GameplayFunctions.table.IsFaceDown(c);

    public static void showBack(Node card) => show(card, down: true);

    public static void showFace(Node card) => show(card, down: false);

    /// <summary>The image as the session has the card: its back in the chosen design, or its face.</summary>
    public static void refresh(Node card)
    {
        if (Card.TryParse(card.Name, out _))
            card.Require<Image>().Sprite = Sprites.Get(isFaceDown(card) ? Keys.CardType.Get() : card.Name);
    }

    private static void show(Node card, bool down)
    {
        if (Card.TryParse(card.Name, out var c)) GameplayFunctions.table.SetFaceDown(c, down);
        card.Require<Image>().Sprite = Sprites.Get(down ? Keys.CardType.Get() : card.Name);
    }

    /// <summary>The three input switches always change together.</summary>
    public static void setPlayable(Node card, bool playable)
    {
        var drag = card.Get<ICardGrip>();
        if (drag != null) drag.Enabled = playable;
        var image = card.Get<Image>();
        if (image != null) image.RaycastTarget = playable;
        var target = card.Get<PointerTarget>();
        if (target != null) target.Enabled = playable;
    }

    // read through the engine's own sealed switch: asking a card's components for an interface
    // scans each one's interfaces, and this is asked of every card many times a frame
    public static bool isPlayable(Node card) => card.Get<PointerTarget>()?.Enabled == true;

    /// <summary>The pile's top card, or the node "Canvas" when the pile is empty.</summary>
    public static Node topOf(Node pile) => pile.LastChild ?? Piles.canvas;
}
