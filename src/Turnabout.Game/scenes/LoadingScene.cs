/*
 * Lays out the start-up screen under a scene root. Builder ties the build settings into the
 * one-argument form, and Build adds the picture and text nodes before the behaviour that takes
 * those settings.
 */
using System.Numerics;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>The scene the program opens in: the table's cloth, the title and a turning card while the start-up runs.</summary>
public static class LoadingScene
{
    public const string Name = SceneNames.Loading;

    public static Action<Node> Builder(BuildSettings build) => root => Build(root, build);

    public static void Build(Node root, BuildSettings build)
    {
        var full = new Vector2(Layout.CanvasWidth, Layout.CanvasHeight);
        var canvas = new Node("Canvas", root) { Size = full };
        Make.Image(canvas, "LoadingBackground", "background", full, Vector2.Zero);
        var title = Make.Label(canvas, "LoadingTitle", "Turnabout", new(900, 130), new(0, 300), 110);
        title.Require<Label>().Bold = true;
        Make.Image(canvas, "RotateCard", "card-back", Layout.CardSize * 1.6f, new(0, 10), raycast: false);
        Make.Label(canvas, "LoadingText", "Loading…", new(500, 60), new(0, -220), 38, color: Make.Quiet);
        // Added last, when the card and the text already hang on the canvas; the settings are
        // assigned before Add receives the behaviour.
        canvas.Add(new HomeLoading { build = build });
    }
}
