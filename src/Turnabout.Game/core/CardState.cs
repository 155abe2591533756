using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>Reading and setting a card node's face and playability; the tree is the state, nothing mirrors it.</summary>
public static class CardState
{
    /// <summary>Face down exactly when the image shows the very sprite named by "CardType".</summary>
    public static bool isFaceDown(Node card) => card.Get<Image>()?.Sprite == Sprites.Get(Keys.CardType.Get());

    public static void showBack(Node card) => card.Require<Image>().Sprite = Sprites.Get(Keys.CardType.Get());

    public static void showFace(Node card) => card.Require<Image>().Sprite = Sprites.Get(card.Name);

    /// <summary>The three input switches always change together.</summary>
    public static void setPlayable(Node card, bool playable)
    {
        var drag = card.Get<PileDrag>();
        if (drag != null) drag.Enabled = playable;
        var image = card.Get<Image>();
        if (image != null) image.RaycastTarget = playable;
        var target = card.Get<PointerTarget>();
        if (target != null) target.Enabled = playable;
    }

    public static bool isPlayable(Node card) => card.Get<PileDrag>()?.Enabled == true;

    /// <summary>The pile's top card, or the node "Canvas" when the pile is empty.</summary>
    public static Node topOf(Node pile) => pile.LastChild ?? Piles.canvas;
}
