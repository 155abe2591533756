/*
 * Builds the consent form as a tree of nodes under the keep-alive root: a dimmed full-size
 * backdrop, then a panel holding text lines and two buttons. Open lays it out through two small
 * helpers and returns the root node. A tap only runs the action the caller passed in; nothing here
 * stores the choice or takes the form down, so the caller needs the returned node to remove it.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Desktop.Services;

/// <summary>The local consent form as the player sees it: a panel above everything with Accept and Decline.</summary>
internal static class ConsentDialog
{
    public static Node Open(Runtime rt, Action accept, Action decline)
    {
        var root = new Node("ConsentDialog", rt.Scenes.KeepAliveRoot) { Size = new(1920, 1080) };
        // swallows every tap meant for the scene below
        root.Add(new Image(rt.Sprites.Get("white")) { Tint = new Vector4(0, 0, 0, 0.6f), RaycastTarget = true });

        var panel = new Node("ConsentPanel", root) { Size = new(960, 680) };
        panel.Add(new Image(rt.Sprites.Get("panel")));
        var dark = new Vector4(0.16f, 0.2f, 0.24f, 1);
        var soft = new Vector4(0.35f, 0.4f, 0.45f, 1);
        Text(panel, "ConsentTitle", "Your privacy", 230, 60, dark, bold: true);
        Text(panel, "ConsentLine1", "Turnabout is free and shows ads now and then.", 120, 34, soft);
        Text(panel, "ConsentLine2", "May our advertising partner use data about", 60, 34, soft);
        Text(panel, "ConsentLine3", "this device to choose ads that suit you?", 14, 34, soft);
        Text(panel, "ConsentLine4", "You will see ads either way; the game is the same.", -60, 30, soft);

        // Each button is 320 wide, so centres at -180 and 180 leave a gap of 40 between them.
        ButtonOf(rt, panel, "ConsentDecline", "button-grey", "Decline", -180, decline);
        ButtonOf(rt, panel, "ConsentAccept", "button-green", "Accept", 180, accept);
        return root;
    }

    private static void Text(Node parent, string name, string text, float y, float size, Vector4 colour, bool bold = false)
    {
        // The box height follows the font size: 60 gives 96, 34 gives 54.4.
        var n = new Node(name, parent) { Size = new(880, size * 1.6f), LocalPosition = new(0, y, 0) };
        n.Add(new Label(text) { FontSize = size, Color = colour, Bold = bold });
    }

    private static void ButtonOf(Runtime rt, Node parent, string name, string sprite, string caption, float x, Action tap)
    {
        var n = new Node(name, parent) { Size = new(320, 96), LocalPosition = new(x, -220, 0) };
        n.Add(new Image(rt.Sprites.Get(sprite)));
        n.Add(new Button()).SetOnTap(tap);
        // The caption sits on its own child node, named after the button, such as
        // ConsentAcceptText.
        var label = new Node(name + "Text", n) { Size = new(320, 96) };
        label.Add(new Label(caption) { FontSize = 38, Color = Vector4.One, Bold = true });
    }
}
