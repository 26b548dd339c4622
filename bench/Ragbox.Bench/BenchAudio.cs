using Ragbox.Engine.Audio;

namespace Ragbox.Bench;

/// <summary>
/// Headless audio for measuring: a clip counts as playing for its length of real time, as with the
/// tests' recorder, but nothing is written down. The recorder keeps every sound ever played, and
/// in a room that shocks sixty parts a frame its growing history was a large part of what the
/// bench counted as the game's allocation, though the game has no such record.
/// </summary>
internal sealed class BenchAudio : IAudioOutput
{
    private readonly Dictionary<SoundSource, (SoundClip clip, double start)> playing = new();

    public void Play(SoundSource source)
    {
        if (source.Clip == null) return;
        playing[source] = (source.Clip, source.Scene.Time.RealTime);
    }

    public void Stop(SoundSource source) => playing.Remove(source);

    public bool IsPlaying(SoundSource source) =>
        playing.TryGetValue(source, out var p) && source.IsAlive && source.Scene.Time.RealTime - p.start < p.clip.Length;
}
