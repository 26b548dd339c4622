/*
 * Verifies that the shared sound clips stay single instances when several threads request them
 * during warm-up, that their samples equal what the sound library builds, and that an unknown name
 * is reported in the exception.
 */
using Ragbox.Game.Content;
using Ragbox.Game.Content.Sounds;
using Xunit;

namespace Ragbox.Tests.Content;

public class GameSoundsTests
{
    [Fact]
    public async Task Clips_asked_for_from_many_threads_while_warming_are_one_instance_each_with_the_recipes_samples()
    {
        var warming = GameSounds.WarmUp();
        var names = SoundLibrary.Names;
        // Several threads race the warm-up for every clip, in different orders.
        var seen = await Task.WhenAll(Enumerable.Range(0, 4).Select(t => Task.Run(() =>
            (t % 2 == 0 ? names : names.Reverse()).Select(GameSounds.Get).ToArray())));
        // Awaited only after the readers finish, so their requests may overlap the warm-up.
        await warming;
        await GameSounds.WarmUp(); // a second warm-up does nothing and finishes at once

        foreach (var clips in seen)
        {
            // ToDictionary throws on a repeated name, so this also proves that a thread's clips
            // have distinct names.
            var byName = clips.ToDictionary(c => c.Name);
            Assert.Equal(names.Count, byName.Count);
            foreach (var name in names) Assert.Same(GameSounds.Get(name), byName[name]);
        }
        foreach (var name in names) Assert.Equal(SoundLibrary.Build(name).Samples, GameSounds.Get(name).Samples);
    }

    [Fact]
    public void An_unknown_name_is_refused_by_name()
    {
        var ex = Assert.Throws<KeyNotFoundException>(() => GameSounds.Get("no_such_clip"));
        Assert.Contains("no_such_clip", ex.Message);
    }
}
