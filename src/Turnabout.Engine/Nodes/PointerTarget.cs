namespace Turnabout.Engine.Nodes;

/// <summary>A per-node hit-tester: while it is disabled the node's area answers no pointer input.</summary>
public sealed class PointerTarget : Component
{
}
