namespace Turnabout.Desktop.Audio;

/// <summary>
/// The game's sounds, made from sines and seeded noise: mono samples in -1..1 at <see cref="SampleRate"/>.
/// Pure functions, so the same call always gives the same clip.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static readonly string[] ClipNames = { "click", "shuffle", "title-landing", "music" };

    /// <summary>The clip of this name, or null for a name the game has no sound for.</summary>
    public static float[]? Clip(string name) => name switch
    {
        "click" => Click(),
        "shuffle" => Shuffle(),
        "title-landing" => TitleLanding(),
        "music" => Music(),
        _ => null,
    };

    /// <summary>A card set down: a bright tick over a short knock.</summary>
    public static float[] Click()
    {
        var s = new float[Samples(0.075)];
        var noise = new Random(7);
        float hp = 0, prev = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            float white = (float)(noise.NextDouble() * 2 - 1);
            // a one-pole high-pass keeps only the crisp part of the noise
            hp = 0.82f * (hp + white - prev);
            prev = white;
            double attack = Math.Min(1.0, t / 0.0004);
            double v = hp * Math.Exp(-t / 0.0035) * 0.9
                     + Math.Sin(2 * Math.PI * 2300 * t) * Math.Exp(-t / 0.005) * 0.35
                     + Math.Sin(2 * Math.PI * 820 * t) * Math.Exp(-t / 0.011) * 0.25
                     + Math.Sin(2 * Math.PI * 165 * t) * Math.Exp(-t / 0.018) * 0.22;
            s[i] = (float)(v * attack);
        }
        return Normalise(s, 0.8f);
    }

    /// <summary>A riffle: a quickening run of paper flicks, then the deck squared up.</summary>
    public static float[] Shuffle()
    {
        const double length = 0.62, riffle = 0.5;
        var s = new float[Samples(length)];
        var rng = new Random(11);
        const int flicks = 44;
        for (int k = 0; k < flicks; k++)
        {
            double at = riffle * Math.Pow((double)k / flicks, 0.92) + (rng.NextDouble() - 0.5) * 0.006;
            double gain = (0.55 + 0.45 * rng.NextDouble()) * Math.Min(1.0, (k + 3) / 8.0) * (k > flicks - 6 ? 0.75 : 1.0);
            double centre = 2200 + rng.NextDouble() * 3800;
            Flick(s, Math.Max(0, at), centre, gain, rng);
        }
        // a faint hiss under the flicks, so they run together like a real riffle
        float lp = 0;
        for (int i = 0; i < Samples(riffle); i++)
        {
            double t = (double)i / SampleRate;
            lp += 0.25f * ((float)(rng.NextDouble() * 2 - 1) - lp);
            double env = Math.Sin(Math.PI * t / riffle);
            s[i] += (float)(lp * env * 0.10);
        }
        // the deck pressed together
        int start = Samples(0.525);
        float body = 0;
        for (int i = start; i < s.Length; i++)
        {
            double t = (double)(i - start) / SampleRate;
            body += 0.08f * ((float)(rng.NextDouble() * 2 - 1) - body);
            s[i] += (float)((Math.Sin(2 * Math.PI * 130 * t) * 0.18 + body * 1.1) * Math.Exp(-t / 0.025) * Math.Min(1, t / 0.001));
        }
        return Normalise(s, 0.75f);
    }

    // One card edge slipping past another: band-passed noise, a few milliseconds long.
    private static void Flick(float[] s, double at, double centre, double gain, Random rng)
    {
        int start = (int)(at * SampleRate);
        int n = Samples(0.012);
        // a state-variable band-pass around the flick's pitch
        double f = 2 * Math.Sin(Math.PI * centre / SampleRate), q = 0.7;
        double low = 0, band = 0;
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            double x = rng.NextDouble() * 2 - 1;
            low += f * band;
            double high = x - low - q * band;
            band += f * high;
            double env = Math.Min(1, t / 0.0004) * Math.Exp(-t / 0.0022);
            s[start + i] += (float)(band * env * gain);
        }
    }

    /// <summary>Something soft landing: a falling low tone with a muffled impact.</summary>
    public static float[] TitleLanding()
    {
        var s = new float[Samples(0.5)];
        var rng = new Random(5);
        double phase = 0;
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            double freq = 48 + 72 * Math.Exp(-t / 0.05);
            phase += 2 * Math.PI * freq / SampleRate;
            lp += 0.05f * ((float)(rng.NextDouble() * 2 - 1) - lp);
            double attack = Math.Min(1, t / 0.003);
            double v = Math.Sin(phase) * Math.Exp(-t / 0.11) * 0.9
                     + lp * Math.Exp(-t / 0.02) * 3.0
                     + Math.Sin(2 * Math.PI * 420 * t) * Math.Exp(-t / 0.012) * 0.12;
            s[i] = (float)(v * attack);
        }
        return Normalise(s, 0.85f);
    }

    public const double MusicBeat = 0.75;
    public const int MusicBeats = 8;

    /// <summary>
    /// A calm loop of four chords, two beats each: a soft pad, a low root and a slow arpeggio.
    /// Notes ringing past the end are wrapped to the start, so the loop has no seam.
    /// </summary>
    public static float[] Music()
    {
        int n = Samples(MusicBeat * MusicBeats);
        var mix = new double[n];
        int[][] pads = { new[] { 60, 64, 67, 71 }, new[] { 57, 60, 64, 67 }, new[] { 53, 57, 60, 64 }, new[] { 55, 59, 62, 67 } };
        int[] roots = { 48, 45, 41, 43 };
        double chord = MusicBeat * 2;
        for (int c = 0; c < 4; c++)
        {
            double at = c * chord;
            foreach (int note in pads[c]) Pad(mix, at, chord, Hz(note), 0.075);
            Pluck(mix, at, Hz(roots[c]), 0.26, 0.9);
            Pluck(mix, at + MusicBeat * 1.5, Hz(roots[c] + 12), 0.08, 0.5);
            // the arpeggio climbs the chord an octave above the pad
            for (int k = 0; k < 4; k++)
                Pluck(mix, at + k * MusicBeat / 2, Hz(pads[c][k] + 12), k == 0 ? 0.16 : 0.12, 0.45);
        }
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = (float)mix[i];
        return Normalise(s, 0.5f);
    }

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static void Pad(double[] mix, double at, double hold, double hz, double gain)
    {
        const double rise = 0.35, release = 0.7;
        int start = (int)(at * SampleRate), n = Samples(hold + release);
        int riseEnd = Samples(rise), holdEnd = Samples(hold);
        var a = new Phasor(hz);
        var b = new Phasor(hz * 2);
        var c = new Phasor(hz * 1.003); // a faint beat keeps the pad alive
        for (int i = 0; i < n; i++)
        {
            double env = i < riseEnd ? (double)i / riseEnd : i < holdEnd ? 1 : Math.Max(0, 1 - (double)(i - holdEnd) / (n - holdEnd));
            env *= env;
            double v = a.Next() + 0.18 * b.Next() + 0.05 * c.Next();
            mix[(start + i) % mix.Length] += v * env * gain;
        }
    }

    private static void Pluck(double[] mix, double at, double hz, double gain, double decay)
    {
        int start = (int)(at * SampleRate), n = Samples(decay * 5), attack = Samples(0.004);
        var p1 = new Phasor(hz);
        var p2 = new Phasor(hz * 2);
        var p3 = new Phasor(hz * 3);
        // each partial dies away at its own rate, the higher ones sooner
        double k1 = Math.Exp(-1.0 / (decay * SampleRate)), k2 = Math.Exp(-1.0 / (decay * 0.4 * SampleRate)), k3 = Math.Exp(-1.0 / (decay * 0.2 * SampleRate));
        double e1 = 1, e2 = 0.3, e3 = 0.1;
        for (int i = 0; i < n; i++)
        {
            double env = i < attack ? (double)i / attack : 1;
            double v = p1.Next() * e1 + p2.Next() * e2 + p3.Next() * e3;
            e1 *= k1; e2 *= k2; e3 *= k3;
            mix[(start + i) % mix.Length] += v * env * gain;
        }
    }

    // A sine by rotation rather than a call per sample; exact enough over a few seconds.
    private struct Phasor
    {
        private double re, im;
        private readonly double cos, sin;

        public Phasor(double hz)
        {
            double step = 2 * Math.PI * hz / SampleRate;
            cos = Math.Cos(step);
            sin = Math.Sin(step);
            re = 1;
            im = 0;
        }

        public double Next()
        {
            double v = im;
            double r = re * cos - im * sin;
            im = re * sin + im * cos;
            re = r;
            return v;
        }
    }

    private static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    private static float[] Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (float v in s) max = Math.Max(max, Math.Abs(v));
        if (max > 0)
            for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }

    public static short[] ToPcm16(float[] s)
    {
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++)
            pcm[i] = (short)Math.Round(Math.Clamp(s[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }
}
