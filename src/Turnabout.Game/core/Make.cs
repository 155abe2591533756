/*
 * Builds scene nodes in code, each hung under the given parent with its size and position set, and
 * returned so that the caller can add more. The button helpers are layered: TextButton calls
 * Button for the tappable picture, which calls Image, and then lays a Label over it.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>Small helpers the scene builders share.</summary>
public static class Make
{
    public static Node Image(Node parent, string name, string sprite, Vector2 size, Vector2 position, bool raycast = true)
    {
        var n = new Node(name, parent) { Size = size, LocalPosition = new Vector3(position, 0) };
        n.Add(new Image(Sprites.Get(sprite)) { RaycastTarget = raycast });
        return n;
    }

    public static Node Label(Node parent, string name, string text, Vector2 size, Vector2 position, float fontSize,
        TextAlign align = TextAlign.Center, Vector4? color = null)
    {
        var n = new Node(name, parent) { Size = size, LocalPosition = new Vector3(position, 0) };
        // A colour can't be a constant default, so null stands for opaque white.
        n.Add(new Label(text) { FontSize = fontSize, Align = align, Color = color ?? new Vector4(1, 1, 1, 1) });
        return n;
    }

    public static Node Button(Node parent, string name, string sprite, Vector2 size, Vector2 position, Action? onTap = null)
    {
        var n = Image(parent, name, sprite, size, position);
        var b = n.Add(new Button());
        // Without an action the button is still added, and one can be set on it later.
        if (onTap != null) b.SetOnTap(onTap);
        return n;
    }

    /// <summary>A button with a centred caption.</summary>
    public static Node TextButton(Node parent, string name, string sprite, string caption, Vector2 size, Vector2 position,
        Action? onTap = null, float fontSize = 38)
    {
        var n = Button(parent, name, sprite, size, position, onTap);
        // The caption is a child of the button, equal in size and at zero offset, so it stays
        // centred; a button "Undo" gets "UndoText".
        Label(n, name + "Text", caption, size, Vector2.Zero, fontSize);
        return n;
    }

    public static readonly Vector4 Dim = new(0, 0, 0, 0.55f);
    public static readonly Vector4 Quiet = new(1, 1, 1, 0.72f);
    public static readonly Vector4 Ink = new(0.16f, 0.2f, 0.24f, 1);
    public static readonly Vector4 SoftInk = new(0.38f, 0.43f, 0.48f, 1);
}
