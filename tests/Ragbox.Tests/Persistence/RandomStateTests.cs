using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Tests.Harness;
using Xunit.Abstractions;

namespace Ragbox.Tests.Persistence;

/// <summary>A loaded room goes on with the random draws it was saved with.</summary>
public sealed class RandomStateTests(ITestOutputHelper output)
{
    private static Entity Spawn(SceneHarness h, string template, Vector2 at)
    {
        var t = h.Scene.Roots.First(r => r.Name == "Templates").FindChild(template)!;
        var copy = h.Scene.Instantiate(t, at);
        h.Display.globalList.Add(copy);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// The starting figures, two of them bleeding, an alien, a robot, the bug bush letting out its
    /// critters, a campfire, a drone and a bottle's fizz: everything that draws from the room's
    /// random source while it runs.
    /// </summary>
    private static SceneHarness BusyRoom()
    {
        var h = SceneHarness.Play(seed: 7);
        Spawn(h, "alien", new Vector2(-4f, 0f));
        Spawn(h, "robot", new Vector2(4f, 0f));
        Spawn(h, "grm", new Vector2(-9f, 0f));
        Spawn(h, "vatra1", new Vector2(9f, RoomBuilder.FloorTop + 0.5f));
        Spawn(h, "flyRobot", new Vector2(0f, 3f));
        // A glow that bursts whenever it comes up, as a room's emitters do when the room is loaded.
        var glow = h.Scene.CreateEntity("glow");
        glow.Position = new Vector2(0f, 2f);
        glow.AddComponent(new ParticleEmitter { Burst = 12, MaxParticles = 40, Loop = true, Duration = 0.7f, RatePerSecond = 20f });
        Spawn(h, "bottle1", new Vector2(1f, 1f));
        h.Step(30);
        var figures = h.Scene.FindWithTag("stick").Where(e => e.Name.EndsWith("(Clone)")).Take(2).ToArray();
        foreach (var f in figures) SceneHarness.StickOf(f).minusHealthWithBlood(2, f.GetChild(1).Position);
        h.StepSeconds(1.5f);
        return h;
    }

    private static string RandomOf(Scene scene) => RoomWriter.Capture(scene)["random"]!.GetValue<string>();

    /// <summary>Every body's pose and every entity's name, as one line per frame.</summary>
    private static string Fingerprint(Scene scene)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(scene.EntityCount).Append(';');
        foreach (var (e, path) in RoomRoundTrip.Paths(scene))
            if (e.Body is { IsSimulated: true } b)
                sb.Append(path).Append('=').Append(b.Position.X.ToString("R")).Append(',').Append(b.Position.Y.ToString("R")).Append(';');
        return sb.ToString();
    }

    [Fact]
    public void A_busy_room_saved_again_straight_after_its_load_keeps_its_random_state_and_steps_as_its_twin()
    {
        var h = BusyRoom();
        var (loaded, notes) = RoomRoundTrip.SaveAndLoad(h);
        Assert.Empty(notes);
        Assert.Equal(RandomOf(h.Scene), RandomOf(loaded.Scene));
        // The room keeps the seed it was played with, not the one the fresh scene was built with.
        Assert.Equal(7UL, loaded.Scene.Random.Seed);
        loaded.Input.MoveTo(h.Input.PointerScreen);

        const int Frames = 600; // ten seconds
        int diverged = -1;
        for (int frame = 1; frame <= Frames && diverged < 0; frame++)
        {
            h.Step();
            loaded.Step();
            if (Fingerprint(h.Scene) != Fingerprint(loaded.Scene))
            {
                diverged = frame;
                var a = Fingerprint(h.Scene).Split(';');
                var b = Fingerprint(loaded.Scene).Split(';');
                int first = Enumerable.Range(0, Math.Min(a.Length, b.Length)).FirstOrDefault(i => a[i] != b[i]);
                output.WriteLine($"first difference: {a[first]} against {b[first]}");
            }
        }
        output.WriteLine(diverged < 0 ? $"twins alike for all {Frames} frames" : $"twins diverged at frame {diverged}");
        Assert.True(diverged < 0, $"the loaded room left its twin at frame {diverged}");
        Assert.Equal(RandomOf(h.Scene), RandomOf(loaded.Scene));
        h.AssertNoErrors();
        loaded.AssertNoErrors();
    }

    [Theory]
    [InlineData(null, 3UL)]                    // an older room without one keeps the seed its scene was built with
    [InlineData("42", 42UL)]                   // a room's own seed is kept
    [InlineData("-1", null)]                   // not a seed: the whole room is refused
    [InlineData("1e3", null)]
    [InlineData("18446744073709551616", null)] // one past the largest
    public void A_room_s_seed_is_kept_when_it_is_one_and_the_room_refused_when_it_is_not(string? saved, ulong? kept)
    {
        var original = SceneHarness.Play(startingFigures: false, seed: 5);
        original.Step(5);
        var room = RoomWriter.Capture(original.Scene);
        room.Remove("seed");
        if (saved != null) room["seed"] = saved;
        SceneHarness? loaded = null;
        Scene Build(int _) => (loaded = SceneHarness.Play(startingFigures: false, seed: 3)).Scene;
        if (kept is { } k)
        {
            RoomStore.Load(room, Build, out _);
            Assert.Equal(k, loaded!.Scene.Random.Seed);
            Assert.Equal(RandomOf(original.Scene), RandomOf(loaded.Scene));
        }
        else
        {
            var ex = Assert.Throws<RoomFileException>(() => RoomStore.Load(room, Build, out _));
            Assert.Contains("seed", ex.Message);
        }
    }
}
