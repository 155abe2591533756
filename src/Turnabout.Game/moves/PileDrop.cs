using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>On the tableau piles and foundations: the pile the pointer entered last is the drop target.</summary>
public sealed class PileDrop : Behaviour, IPointerEnterHandler
{
    public void OnPointerEnter(PointerEvent e) => GameplayFunctions.publicPile = Node;
}
