/*
 * Bundles one implementation per service, replaceable only in an object initializer; whatever is
 * left out keeps the default given here.
 */
using Turnabout.Engine.Storage;

namespace Turnabout.Engine.Services;

/// <summary>Everything the runtime reaches outside itself; tests fill it with the test implementations.</summary>
public sealed class RuntimeServices
{
    public IPreferences Preferences { get; init; } = new MemoryPreferences();
    public IClock Clock { get; init; } = new SystemClock();
    /// <summary>
    /// Unseeded, so sequences differ between runs; assign a SeededRandom with a seed to repeat one.
    /// </summary>
    public IRandom Random { get; init; } = new SeededRandom();
    public ILog Log { get; init; } = new MemoryLog();
    public ISoundPlayer Sound { get; init; } = new RecordingSound();
    public IVibration Vibration { get; init; } = new RecordingVibration();
    public ILinkOpener Links { get; init; } = new RecordingLinks();
    public IAdvertising Ads { get; init; } = new NoAdvertising();
    public IConsent Consent { get; init; } = new ScriptedConsent();
}
