using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>A caption that gives way to another label while that one shows (the button's countdown).</summary>
public sealed class HiddenWhileShown : Behaviour
{
    private readonly Label other;

    public HiddenWhileShown(Label other) { this.other = other; }

    protected override void Update()
    {
        var label = Node.Get<Label>();
        if (label != null) label.Enabled = !other.Enabled;
    }
}
