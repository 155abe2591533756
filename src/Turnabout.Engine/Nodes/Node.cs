using System.Numerics;

namespace Turnabout.Engine.Nodes;

/// <summary>
/// A node of the scene tree: canvas units, y up, origin at the canvas centre.
/// World transform = parent's world transform × local translation, rotation and scale.
/// </summary>
public sealed class Node
{
    private readonly List<Node> children = new();
    private readonly List<Component> components = new();
    private string name;
    private Node? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Vector2 size;
    private bool activeSelf = true;
    private Matrix4x4 localMatrix;
    private bool localMatrixStale = true;
    // nodes in this subtree (this one too) with an image: the hit test passes by the rest unwalked
    private int imagesBelow;

    public Node(string name) { this.name = name; }

    public Node(string name, Node? parent) : this(name)
    {
        if (parent == null) return;
        Attach(parent, parent.children.Count);
        parent.Runtime?.Names.AddTree(this);
    }

    /// <summary>The runtime that owns this node once it is in a scene or the keep-alive root.</summary>
    internal Runtime? Runtime { get; set; }

    /// <summary>The root this node hangs from: a scene root or the keep-alive root.</summary>
    internal RootKind Root { get; set; }

    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            var old = name;
            name = value;
            Runtime?.Names.Rename(this, old);
            Touch();
        }
    }

    public Node? Parent => parent;
    public IReadOnlyList<Node> Children => children;
    public int ChildCount => children.Count;
    public Node GetChild(int index) => children[index];
    public Node? LastChild => children.Count > 0 ? children[^1] : null;
    public int SiblingIndex => parent?.children.IndexOf(this) ?? 0;
    public bool IsDestroyed { get; internal set; }
    public bool IsMarkedForDestroy { get; internal set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (localPosition != value) { localPosition = value; localMatrixStale = true; Touch(); } }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { if (localRotation != value) { localRotation = value; localMatrixStale = true; Touch(); } }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (localScale != value) { localScale = value; localMatrixStale = true; Touch(); } }
    }

    /// <summary>Rectangle size (width, height), centred on the node's position.</summary>
    public Vector2 Size
    {
        get => size;
        set { if (size != value) { size = value; Touch(); } }
    }

    public float Width => size.X;
    public float Height => size.Y;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.parent)
                if (!n.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        var before = ActiveInHierarchy;
        activeSelf = active;
        var after = ActiveInHierarchy;
        Touch();
        if (before != after) NotifyActiveChanged(after);
    }

    private void NotifyActiveChanged(bool nowActive)
    {
        foreach (var c in components)
            if (c is Behaviour b && b.Enabled) b.RaiseActiveChanged(nowActive);
        foreach (var child in children)
            if (child.activeSelf) child.NotifyActiveChanged(nowActive);
    }

    // ---- transforms ----------------------------------------------------------

    public Matrix4x4 LocalMatrix
    {
        get
        {
            // formed again only after a change: the hit test and the renderer ask every frame
            if (localMatrixStale)
            {
                localMatrix = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                              Matrix4x4.CreateTranslation(localPosition);
                localMatrixStale = false;
            }
            return localMatrix;
        }
    }

    /// <summary>Local-to-world matrix (System.Numerics row-vector convention: v * M).</summary>
    public Matrix4x4 WorldMatrix => parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;

    public Vector3 WorldPosition
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.WorldMatrix);
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion WorldRotation => parent == null ? localRotation : Quaternion.Normalize(parent.WorldRotation * localRotation);

    /// <summary>The product of this node's and its ancestors' scales.</summary>
    public Vector3 WorldScale => parent == null ? localScale : localScale * parent.WorldScale;

    // ---- tree ---------------------------------------------------------------

    /// <summary>
    /// Re-parents keeping the on-screen place (position, rotation, scale). Under a new
    /// parent the node becomes the last child; under its current parent it keeps its index.
    /// </summary>
    public void SetParent(Node newParent)
    {
        if (newParent == parent) return;
        for (var n = newParent; n != null; n = n.parent)
            if (n == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant.");

        var world = WorldMatrix;
        var oldRuntime = Runtime;
        Detach();
        Attach(newParent, newParent.children.Count);
        Matrix4x4.Invert(newParent.WorldMatrix, out var invParent);
        var local = world * invParent;
        if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
        {
            localScale = Snap(s);
            localRotation = Quaternion.Normalize(r);
            localPosition = t;
        }
        else
        {
            localPosition = Vector3.Transform(Vector3.Zero, local);
        }
        localMatrixStale = true;
        Adopted(oldRuntime);
        Touch();
    }

    /// <summary>Re-parents without keeping the world place: local values stay as they are.</summary>
    public void SetParentKeepLocal(Node newParent)
    {
        if (newParent == parent) return;
        var oldRuntime = Runtime;
        Detach();
        Attach(newParent, newParent.children.Count);
        Adopted(oldRuntime);
        Touch();
    }

    private void Adopted(Runtime? oldRuntime)
    {
        if (oldRuntime == Runtime) return;
        oldRuntime?.Names.RemoveTree(this);
        Runtime?.Names.AddTree(this);
        // behaviours of a tree built off the scene were never registered; they start next frame
        if (oldRuntime != null || Runtime == null) return;
        foreach (var n in SelfAndDescendants())
            foreach (var c in n.components)
                if (c is Behaviour b) Runtime.Behaviours.Added(b);
    }

    private static Vector3 Snap(Vector3 v) => new(SnapOne(v.X), SnapOne(v.Y), SnapOne(v.Z));

    // decomposition leaves 0.99999994 where 1 was meant; identity tests on scale rely on exact values
    private static float SnapOne(float f) => MathF.Abs(f - MathF.Round(f, 3)) < 2e-6f ? MathF.Round(f, 3) : f;

    private void Detach()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.AddImagesBelow(-imagesBelow);
        parent.Touch();
        parent = null;
    }

    private void Attach(Node newParent, int index)
    {
        parent = newParent;
        newParent.children.Insert(index, this);
        newParent.AddImagesBelow(imagesBelow);
        SetRuntimeRecursive(newParent.Runtime, newParent.Root);
    }

    private void SetRuntimeRecursive(Runtime? runtime, RootKind root)
    {
        Runtime = runtime;
        Root = root;
        foreach (var c in children) c.SetRuntimeRecursive(runtime, root);
    }

    /// <summary>Makes the node the last of its siblings: drawn on top, hit first.</summary>
    public void SetAsLastSibling() => MoveToIndex(int.MaxValue);

    /// <summary>Makes the node the first of its siblings: drawn below the others.</summary>
    public void SetAsFirstSibling() => MoveToIndex(0);

    public void SetSiblingIndex(int index) => MoveToIndex(index);

    private void MoveToIndex(int index)
    {
        if (parent == null) return;
        var list = parent.children;
        var current = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (current == index) return;
        list.RemoveAt(current);
        list.Insert(index, this);
        Touch();
    }

    /// <summary>Finds a direct or deeper child by name (tree walk; for builders and tests).</summary>
    public Node? FindChild(string childName)
    {
        foreach (var c in children)
        {
            if (c.name == childName) return c;
            var deeper = c.FindChild(childName);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    private void AddImagesBelow(int count)
    {
        if (count == 0) return;
        for (var n = this; n != null; n = n.parent) n.imagesBelow += count;
    }

    /// <summary>Whether some node of this subtree, this one too, has an image, whatever its state.</summary>
    internal bool HasImagesBelow => imagesBelow > 0;

    // ---- components ---------------------------------------------------------

    public IReadOnlyList<Component> Components => components;

    // the first of each kind the hit test asks about, as Get would find it (components are never taken off)
    internal Image? FirstImage { get; private set; }
    internal InputGroup? FirstInputGroup { get; private set; }
    internal PointerTarget? FirstPointerTarget { get; private set; }
    internal Button? FirstButton { get; private set; }

    private void Attached(Component component)
    {
        components.Add(component);
        switch (component)
        {
            case Image image when FirstImage == null:
                FirstImage = image;
                AddImagesBelow(1);
                break;
            case InputGroup group when FirstInputGroup == null:
                FirstInputGroup = group;
                break;
            case PointerTarget target when FirstPointerTarget == null:
                FirstPointerTarget = target;
                break;
            case Button button when FirstButton == null:
                FirstButton = button;
                break;
        }
    }

    public T Add<T>(T component) where T : Component
    {
        if (component.Node != null) throw new InvalidOperationException("Component already attached.");
        component.Node = this;
        Attached(component);
        if (component is Behaviour b) Runtime?.Behaviours.Added(b);
        Touch();
        return component;
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    public T? Get<T>() where T : class
    {
        // a sealed type matches on the exact type alone: far cheaper than the general cast test,
        // which scans each component's bases and interfaces, and this is asked many times a frame
        if (Sealed<T>.Is)
        {
            foreach (var c in components)
                if (c.GetType() == typeof(T)) return System.Runtime.CompilerServices.Unsafe.As<T>(c);
            return null;
        }
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    private static class Sealed<T>
    {
        public static readonly bool Is = typeof(T).IsSealed;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"Node '{name}' has no {typeof(T).Name}.");

    public T? GetInParents<T>() where T : class
    {
        for (var n = this; n != null; n = n.parent)
        {
            var c = n.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- copying and destroying --------------------------------------------

    /// <summary>Copies this node, its components (by their Clone) and its children, under <paramref name="newParent"/>.</summary>
    public Node Instantiate(Node newParent)
    {
        var copy = CloneTree();
        copy.Attach(newParent, newParent.children.Count);
        newParent.Runtime?.Names.AddTree(copy);
        foreach (var n in copy.SelfAndDescendants())
            foreach (var c in n.components)
                if (c is Behaviour b) newParent.Runtime?.Behaviours.Added(b);
        copy.Touch();
        return copy;
    }

    private Node CloneTree()
    {
        var copy = new Node(name)
        {
            localPosition = localPosition,
            localRotation = localRotation,
            localScale = localScale,
            size = size,
            activeSelf = activeSelf,
        };
        foreach (var c in components)
        {
            var cc = c.Clone();
            cc.Node = copy;
            copy.Attached(cc);
        }
        foreach (var child in children)
        {
            var cc = child.CloneTree();
            cc.parent = copy;
            copy.children.Add(cc);
            copy.imagesBelow += cc.imagesBelow;
        }
        return copy;
    }

    /// <summary>Destroys the node and its children at the end of the current frame.</summary>
    public void Destroy()
    {
        if (IsMarkedForDestroy || IsDestroyed) return;
        IsMarkedForDestroy = true;
        if (Runtime != null) Runtime.DeferDestroy(this);
        else DestroyNow();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        var rt = Runtime;
        foreach (var n in SelfAndDescendants().ToList())
        {
            n.IsDestroyed = true;
            n.IsMarkedForDestroy = true;
            foreach (var c in n.components)
                if (c is Behaviour b) b.RaiseDestroyed();
        }
        rt?.Names.RemoveTree(this);
        Detach();
        rt?.Touch();
    }

    internal void Touch()
    {
        // a change to a node that is gone means something outlived its scene
        if (IsDestroyed) Runtime?.ReportFault(new InvalidOperationException($"node '{name}' changed after it was destroyed"), "a destroyed node");
        Runtime?.Touch();
    }

    public override string ToString() => name;
}

internal enum RootKind { None, Scene, KeepAlive }
