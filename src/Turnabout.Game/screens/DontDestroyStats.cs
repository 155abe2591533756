using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>Keeps the first statistics panel's holder alive across scenes; copies that come with later scenes remove themselves.</summary>
public sealed class DontDestroyStats : Behaviour
{
    public static DontDestroyStats? instance { get => GameContext.Current.Get<DontDestroyStats>(); set => GameContext.Current.Set(value); }

    protected override void Start()
    {
        if (instance == null || instance.Node.IsDestroyed)
        {
            instance = this;
            SceneLoader.KeepAlive(Node);
        }
        else if (instance != this)
        {
            // hidden at once, so the surviving panel's labels are the ones found and filled
            Node.SetActive(false);
            Node.Destroy();
        }
    }
}
