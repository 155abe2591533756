using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>The coin store: coins rain behind the extra-coins offer; a way back to where the player was.</summary>
public sealed class StorePage : Behaviour
{
    protected override void Start() => GameMovements.GM.storeCoinDropCreateCall();

    public void goBack() => SceneChange.Start(this, SceneTrail.BackFrom(SceneNames.Store));
}
