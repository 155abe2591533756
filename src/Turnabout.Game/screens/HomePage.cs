using System.Collections;
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Routines;

namespace Turnabout.Game;

/// <summary>
/// The home page: the two-part title with its entrance and its steady turn, and the buttons
/// that lead to a game of each type and to the other scenes.
/// </summary>
public sealed class HomePage : Behaviour
{
    public static HomePage HP { get => GameContext.Current.Get<HomePage>()!; set => GameContext.Current.Set(value); }

    public Node firstTitle = null!;
    public Node secondTitle = null!;
    public Node buttonCanvas = null!;

    /// <summary>The last frame's duration: the animations wait it and step by it. 0 before the first frame.</summary>
    public float timeChange;

    private const float GrowRate = 4;
    private const float SteadySpeed = 100;

    // true from the start of the entrance until the second title part lands
    private bool holdingMusic;

    /// <summary>True while the entrance of the home page now showing keeps the music silent.</summary>
    public static bool HoldsMusic =>
        HP is { holdingMusic: true } hp && !hp.Node.IsDestroyed;

    protected override void Start()
    {
        HP = this;
        firstTitle = Tree.Get("FirstTitle");
        secondTitle = Tree.Get("SecondTitle");
        buttonCanvas = Tree.Get("ButtonPanel");
        // the landing sounds are sound effects: they keep quiet when the player has turned those off
        if (firstTitle.Get<AudioSource>() is { } landing) landing.Mute = Keys.MuteSounds.Get() == 1;

        if (Keys.OpeningGame.Get() == 1)
        {
            holdingMusic = true;
            if (Tree.Find("TopBar")?.Get<AudioSource>() is { } music) music.Mute = true;
            foreach (var button in buttonCanvas.Children) button.LocalScale = Vector3.Zero;
            firstTitle.LocalScale = new Vector3(2);
            secondTitle.LocalScale = new Vector3(2);
            StartRoutine(titleEntrance());
        }
        else
        {
            StartRoutine(continueRotation());
        }
        Keys.OpeningGame.Set(1);
    }

    protected override void Update() => timeChange = FrameTime.Delta;

    /// <summary>Stores the game type and loads the table behind the loading screen.</summary>
    public void loadGame(string gameType)
    {
        if (SceneLoader.IsLoading) return;
        Keys.GameType.Set(gameType);
        SceneChange.Start(this, SceneNames.Gameplay);
    }

    public void loadOtherScene(string sceneName) => SceneChange.Start(this, sceneName);

    // ---- animations ---------------------------------------------------------------------

    private static bool above(Vector3 s, float v) => s.X > v && s.Y > v && s.Z > v;

    public IEnumerator titleEntrance()
    {
        while (above(firstTitle.LocalScale, 1))
        {
            yield return Wait.Seconds(timeChange);
            firstTitle.LocalScale -= new Vector3(timeChange * GrowRate);
        }
        firstTitle.LocalScale = Vector3.One;
        firstTitle.Get<AudioSource>()?.Play();
        yield return Wait.Seconds(0.5f);

        while (above(secondTitle.LocalScale, 1))
        {
            yield return Wait.Seconds(timeChange);
            secondTitle.LocalScale -= new Vector3(timeChange * GrowRate);
        }
        secondTitle.LocalScale = Vector3.One;
        firstTitle.Get<AudioSource>()?.Play();
        holdingMusic = false;
        if (Keys.Mute.Get() == 0 && Tree.Find("TopBar")?.Get<AudioSource>() is { } music) music.Mute = false;
        StartRoutine(buttonEntrance());
        yield return Wait.Seconds(0.5f);

        // spin down: one degree a second slower for each 0.01 s of frame time, at most once a frame
        var v = 500f;
        var a = 0f;
        spin(timeChange * v);
        yield return Wait.Seconds(timeChange);
        while (true)
        {
            a += timeChange;
            if (a >= 0.01f)
            {
                v -= 1;
                if (v <= SteadySpeed)
                {
                    StartRoutine(continueRotation());
                    yield break;
                }
                a = 0;
            }
            spin(timeChange * v);
            yield return Wait.Seconds(timeChange);
        }
    }

    public IEnumerator continueRotation()
    {
        while (true)
        {
            spin(timeChange * SteadySpeed);
            yield return Wait.Seconds(timeChange);
        }
    }

    private void spin(float degrees)
    {
        if (degrees == 0) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180);
        secondTitle.LocalRotation = Quaternion.Normalize(secondTitle.LocalRotation * turn);
        showFacingSide();
    }

    // The second part turns over like a card: its back is a copy turned half a circle, shown
    // while the front faces away, so the title reads the right way up on both sides.
    private void showFacingSide()
    {
        if (secondTitle.FindChild("SecondTitleBack") is not { } back) return;
        var front = Vector3.Transform(Vector3.UnitZ, secondTitle.LocalRotation).Z >= 0;
        if (secondTitle.Get<Image>() is { } face) face.Enabled = front;
        if (back.Get<Image>() is { } reverse) reverse.Enabled = !front;
    }

    public IEnumerator buttonEntrance()
    {
        for (var i = 0; i < buttonCanvas.ChildCount; i++)
        {
            StartRoutine(buttonGrow(buttonCanvas.GetChild(i)));
            yield return Wait.Seconds(0.2f);
        }
    }

    public IEnumerator buttonGrow(Node button)
    {
        yield return Wait.Seconds(0.2f);
        var s = button.LocalScale;
        while (s.X <= 2 && s.Y <= 2 && s.Z <= 2)
        {
            yield return Wait.Seconds(timeChange);
            button.LocalScale += new Vector3(timeChange * GrowRate);
            s = button.LocalScale;
        }
        while (s.X >= 1 && s.Y >= 1 && s.Z >= 1)
        {
            yield return Wait.Seconds(timeChange);
            button.LocalScale -= new Vector3(timeChange * GrowRate);
            s = button.LocalScale;
        }
    }
}
