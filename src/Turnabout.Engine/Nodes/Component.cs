namespace Turnabout.Engine.Nodes;

/// <summary>A part attached to a node. Components are copied with their node by <see cref="Node.Instantiate"/>.</summary>
public abstract class Component
{
    private bool enabled = true;

    public Node Node { get; internal set; } = null!;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            OnEnabledChanged(value);
            Node?.Touch();
        }
    }

    protected virtual void OnEnabledChanged(bool nowEnabled) { }

    /// <summary>A fresh copy of this component's settings, not yet attached.</summary>
    protected internal virtual Component Clone() => (Component)MemberwiseClone();
}
