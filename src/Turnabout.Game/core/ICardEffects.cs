using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>The small moves a card makes as it is picked up, put down or refused; the scene's movements object runs them.</summary>
public interface ICardEffects
{
    void cardGrowCall(Node card);
    void cardShrinkCall(Node card);
    void cardShakeCall(Node card);
    /// <summary>Stops every grow, shrink and shake: a table dealt again starts with still cards.</summary>
    void stopCardEffects();
}
