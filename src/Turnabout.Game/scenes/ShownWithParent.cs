using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>A caption that shows only while its parent's image does (the undo and finish buttons come and go).</summary>
public sealed class ShownWithParent : Behaviour
{
    protected override void Update()
    {
        var image = Node.Parent?.Get<Image>();
        var label = Node.Get<Label>();
        if (image != null && label != null) label.Enabled = image.Enabled;
    }
}
