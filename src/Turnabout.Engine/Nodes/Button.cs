namespace Turnabout.Engine.Nodes;

/// <summary>A tappable control; its tap actions can be replaced at run time.</summary>
public sealed class Button : Component, ITapHandler
{
    private bool interactable = true;
    private bool pressed;
    private bool hovered;
    private List<Action> onTap = new();

    public bool Interactable
    {
        get => interactable;
        set { if (interactable != value) { interactable = value; Node?.Touch(); } }
    }

    /// <summary>True while the pointer is held down on this button (drawn as pressed).</summary>
    public bool Pressed
    {
        get => pressed;
        internal set { if (pressed != value) { pressed = value; Node?.Touch(); } }
    }

    /// <summary>True while the pointer rests over this button (drawn highlighted when usable).</summary>
    public bool Hovered
    {
        get => hovered;
        internal set { if (hovered != value) { hovered = value; Node?.Touch(); } }
    }

    /// <summary>
    /// Whether the button is drawn greyed while switched off. A choice that is switched off
    /// because it is the current one (a page or tab in view) is drawn as it is.
    /// </summary>
    public bool DimmedWhileOff { get; set; } = true;

    public IReadOnlyList<Action> OnTap => onTap;

    public void SetOnTap(params Action[] actions) { onTap = new List<Action>(actions); }
    public void AddOnTap(Action action) => onTap.Add(action);
    public void ClearOnTap() => onTap.Clear();

    /// <summary>True when a tap would run the actions.</summary>
    public bool Usable => Enabled && interactable && Node.ActiveInHierarchy;

    void ITapHandler.OnTap(PointerEvent e)
    {
        if (!Usable) return;
        foreach (var a in onTap.ToArray()) a();
    }

    protected internal override Component Clone()
    {
        var b = (Button)base.Clone();
        b.onTap = new List<Action>(onTap);
        b.pressed = false;
        b.hovered = false;
        return b;
    }
}
