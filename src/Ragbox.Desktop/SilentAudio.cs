using Ragbox.Engine.Audio;

namespace Ragbox.Desktop;

/// <summary>
/// Audio for machines without a device (CI, headless servers): plays nothing, but a clip still
/// counts as playing for its length, so rules that wait for a sound to end behave the same.
/// </summary>
public sealed class SilentAudio : IHostAudio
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

    /// <summary>Forgets sources of a scene that was unloaded.</summary>
    public void StopAll() => playing.Clear();

    public void Dispose() => playing.Clear();

    // Keeps the map from growing with every spawned-and-removed item.
    private void Prune(double now)
    {
        List<SoundSource>? done = null;
        foreach (var (source, p) in playing)
            if (!source.IsAlive || now - p.start >= p.clip.Length) (done ??= new()).Add(source);
        if (done != null) foreach (var s in done) playing.Remove(s);
    }
}
