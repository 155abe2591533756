/*
 * Builds, for each game type, a panel with the rules on the left and a small demonstration table
 * on the right. Build creates one GameplayInstructions and passes it to Panel, whose buttons call
 * it with their own game type. Every node name in a panel's frame starts with that type, which
 * keeps the panels apart when nodes are looked up by name; only the foundation cards carry plain
 * sprite names.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>One directions panel per game type, each with its rules, its toggle and its demonstration table.</summary>
public static class DirectionsPanels
{
    public static readonly Vector2 PanelSize = new(1500, 860);
    /// <summary>
    /// Piles, foundations and the cards on them share this size, so a card covers its pile exactly.
    /// </summary>
    public static readonly Vector2 DemoCard = Layout.CardSize * 0.8f;

    private static readonly Vector4 Dark = new(0.16f, 0.2f, 0.24f, 1);
    private static readonly Vector4 Soft = new(0.33f, 0.38f, 0.43f, 1);

    /// <summary>
    /// Adds the three panels as the canvas's first children, behind everything the scene draws
    /// after them, with the <see cref="GameplayInstructions"/> that drives them.
    /// </summary>
    public static GameplayInstructions Build(Node canvas)
    {
        var instructions = canvas.Add(new GameplayInstructions());
        // Each panel is pushed in front of the siblings already there, so going backwards restores
        // the order: C, B, A put first in turn end up as A, B, C.
        foreach (var type in Keys.GameTypes.Reverse()) Panel(canvas, type, instructions).SetAsFirstSibling();
        return instructions;
    }

    private static Node Panel(Node canvas, string type, GameplayInstructions gi)
    {
        var panel = Make.Image(canvas, type + "Instructions", "directions-panel", PanelSize, Vector2.Zero);

        Make.Label(panel, type + "DirectionsTitle", DirectionsText.Title(type), new(660, 80), new(-370, 340), 58, TextAlign.Left, Dark)
            .Require<Label>().Bold = true;
        Make.Label(panel, type + "DirectionsRules", DirectionsText.Rules(type), new(660, 260), new(-370, 150), 27, TextAlign.Left, Dark);
        Make.Label(panel, type + "DirectionsDraw", DirectionsText.Draw, new(660, 120), new(-370, -60), 22, TextAlign.Left, Soft);

        // The switch asks not to show the directions, so it reads the opposite way to the setting:
        // a stored 1 means they are shown and the switch starts off.
        var on = Keys.Directions(type).Get() == 1;
        Make.Button(panel, type + "ShowDirections", on ? "settings-off" : "settings-on", new(120, 64), new(-640, -195), () => gi.noShow(type));
        Make.Label(panel, type + "ShowDirectionsText", "Don't show these directions again", new(560, 50), new(-290, -195), 26, TextAlign.Left, Soft);

        Make.TextButton(panel, type + "DirectionsClose", "button-grey", "Back", new(300, 96), new(-540, -330), () => gi.closeDirections(type));
        Make.TextButton(panel, type + "DirectionsPlay", "button-green", "Play", new(300, 96), new(-200, -330), () => gi.play(type));

        // the demonstration: five piles and two foundations on a patch of table
        var felt = Make.Image(panel, type + "DemoTable", "directions-table", new(700, 800), new(370, 0), raycast: false);
        var table = DemoTable.Of(type);
        var foundationSprite = table.AceAtBottom ? "ace-final-pile" : "final-pile";
        var first = Make.Image(felt, type + "FinalPile1", foundationSprite, DemoCard, new(130, 270), raycast: false);
        var second = Make.Image(felt, type + "FinalPile2", foundationSprite, DemoCard, new(250, 270), raycast: false);
        for (var i = 1; i <= 5; i++)
        {
            // Piles 1 to 3 stand at -270, -150 and -30 in the upper row; 4 and 5 stand at 130 and
            // 250, each 180 below a foundation.
            var x = i <= 3 ? -270 + 120 * (i - 1) : i == 4 ? 130 : 250;
            Make.Image(felt, type + "Pile" + i, "pile-empty", DemoCard, new(x, i <= 3 ? 270 : 90), raycast: false);
        }
        // The cards of a suit all lie on the same spot, so the last name in the list is the one
        // seen. The five piles get no cards here.
        foreach (var (pile, suit) in new[] { (first, table.FirstSuit), (second, table.SecondSuit) })
            foreach (var name in table.Foundation(suit))
                new Node(name, pile) { Size = DemoCard }.Add(new Image(Sprites.Get(name)) { RaycastTarget = false });
        return panel;
    }
}
