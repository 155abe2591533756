/*
 * Triggers one vibration per call; RecordingVibration only counts the calls.
 */
namespace Turnabout.Engine.Services;

public interface IVibration
{
    void Vibrate();
}
