using System.Runtime.InteropServices;
using Raylib_cs;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;

namespace Ragbox.Desktop;

/// <summary>
/// Plays through the audio device: one loaded sound per clip, and per sound source an alias of
/// it (a voice sharing the clip's samples), so many sources can sound the same clip at once
/// while each source still restarts only itself.
/// </summary>
public sealed unsafe class RaylibAudio : IHostAudio
{
    private sealed class Voice
    {
        public Sound Alias;
        public int Clip = -1;
    }

    private readonly List<Sound> clips = new();
    private readonly List<SoundClip> clipOwners = new();
    private readonly Dictionary<SoundSource, Voice> voices = new();
    private readonly ILog log;
    private int playsSincePrune;
    private float masterVolume = 1f;

    private RaylibAudio(ILog log) => this.log = log;

    /// <summary>Opens the default device; null when there is none (the caller falls back to silence).</summary>
    public static RaylibAudio? TryOpen(ILog log)
    {
        // Without a sound card the libraries below list every device they could not open; one line of ours says it instead.
        AlsaErrors.Silence();
        RaylibLog.Quietly(Raylib.InitAudioDevice);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio(log);
        log.Info("no audio device; running silent");
        return null;
    }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            Raylib.SetMasterVolume(masterVolume);
        }
    }

    public void Play(SoundSource source)
    {
        var clip = source.Clip;
        if (clip == null) return;
        int index = SoundOf(clip);
        if (index < 0) return;
        if (++playsSincePrune >= 512) Prune();

        if (!voices.TryGetValue(source, out var voice)) voices[source] = voice = new Voice();
        if (voice.Clip != index)
        {
            if (voice.Clip >= 0) Raylib.UnloadSoundAlias(voice.Alias);
            voice.Alias = Raylib.LoadSoundAlias(clips[index]);
            voice.Clip = index;
        }
        Raylib.StopSound(voice.Alias);
        Raylib.SetSoundVolume(voice.Alias, Math.Clamp(source.Volume, 0f, 1f));
        Raylib.SetSoundPitch(voice.Alias, PitchFor(source.Scene.Time.TimeScale));
        Raylib.PlaySound(voice.Alias);
    }

    /// <summary>
    /// Sounds started while time runs slow play lower and longer, so slow motion is heard: half
    /// the way to the time scale, since a quarter-speed boom would turn into a drone.
    /// </summary>
    private static float PitchFor(float timeScale) => timeScale >= 1f ? 1f : 0.5f + 0.5f * Math.Max(0f, timeScale);

    public void Stop(SoundSource source)
    {
        if (!voices.TryGetValue(source, out var voice)) return;
        Raylib.StopSound(voice.Alias);
        // A removed source never plays again: give its voice back now.
        if (!source.IsAlive) Release(source, voice);
    }

    public bool IsPlaying(SoundSource source) =>
        source.IsAlive && voices.TryGetValue(source, out var voice) && Raylib.IsSoundPlaying(voice.Alias);

    public void StopAll()
    {
        foreach (var voice in voices.Values)
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }
        voices.Clear();
    }

    public void Dispose()
    {
        StopAll();
        foreach (var s in clips) Raylib.UnloadSound(s);
        foreach (var c in clipOwners) c.HostHandle = -1;
        clips.Clear();
        clipOwners.Clear();
        Raylib.CloseAudioDevice();
    }

    private void Release(SoundSource source, Voice voice)
    {
        Raylib.UnloadSoundAlias(voice.Alias);
        voices.Remove(source);
    }

    private void Prune()
    {
        playsSincePrune = 0;
        List<SoundSource>? dead = null;
        foreach (var source in voices.Keys)
            if (!source.IsAlive) (dead ??= new()).Add(source);
        if (dead != null) foreach (var s in dead) Release(s, voices[s]);
    }

    /// <summary>The loaded sound of a clip, made on first use; -1 if the device refused it.</summary>
    private int SoundOf(SoundClip clip)
    {
        int h = clip.HostHandle;
        if (h >= 0 && h < clipOwners.Count && ReferenceEquals(clipOwners[h], clip)) return h;

        var samples = clip.Samples;
        short* pcm = (short*)NativeMemory.Alloc((nuint)samples.Length, sizeof(short));
        try
        {
            for (int i = 0; i < samples.Length; i++)
                pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = pcm,
            };
            // The device copies (and converts) the samples, so the buffer is ours to free.
            var sound = Raylib.LoadSoundFromWave(wave);
            if (sound.FrameCount == 0)
            {
                log.Error($"sound '{clip.Name}' could not be loaded");
                return -1;
            }
            clips.Add(sound);
            clipOwners.Add(clip);
            clip.HostHandle = clips.Count - 1;
            return clip.HostHandle;
        }
        finally
        {
            NativeMemory.Free(pcm);
        }
    }
}
