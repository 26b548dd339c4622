using Ragbox.Engine.Audio;
using Ragbox.Game.Content.Sounds;

namespace Ragbox.Game.Content;

/// <summary>
/// The synthesised clips, made once per process: they are immutable sample data, and building
/// them takes a noticeable fraction of a second.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<IReadOnlyDictionary<string, SoundClip>> clips = new(() =>
        SoundLibrary.Names.ToDictionary(n => n, SoundLibrary.Build));

    public static SoundClip Get(string name) =>
        clips.Value.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"No sound named '{name}'.");
}
