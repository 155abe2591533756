using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// On the home page after a game was left unfinished (the window closed, the program stopped):
/// the offer to continue it where it stood, or to leave it for a new deal to replace.
/// </summary>
public sealed class ResumeOffer : Behaviour
{
    public const string PanelName = "ResumePanel";

    private SavedGame.Parsed? saved;

    public static void Build(Node canvas)
    {
        var dark = new Vector4(0.16f, 0.2f, 0.24f, 1);
        var panel = Make.Image(canvas, PanelName, "panel", new(820, 440), Vector2.Zero);
        var offer = panel.Add(new ResumeOffer());
        Make.Label(panel, "ResumeTitle", "Continue your game?", new(740, 80), new(0, 120), 52, color: dark).Require<Label>().Bold = true;
        Make.Label(panel, "ResumeText", "", new(740, 60), new(0, 40), 30, color: new Vector4(0.35f, 0.4f, 0.45f, 1));
        Make.TextButton(panel, "ResumeContinue", "button-green", "Continue", new(320, 96), new(-180, -110), offer.continueGame);
        Make.TextButton(panel, "ResumeNotNow", "button-grey", "Not now", new(320, 96), new(180, -110), offer.close);
        // lowered until there is something to offer
        panel.SetAsFirstSibling();
    }

    protected override void Start()
    {
        saved = GameSaver.resumable();
        if (saved == null) return;
        Tree.Get("ResumeText").Require<Label>().Text =
            $"{TopBar.titleOf(saved.GameType)}: {saved.Moves} moves, {GameplayFunctions.clockText(saved.Timer)} played";
        PanelStack.open(Node);
    }

    public void continueGame()
    {
        if (saved == null || SceneLoader.IsLoading) return;
        GameSaver.pending = saved;
        saved = null;
        SceneChange.Start(this, SceneNames.Gameplay);
    }

    /// <summary>Leaves the game saved: the next deal replaces it, and until then a later start offers it again.</summary>
    public void close()
    {
        saved = null;
        PanelStack.close(Node);
    }
}
