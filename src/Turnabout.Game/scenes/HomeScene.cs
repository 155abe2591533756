/*
 * Assembles the home page's node tree in one pass, where sibling order decides what is seen:
 * panels made before the background lie hidden behind it, and titles and buttons made after it
 * show. Taps on a game type go to the directions object, while the other buttons go to HomePage or
 * the daily deal panel. Build connects these objects to each other as it goes, so its steps cannot
 * be reordered freely.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>Builds the home page: the two-part title, a button per game type and the ways to the other scenes.</summary>
public static class HomeScene
{
    public const string Name = SceneNames.Home;
    public const string CustomizeScene = "Customize";
    public const string StoreScene = "Store";

    /// <summary>
    /// With centres 480 apart, a width of 440 leaves a gap of 40 between neighbouring buttons.
    /// </summary>
    public static readonly Vector2 TypeButtonSize = new(440, 210);

    /// <summary>The game types in the order their buttons stand, with the two lines that tell their rules apart.</summary>
    public static readonly (string Type, string Sprite, string Rules)[] GameTypeButtons =
    {
        (Keys.NumberReverse, "type-button-number", "Tableau up from aces\nFoundations down from kings"),
        (Keys.ColorReverse, "type-button-color", "Tableau down in one color\nFoundations up from aces"),
        (Keys.DoubleReverse, "type-button-double", "Tableau up in one color\nFoundations down from kings"),
    };

    public static void Build(Node root)
    {
        var canvas = new Node("Canvas", root) { Size = new(Layout.CanvasWidth, Layout.CanvasHeight) };
        var full = new Vector2(Layout.CanvasWidth, Layout.CanvasHeight);

        // Lowered at rest: drawn behind the background, so hidden.
        var block = Make.Image(canvas, "BlockBackground", "white", full, Vector2.Zero);
        block.Require<Image>().Tint = Make.Dim;
        GameplayScene.BuildLoadingScreen(canvas);
        BonusPanels.Build(canvas);
        // Built early to lie behind the background, before HomePage exists; its home is therefore
        // filled in further down.
        var directions = DirectionsPanels.Build(canvas);

        var backgroundPanel = new Node("BackgroundPanel", canvas) { Size = full };
        Make.Image(backgroundPanel, "BackgroundImage", "home-background", full, Vector2.Zero);
        Make.Image(backgroundPanel, "TopBarStrip", "top-bar", new(Layout.CanvasWidth, 90), new(0, Layout.TopBarY));

        var first = Make.Image(canvas, "FirstTitle", "title-first", new(820, 210), new(0, 300), raycast: false);
        first.Add(new AudioSource { Clip = "title-landing" });
        var second = Make.Image(canvas, "SecondTitle", "title-second", new(600, 150), new(0, 112), raycast: false);
        var back = Make.Image(second, "SecondTitleBack", "title-second", new(600, 150), Vector2.Zero, raycast: false);
        // Half a turn about the horizontal axis, so this copy is upside down and faces away from
        // the front title. Its image starts disabled, leaving only the front visible.
        back.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        back.Require<Image>().Enabled = false;

        var home = canvas.Add(new HomePage());
        // Needed before a type button is tapped, because those taps are handled by directions.
        directions.home = home;
        canvas.Add(new GameMovements());

        var buttons = new Node("ButtonPanel", canvas) { Size = new(1500, 440), LocalPosition = new(0, -200, 0) };
        for (var i = 0; i < GameTypeButtons.Length; i++)
        {
            // Unpacked inside the loop so each button's handler holds its own type.
            var (type, sprite, rules) = GameTypeButtons[i];
            // Centres fall at -480, 0 and 480. The tap goes through the directions and does not
            // load the game from here.
            var button = Make.Button(buttons, type + "Button", sprite, TypeButtonSize, new(-480 + 480 * i, 20), () => directions.DirectionsButton(type));
            var name = Make.Label(button, type + "ButtonText", TopBar.titleOf(type), new(400, 56), new(0, 42), 44);
            name.Require<Label>().Bold = true;
            Make.Label(button, type + "ButtonRules", rules, new(400, 70), new(0, -38), 24, color: new Vector4(1, 1, 1, 0.85f));
        }
        Make.TextButton(buttons, "CustomizeButton", "button-blue", "Customize", new(320, 96), new(-190, -170),
            () => home.loadOtherScene(CustomizeScene), 36);
        Make.TextButton(buttons, "StoreButton", "button-gold", "Store", new(320, 96), new(190, -170),
            () => home.loadOtherScene(StoreScene), 36);
        // The leftmost button spans -740 to -420, just inside the 1500-wide ButtonPanel, whose
        // left edge is at -750.
        Make.TextButton(buttons, "DailyDealButton", "button-green", "Deal of the day", new(320, 96), new(-580, -170),
            DailyDealPanel.open, 30);

        // Takes home because its Play buttons load the game through it. It moves itself behind its
        // siblings, so being built after the background does not leave it showing.
        DailyDealPanel.Build(canvas, home);

        ResumeOffer.Build(canvas);
        TopBarBuilder.Build(canvas);
    }
}
