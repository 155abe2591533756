using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>The coin store: coins rain behind the extra-coins offer; a way back to where the player was.</summary>
public sealed class StorePage : Behaviour
{
    /// <summary>The scene's movements object, which runs the rain; the scene hands it over.</summary>
    public GameMovements movements = null!;

    protected override void Start() => movements.storeCoinDropCreateCall();

    public void goBack() => SceneChange.Start(this, SceneTrail.BackFrom(SceneNames.Store));
}
