namespace Turnabout.Engine.Services;

/// <summary>Plays clips by name; the desktop backs it with the audio device, tests with a recorder.</summary>
public interface ISoundPlayer
{
    void PlayOneShot(string clip, float volume);

    /// <summary>Starts a clip looping without a gap, or sets the volume of the one already looping (one loop at a time).</summary>
    void PlayLoop(string clip, float volume) { }

    void StopLoop() { }
}
