using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>The game menu's and the results panel's actions.</summary>
public sealed class Settings : Behaviour
{
    public static Settings S = null!;

    protected override void Start() => S = this;

    /// <summary>A new game after a finished one: reloads the table; records and credits nothing.</summary>
    public void startNewGame() => SceneLoader.Load(SceneLoader.ActiveName);
}
