namespace Turnabout.Engine.Nodes;

/// <summary>While <see cref="BlocksPointerHits"/> is off, this node and its children answer no pointer hits.</summary>
public sealed class InputGroup : Component
{
    private bool blocks = true;

    public bool BlocksPointerHits
    {
        get => blocks;
        set { if (blocks != value) { blocks = value; Node?.Touch(); } }
    }
}
