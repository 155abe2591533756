namespace Turnabout.Engine.Services;

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

public sealed class FixedClock : IClock
{
    public FixedClock(DateTime now) { Now = now; }
    public DateTime Now { get; set; }
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>Seedable uniform source; the same seed gives the same sequence on every run.</summary>
/// <remarks>
/// Seeds 0 to 2147483646 keep the deals they have always given (the runtime's seeded generator,
/// whose algorithm is frozen for compatibility). That generator folds a seed onto its absolute
/// value and 2147483647 and -2147483648 onto 0, so those seeds get a generator of their own
/// instead, and every seed deals its own shuffle.
/// </remarks>
public sealed class SeededRandom : IRandom
{
    private readonly Random random;
    public SeededRandom(int? seed = null) { random = seed is int s ? ForSeed(s) : new Random(); Seed = seed; }

    /// <summary>The seed it was made with; null for an unseeded one.</summary>
    public int? Seed { get; }

    internal static Random ForSeed(int seed) => seed is >= 0 and < int.MaxValue ? new Random(seed) : new SplitMixRandom(seed);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
}

public sealed class MemoryLog : ILog
{
    public List<string> Lines { get; } = new();
    public void Info(string line) => Lines.Add(line);
}

public sealed class ConsoleLog : ILog
{
    public void Info(string line) => Console.Error.WriteLine(LogText.Printable(line));
}

public sealed class RecordingSound : ISoundPlayer
{
    public List<(string Clip, float Volume)> Played { get; } = new();
    public void PlayOneShot(string clip, float volume) => Played.Add((clip, volume));

    /// <summary>The clip looping now, or null, and its volume.</summary>
    public string? Loop { get; private set; }
    public float LoopVolume { get; private set; }
    public void PlayLoop(string clip, float volume) { Loop = clip; LoopVolume = volume; }
    public void StopLoop() => Loop = null;
}

public sealed class RecordingVibration : IVibration
{
    public int Count { get; private set; }
    public void Vibrate() => Count++;
}

public sealed class RecordingLinks : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}
