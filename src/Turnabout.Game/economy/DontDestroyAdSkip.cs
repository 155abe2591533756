using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>Keeps one node alive across scene changes; copies that come with a scene entered again remove themselves.</summary>
public sealed class DontDestroyAdSkip : Behaviour
{
    public static DontDestroyAdSkip? instance { get => GameContext.Current.Get<DontDestroyAdSkip>(); set => GameContext.Current.Set(value); }

    protected override void Start()
    {
        if (instance == null || instance.Node.IsDestroyed)
        {
            instance = this;
            SceneLoader.KeepAlive(Node);
        }
        else if (instance != this)
        {
            Node.Destroy();
        }
    }
}
