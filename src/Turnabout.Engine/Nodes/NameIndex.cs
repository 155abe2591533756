namespace Turnabout.Engine.Nodes;

/// <summary>Name → nodes, so a find by name is a lookup, not a walk of the tree.</summary>
internal sealed class NameIndex
{
    private readonly Dictionary<string, List<Node>> byName = new(StringComparer.Ordinal);

    /// <summary>Counts the trees added (built, moved or copied in): what changed in the tree's shape since a look.</summary>
    public long Additions { get; private set; }

    public void AddTree(Node root)
    {
        Additions++;
        foreach (var n in root.SelfAndDescendants()) Add(n);
    }

    public void RemoveTree(Node root)
    {
        foreach (var n in root.SelfAndDescendants()) Remove(n, n.Name);
    }

    public void Rename(Node node, string oldName)
    {
        Remove(node, oldName);
        Add(node);
    }

    private void Add(Node n)
    {
        if (!byName.TryGetValue(n.Name, out var list))
            byName[n.Name] = list = new List<Node>(1);
        if (!list.Contains(n)) list.Add(n);
    }

    private void Remove(Node n, string name)
    {
        if (byName.TryGetValue(name, out var list))
        {
            list.Remove(n);
            if (list.Count == 0) byName.Remove(name);
        }
    }

    /// <summary>The first active, live node of this name in the active scene or among the survivors.</summary>
    public Node? Find(string name)
    {
        if (!byName.TryGetValue(name, out var list)) return null;
        foreach (var n in list)
            if (!n.IsDestroyed && n.Root != RootKind.None && n.ActiveInHierarchy)
                return n;
        return null;
    }
}
