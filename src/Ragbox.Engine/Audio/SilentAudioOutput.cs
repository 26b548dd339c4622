namespace Ragbox.Engine.Audio;

/// <summary>
/// Audio that plays nothing, but a clip still counts as playing for its length of real time, so
/// rules that wait for a sound to end behave the same: machines without a device (CI, headless
/// servers) and the benchmark, which must not count a record of sounds as the game's cost.
/// </summary>
public class SilentAudioOutput : IAudioOutput
{
    private readonly Dictionary<SoundSource, (SoundClip clip, double start)> playing = new();

    public void Play(SoundSource source)
    {
        if (source.Clip == null) return;
        if (playing.Count > 256) Prune(source.Scene.Time.RealTime);
        playing[source] = (source.Clip, source.Scene.Time.RealTime);
    }

    public void Stop(SoundSource source) => playing.Remove(source);

    public bool IsPlaying(SoundSource source) =>
        source.IsAlive && playing.TryGetValue(source, out var p) && source.Scene.Time.RealTime - p.start < p.clip.Length;

    /// <summary>Forgets every voice, as when the scene they belong to is unloaded.</summary>
    public void StopAll() => playing.Clear();

    // Keeps the map from growing with every spawned-and-removed item.
    private void Prune(double now)
    {
        List<SoundSource>? done = null;
        foreach (var (source, p) in playing)
            if (!source.IsAlive || now - p.start >= p.clip.Length) (done ??= new()).Add(source);
        if (done != null) foreach (var s in done) playing.Remove(s);
    }
}
