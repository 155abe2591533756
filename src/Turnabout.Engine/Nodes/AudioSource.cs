namespace Turnabout.Engine.Nodes;

/// <summary>A sound source on a node: a clip, a mute switch, play and one-shot. A looping clip plays until stopped; muting it silences it without stopping it.</summary>
public sealed class AudioSource : Component
{
    private bool mute;

    public string? Clip { get; set; }
    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }

    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value) return;
            mute = value;
            if (Loop && IsPlaying && Clip != null) Platform.Sound.PlayLoop(Clip, mute ? 0f : 1f);
        }
    }

    public void Play()
    {
        IsPlaying = true;
        if (Clip == null) return;
        if (Loop) Platform.Sound.PlayLoop(Clip, mute ? 0f : 1f);
        else if (!mute) Platform.Sound.PlayOneShot(Clip, 1f);
    }

    public void Stop()
    {
        if (Loop && IsPlaying) Platform.Sound.StopLoop();
        IsPlaying = false;
    }

    public void PlayOneShot(string clip, float volume = 1f)
    {
        if (mute) return;
        Platform.Sound.PlayOneShot(clip, volume);
    }
}
