using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>Makes the first top bar live on across scenes; a later copy leaves it to the top bar to remove itself.</summary>
public sealed class DontDestroyTopBar : Behaviour
{
    public static DontDestroyTopBar? instance { get => GameContext.Current.Get<DontDestroyTopBar>(); set => GameContext.Current.Set(value); }

    protected override void Start()
    {
        if (instance != null && !instance.Node.IsDestroyed) return;
        instance = this;
        SceneLoader.KeepAlive(Node);
    }
}
