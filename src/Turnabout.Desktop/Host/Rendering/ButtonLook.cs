namespace Turnabout.Desktop.Host;

/// <summary>How a button's state changes the colours it and its children are drawn with.</summary>
public enum ButtonLook { Normal, Hover, Pressed, Disabled }
