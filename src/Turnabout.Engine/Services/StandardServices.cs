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

/// <summary>Seedable uniform source; the same seed gives the same sequence.</summary>
public sealed class SeededRandom : IRandom
{
    private readonly Random random;
    public SeededRandom(int? seed = null) { random = seed is int s ? new Random(s) : new Random(); }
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
    public void Info(string line) => Console.Error.WriteLine(line);
}

public sealed class RecordingSound : ISoundPlayer
{
    public List<(string Clip, float Volume)> Played { get; } = new();
    public void PlayOneShot(string clip, float volume) => Played.Add((clip, volume));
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
