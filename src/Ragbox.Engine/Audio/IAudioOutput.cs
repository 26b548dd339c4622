namespace Ragbox.Engine.Audio;

/// <summary>Plays sound sources; the desktop through its audio device, headless into a record.</summary>
public interface IAudioOutput
{
    /// <summary>Starts the source's clip from the beginning (a playing source restarts).</summary>
    void Play(SoundSource source);
    void Stop(SoundSource source);
    bool IsPlaying(SoundSource source);

    /// <summary>Loudness of everything played, 0 (silent) to 1; an output that plays nothing only keeps it.</summary>
    float MasterVolume { get => 1f; set { } }
}

/// <summary>Headless audio: remembers what played, and treats a clip as playing for its length of real time.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    public readonly record struct Played(string Clip, string Entity, long Frame);

    private readonly Dictionary<SoundSource, (SoundClip clip, double start)> playing = new();

    public List<Played> History { get; } = new();

    public float MasterVolume { get; set; } = 1f;

    public void Play(SoundSource source)
    {
        if (source.Clip == null) return;
        var scene = source.Scene;
        playing[source] = (source.Clip, scene.Time.RealTime);
        History.Add(new Played(source.Clip.Name, source.Entity.Name, scene.Time.FrameCount));
    }

    public void Stop(SoundSource source) => playing.Remove(source);

    public bool IsPlaying(SoundSource source) =>
        playing.TryGetValue(source, out var p) && source.IsAlive && source.Scene.Time.RealTime - p.start < p.clip.Length;

    public int CountOf(string clip) => History.Count(h => h.Clip == clip);
}
