using System.Runtime.InteropServices;
using Raylib_cs;
using Turnabout.Engine.Services;

namespace Turnabout.Desktop.Audio;

/// <summary>
/// Plays the synthesised clips through the audio device. Without a device it stays silent and
/// every call is a no-op, so the game never has to ask whether sound works.
/// </summary>
public sealed class DesktopSound : ISoundPlayer
{
    // Several copies of a short clip let quick taps overlap instead of cutting each other off.
    private const int Voices = 4;

    private readonly Dictionary<string, Sound[]> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> nextVoice = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> wavs = new(StringComparer.Ordinal);
    private readonly bool device;
    private Music loop;
    private string? loopClip;
    private unsafe byte* loopData;
    private bool loopPlaying;

    private DesktopSound(bool device) { this.device = device; }

    /// <summary>Opens the audio device and loads every clip; logs one line and goes silent if there is no device.</summary>
    public static DesktopSound Create(ILog log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No audio device; playing silently");
            return new DesktopSound(device: false);
        }
        var player = new DesktopSound(device: true);
        foreach (var name in Synth.ClipNames)
            player.Load(name);
        return player;
    }

    /// <summary>True when there is no device and nothing is ever heard.</summary>
    public bool Silent => !device;

    public void PlayOneShot(string clip, float volume)
    {
        if (!device || !clips.TryGetValue(clip, out var voices)) return;
        int v = nextVoice[clip];
        nextVoice[clip] = (v + 1) % voices.Length;
        Raylib.SetSoundVolume(voices[v], Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voices[v]);
    }

    /// <summary>Starts a clip looping without a gap (only one loop at a time); call <see cref="Update"/> every frame while it plays.</summary>
    public unsafe void PlayLoop(string clip, float volume)
    {
        if (!device) return;
        if (loopClip != clip)
        {
            StopLoop();
            UnloadLoop();
            if (!wavs.TryGetValue(clip, out var wav)) return;
            // a music stream decodes from this memory as it plays, so it must outlive the stream
            loopData = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(loopData, wav.Length));
            fixed (byte* type = ".wav\0"u8)
                loop = Raylib.LoadMusicStreamFromMemory((sbyte*)type, loopData, wav.Length);
            if (!Raylib.IsMusicValid(loop))
            {
                UnloadLoop();
                return;
            }
            loop.Looping = true;
            loopClip = clip;
        }
        Raylib.SetMusicVolume(loop, Math.Clamp(volume, 0f, 1f));
        if (!loopPlaying) Raylib.PlayMusicStream(loop);
        loopPlaying = true;
    }

    public void SetLoopVolume(float volume)
    {
        if (loopClip != null) Raylib.SetMusicVolume(loop, Math.Clamp(volume, 0f, 1f));
    }

    public void StopLoop()
    {
        if (loopClip == null || !loopPlaying) return;
        Raylib.StopMusicStream(loop);
        loopPlaying = false;
    }

    public bool LoopPlaying => loopPlaying;

    /// <summary>Feeds the looping stream; cheap, and safe to call when nothing plays.</summary>
    public void Update()
    {
        if (loopPlaying) Raylib.UpdateMusicStream(loop);
    }

    public void Shutdown()
    {
        if (!device) return;
        StopLoop();
        UnloadLoop();
        foreach (var voices in clips.Values)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private unsafe void UnloadLoop()
    {
        if (loopClip != null) Raylib.UnloadMusicStream(loop);
        loopClip = null;
        loopPlaying = false;
        if (loopData != null) NativeMemory.Free(loopData);
        loopData = null;
    }

    private void Load(string name)
    {
        var wav = WavFile.Mono16(Synth.ToPcm16(Synth.Clip(name)!), Synth.SampleRate);
        wavs[name] = wav;
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (!Raylib.IsWaveValid(wave)) return;
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) return;
        int count = name == "music" ? 1 : Voices;
        var voices = new Sound[count];
        voices[0] = sound;
        for (int i = 1; i < count; i++) voices[i] = Raylib.LoadSoundAlias(sound);
        clips[name] = voices;
        nextVoice[name] = 0;
    }
}
