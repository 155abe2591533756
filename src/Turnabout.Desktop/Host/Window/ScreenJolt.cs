using System.Numerics;
using Turnabout.Engine.Services;

namespace Turnabout.Desktop.Host;

/// <summary>Vibration on a desktop: the whole table jolts on screen for a few frames.</summary>
public sealed class ScreenJolt : IVibration
{
    public const float Duration = 0.2f;
    public const float Amplitude = 12f;

    private float left;

    public bool Active => left > 0;

    /// <summary>Offset of the table in canvas units for the current moment.</summary>
    public Vector2 Offset { get; private set; }

    public void Vibrate() => left = Duration;

    /// <summary>Moves the jolt on; true when the offset changed and the table needs drawing again.</summary>
    public bool Advance(float deltaTime)
    {
        if (left <= 0) return false;
        left = MathF.Max(0, left - deltaTime);
        var before = Offset;
        if (left == 0)
        {
            Offset = Vector2.Zero;
        }
        else
        {
            var t = Duration - left;
            var fade = left / Duration;
            // two unrelated frequencies, so it reads as a rattle rather than a sway
            Offset = new Vector2(MathF.Sin(t * 170f), MathF.Cos(t * 110f) * 0.5f) * (Amplitude * fade);
        }
        return Offset != before;
    }
}
