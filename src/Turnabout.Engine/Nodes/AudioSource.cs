namespace Turnabout.Engine.Nodes;

/// <summary>A sound source on a node: a clip, a mute switch, play and one-shot.</summary>
public sealed class AudioSource : Component
{
    public string? Clip { get; set; }
    public bool Mute { get; set; }
    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        if (!Mute && Clip != null && !Loop) Platform.Sound.PlayOneShot(Clip, 1f);
    }

    public void Stop() => IsPlaying = false;

    public void PlayOneShot(string clip, float volume = 1f)
    {
        if (Mute) return;
        Platform.Sound.PlayOneShot(clip, volume);
    }
}
