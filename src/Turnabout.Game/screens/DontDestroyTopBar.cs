using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>Makes the first top bar live on across scenes; a later copy leaves it to the top bar to remove itself.</summary>
public sealed class DontDestroyTopBar : Behaviour
{
    public static DontDestroyTopBar? instance;
    private static Runtime? instanceRuntime;

    protected override void Start()
    {
        if (instance != null && !instance.Node.IsDestroyed && instanceRuntime == Runtime.Current) return;
        instance = this;
        instanceRuntime = Runtime.Current;
        SceneLoader.KeepAlive(Node);
    }
}
