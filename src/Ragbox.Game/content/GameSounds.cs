using Ragbox.Engine.Audio;
using Ragbox.Game.Content.Sounds;

namespace Ragbox.Game.Content;

/// <summary>
/// The synthesised clips, made once per process: they are immutable sample data. Building all of
/// them one after another takes most of a second, so each clip is made on its own, the first time
/// it is asked for, and <see cref="WarmUp"/> makes the rest on worker threads meanwhile.
/// </summary>
public static class GameSounds
{
    private static readonly Dictionary<string, Lazy<SoundClip>> clips = SoundLibrary.Names.ToDictionary(
        n => n, n => new Lazy<SoundClip>(() => SoundLibrary.Build(n), LazyThreadSafetyMode.ExecutionAndPublication));

    private static int warming;

    /// <summary>Starts synthesising every clip on worker threads; returns at once. Later calls do nothing.</summary>
    public static Task WarmUp()
    {
        if (Interlocked.Exchange(ref warming, 1) != 0) return Task.CompletedTask;
        return Task.Run(() => Parallel.ForEach(clips.Values, clip =>
        {
            // A recipe that throws does so again, to whoever asks for that clip.
            try { _ = clip.Value; }
            catch (Exception) { }
        }));
    }

    public static SoundClip Get(string name) =>
        clips.TryGetValue(name, out var clip) ? clip.Value : throw new KeyNotFoundException($"No sound named '{name}'.");
}
