/*
 * Holds a node's text and the style it is drawn with; each setter stores only a differing value
 * and then calls the node's Touch, which passes the change on to the runtime.
 */
using System.Numerics;

namespace Turnabout.Engine.Nodes;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// The inherited memberwise Clone is enough here, since the fields are plain values and an
/// immutable string that copies can share.
/// </summary>
public sealed class Label : Component
{
    private string text;
    private float fontSize = 36;
    private Vector4 color = new(1, 1, 1, 1);
    private TextAlign align = TextAlign.Center;
    private bool bold;
    private bool fitWidth;

    public Label() : this("") { }
    public Label(string text) { this.text = text; }

    public string Text
    {
        get => text;
        // Node is null until the label is attached, so values set in an initializer are stored
        // without a Touch.
        set { if (text != value) { text = value; Node?.Touch(); } }
    }

    /// <summary>Height of the text in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set { if (fontSize != value) { fontSize = value; Node?.Touch(); } }
    }

    public Vector4 Color
    {
        get => color;
        set { if (color != value) { color = value; Node?.Touch(); } }
    }

    public TextAlign Align
    {
        get => align;
        set { if (align != value) { align = value; Node?.Touch(); } }
    }

    public bool Bold
    {
        get => bold;
        set { if (bold != value) { bold = value; Node?.Touch(); } }
    }

    /// <summary>Text wider than the node is drawn smaller to fit it, never spilling onto its neighbours.</summary>
    public bool FitWidth
    {
        get => fitWidth;
        set { if (fitWidth != value) { fitWidth = value; Node?.Touch(); } }
    }
}
