/*
 * Checks the generated sound clips and their conversion to 16-bit samples and a WAV file.
 * Synth.Clip gives float samples between -1 and 1, ToPcm16 turns floats into shorts, and
 * WavFile.Mono16 puts a header before them. The limits on length, loudness and steps are loose, so
 * a clip can be retuned without touching the tests unless it becomes silent, clipped or prone to
 * clicks.
 */
using System.Buffers.Binary;
using Turnabout.Desktop.Audio;

namespace Turnabout.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// The two numbers are the shortest and longest length allowed, in seconds.
    /// </summary>
    public static TheoryData<string, double, double> Clips => new()
    {
        { "click", 0.02, 0.15 },
        { "shuffle", 0.45, 0.8 },
        { "title-landing", 0.2, 0.8 },
        { "music", 3.0, 12.0 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_is_audible_in_range_and_of_its_length(string name, double shortest, double longest)
    {
        var clip = Synth.Clip(name)!;
        double seconds = (double)clip.Length / Synth.SampleRate;
        Assert.InRange(seconds, shortest, longest);
        // The finite check gives NaN and infinity a clear failure of their own.
        Assert.All(clip, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, $"sample {v}"));
        Assert.True(clip.Max(MathF.Abs) > 0.3f, "clip is nearly silent");
    }

    [Theory]
    [InlineData("click")]
    [InlineData("shuffle")]
    [InlineData("title-landing")]
    [InlineData("music")]
    public void The_same_clip_comes_out_the_same_each_time(string name)
    {
        // Samples are compared exactly, so any noise in a clip has to come from a fixed seed.
        Assert.Equal(Synth.Clip(name), Synth.Clip(name));
    }

    [Fact]
    public void Every_named_clip_exists_and_other_names_have_none()
    {
        Assert.All(Synth.ClipNames, n => Assert.NotNull(Synth.Clip(n)));
        // Names are matched by case, and an unknown one gives null instead of an exception.
        Assert.Null(Synth.Clip("Click"));
        Assert.Null(Synth.Clip(""));
    }

    [Fact]
    public void Short_clips_start_and_end_without_a_pop()
    {
        foreach (var name in new[] { "click", "shuffle", "title-landing" })
        {
            var clip = Synth.Clip(name)!;
            // A jump from silence to a large first sample would be heard as a click, and so would
            // one at the end.
            Assert.True(MathF.Abs(clip[0]) < 0.01f, $"{name} starts at {clip[0]}");
            Assert.True(MathF.Abs(clip[^1]) < 0.01f, $"{name} ends at {clip[^1]}");
        }
    }

    [Fact]
    public void The_music_loops_without_a_seam()
    {
        var m = Synth.Clip("music")!;
        // the step across the loop point is no bigger than the steps inside the clip
        float wrap = MathF.Abs(m[0] - m[^1]);
        float typical = 0;
        for (int i = 1; i < m.Length; i++) typical = MathF.Max(typical, MathF.Abs(m[i] - m[i - 1]));
        Assert.True(wrap <= typical, $"step at the seam {wrap}, largest step inside {typical}");
        // The length must be a whole run of beats, to three decimals of a second, or the rhythm
        // would slip at each repeat.
        Assert.Equal(Synth.MusicBeat * Synth.MusicBeats, (double)m.Length / Synth.SampleRate, 3);
    }

    [Fact]
    public void Pcm_conversion_clamps_rather_than_wraps()
    {
        var pcm = Synth.ToPcm16(new[] { 0f, 1f, -1f, 1.5f, -7f, 0.5f });
        // Full scale is 32767 on both sides, so -1 gives -32767 and not short.MinValue. Half of
        // it, 16383.5, rounds to 16384.
        Assert.Equal(new short[] { 0, short.MaxValue, -short.MaxValue, short.MaxValue, -short.MaxValue, 16384 }, pcm);
    }

    [Fact]
    public void Wav_header_describes_the_samples_that_follow()
    {
        var pcm = new short[] { 1, -2, 300, short.MinValue, short.MaxValue };
        var wav = WavFile.Mono16(pcm, 22050);
        var s = wav.AsSpan();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the first 8 bytes, the tag and the size itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));   // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));   // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        // One channel of two bytes at 22050 samples a second makes 44100.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(s[28..])); // bytes per second
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(pcm.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        // Samples start at byte 44, two bytes each, low byte first; the extreme values would
        // expose a lost sign or swapped bytes.
        for (int i = 0; i < pcm.Length; i++)
            Assert.Equal(pcm[i], BinaryPrimitives.ReadInt16LittleEndian(s[(44 + i * 2)..]));
    }
}
