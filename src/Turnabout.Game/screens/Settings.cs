/*
 * Keeps the player's stored choices, the toggle sprites and the live table in step. Start reads
 * each key once and applies what differs from the scene as built; after that, each change method
 * reads its key, flips it, stores it and redraws the toggle. View, full reverse and music also act
 * on the scene at once, while draw, animation, vibration and sounds only write their key here.
 * Music has a second toggle in the top bar, so its sprites are drawn from the stored key by
 * showMuteState.
 */
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Game;

/// <summary>
/// The card table's settings panel: the seven toggles, each applied at the scene's start as
/// stored. The game menu and the confirmations are classes of their own.
/// </summary>
public sealed class Settings : Behaviour
{
    /// <summary>
    /// Filled by Start, so it must not be read for this scene before then; the ! only quiets the
    /// compiler.
    /// </summary>
    public static Settings S { get => GameContext.Current.Get<Settings>()!; set => GameContext.Current.Set(value); }

    public const string SettingsOn = "settings-on";
    public const string SettingsOff = "settings-off";

    public const string SettingsPanel = "SettingsPanel";

    /// <summary>
    /// To be assigned before Start runs, each node carrying an Image, since show requires one.
    /// </summary>
    public Node DrawOnOff = null!, LeftOnOff = null!, ReverseOnOff = null!, AnimationOnOff = null!,
        SoundsOnOff = null!, MuteOnOff = null!, VibrateOnOff = null!;

    protected override void Start()
    {
        S = this;
        if (Keys.View.Get() == "Left")
        {
            // Mirroring negates each X, so it runs once on the right-hand layout; a second call
            // would undo it.
            ViewLayout.mirror();
            show(LeftOnOff, true);
        }
        if (Keys.Animation.Get() == 1) show(AnimationOnOff, true);
        if (Keys.Draw.Get() == 3) show(DrawOnOff, true);
        if (Keys.FullReverse.Get() == 1)
        {
            ViewLayout.turn();
            show(ReverseOnOff, true);
        }
        if (Keys.Mute.Get() == 1)
        {
            muteMusic(true);
            show(MuteOnOff, true);
        }
        if (Keys.MuteSounds.Get() == 1) show(SoundsOnOff, true);
        if (Keys.Vibrate.Get() == 1) show(VibrateOnOff, true);
        showMuteState();
    }

    private static void show(Node toggle, bool on) =>
        toggle.Require<Image>().Sprite = Sprites.Get(on ? SettingsOn : SettingsOff);

    // ---- the settings panel ------------------------------------------------------------

    public static void openSettings() => PanelStack.open(SettingsPanel, PanelStack.Entry.Slide, pauseClock: true);

    public void closeSettings() => PanelStack.close(SettingsPanel, PanelStack.Entry.Slide, resumeClock: true);

    public void changeDraw()
    {
        // A stored 1 becomes 3 and shows as on; a stored 3, or anything else, becomes 1 and shows
        // as off.
        var three = Keys.Draw.Get() == 1;
        Keys.Draw.Set(three ? 3 : 1);
        show(DrawOnOff, three);
    }

    public void changeAnimation()
    {
        var on = Keys.Animation.Get() != 1;
        Keys.Animation.Set(on ? 1 : 0);
        show(AnimationOnOff, on);
    }

    public void changeVibrate()
    {
        var on = Keys.Vibrate.Get() != 1;
        Keys.Vibrate.Set(on ? 1 : 0);
        show(VibrateOnOff, on);
    }

    public void changeSounds()
    {
        // The key holds the muting, so the "on" sprite means the sounds are silent.
        var off = Keys.MuteSounds.Get() != 1;
        Keys.MuteSounds.Set(off ? 1 : 0);
        show(SoundsOnOff, off);
    }

    public void changeView()
    {
        var left = Keys.View.Get() == "Right";
        Keys.View.Set(left ? "Left" : "Right");
        show(LeftOnOff, left);
        ViewLayout.mirror();
    }

    public void changeFullReverse()
    {
        var turned = Keys.FullReverse.Get() == 0;
        Keys.FullReverse.Set(turned ? 1 : 0);
        show(ReverseOnOff, turned);
        ViewLayout.turn();
    }

    public void muteButton()
    {
        var muted = Keys.Mute.Get() == 0;
        // Stored before showMuteState, which reads the key back to pick the sprite.
        Keys.Mute.Set(muted ? 1 : 0);
        muteMusic(muted);
        showMuteState();
    }

    /// <summary>
    /// Both music toggles, the panel's and the top bar's, show what "Mute" holds. Whichever of
    /// them was tapped, the other must follow, or its next tap would seem to do nothing.
    /// </summary>
    public static void showMuteState()
    {
        var sprite = Sprites.Get(Keys.Mute.Get() != 0 ? SettingsOn : SettingsOff);
        if (Tree.Find("MuteOnOff")?.Get<Image>() is { } panel) panel.Sprite = sprite;
        if (Tree.Find("MuteButton")?.Get<Image>() is { } bar) bar.Sprite = sprite;
    }

    private static void muteMusic(bool muted)
    {
        // Without a top bar that has an AudioSource, nothing is muted here and only the stored key
        // carries the choice.
        if (Tree.Find("TopBar")?.Get<AudioSource>() is { } music) music.Mute = muted;
    }
}
