namespace Turnabout.Engine.Services;

/// <summary>Plays clips by name; the desktop backs it with the audio device, tests with a recorder.</summary>
public interface ISoundPlayer
{
    void PlayOneShot(string clip, float volume);
}
