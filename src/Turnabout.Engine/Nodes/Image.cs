/*
 * Holds a node's sprite, tint and hit-test switch; a setter touches the node only when the value
 * changes, and also works before the image is attached.
 */
using System.Numerics;

namespace Turnabout.Engine.Nodes;

public sealed class Image : Component
{
    private Sprite? sprite;
    /// <summary>
    /// When false, PointerRouter passes over the node itself but still tests its children.
    /// </summary>
    private bool raycastTarget = true;
    private Vector4 tint = Vector4.One;

    public Image() { }
    public Image(Sprite? sprite) { this.sprite = sprite; }

    public Sprite? Sprite
    {
        get => sprite;
        set { if (sprite != value) { sprite = value; Node?.Touch(); } }
    }

    /// <summary>Whether this image answers pointer hits.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set { if (raycastTarget != value) { raycastTarget = value; Node?.Touch(); } }
    }

    /// <summary>Colour multiplier (r, g, b, a in 0..1).</summary>
    public Vector4 Tint
    {
        get => tint;
        set { if (tint != value) { tint = value; Node?.Touch(); } }
    }
}
