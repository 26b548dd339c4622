/*
 * Plays particle emitters in an empty scene and checks their live particles after a known number
 * of frames. The Emitter helper builds each one on an inactive entity, applies the test's settings
 * and then switches the entity on, so the settings are complete before the first burst. Tests then
 * step the harness, at 1/60 s a frame times the time scale, and read AliveCount, Live, IsEmitting
 * and IsPlaying. Expected counts come from burst plus rate times game time, with a margin of one
 * where float sums may miss a particle.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Engine;

/// <summary>Particle emitters on the real engine: emission, lifetimes, pool, space, replay.</summary>
public class ParticleTests
{
    /// <summary>
    /// Starts from an emitter that emits nothing, with a fixed 5 s life, so a test turns on only
    /// what it measures and particles don't die unless it shortens that life. With PlayOnEnable
    /// left alone, the burst is already out when this returns.
    /// </summary>
    private static ParticleEmitter Emitter(SceneHarness h, Action<ParticleEmitter> setup, Vector2 at = default, float rotation = 0f)
    {
        var e = h.Scene.CreateEntity("fx", active: false);
        // Position and rotation are set before the entity is switched on, because the burst is
        // launched from them at that moment.
        e.Position = at;
        e.Rotation = rotation;
        var emitter = e.AddComponent(new ParticleEmitter { RatePerSecond = 0, Burst = 0, Duration = 10f, LifetimeMin = 5f, LifetimeMax = 5f });
        setup(emitter);
        e.SetActive(true);
        return emitter;
    }

    [Fact]
    public void A_burst_comes_out_at_play_and_only_when_played()
    {
        var h = SceneHarness.Empty();
        var auto = Emitter(h, p => p.Burst = 12);
        var manual = Emitter(h, p => { p.Burst = 7; p.PlayOnEnable = false; });

        // No frame has run yet: switching the entity on emits the burst by itself.
        Assert.Equal(12, auto.AliveCount);
        Assert.Equal(12, auto.Live.Length);
        Assert.Equal(0, manual.AliveCount);
        h.Step(3);
        Assert.Equal(0, manual.AliveCount);
        manual.Play();
        Assert.Equal(7, manual.AliveCount);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(1f, 60, 30)]   // 30 per second for one second
    [InlineData(0.5f, 60, 15)] // slow motion: the same frames hold half the game time
    [InlineData(1f, 12, 6)]
    public void The_rate_counts_particles_per_second_of_game_time(float timeScale, int frames, int expected)
    {
        var h = SceneHarness.Empty();
        h.Scene.Time.TimeScale = timeScale;
        var p = Emitter(h, p => p.RatePerSecond = 30);
        // The 5 s life outlasts these runs, so the live count equals the number emitted: 60 frames
        // at half speed are 0.5 s, and 0.5 * 30 = 15.
        h.Step(frames);
        // Float sums of 1/60 s may land a hair either side of a whole particle.
        Assert.InRange(p.AliveCount, expected - 1, expected);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void Particles_die_once_older_than_their_lifetime_in_game_time(float timeScale)
    {
        var h = SceneHarness.Empty();
        h.Scene.Time.TimeScale = timeScale;
        var p = Emitter(h, p => { p.Burst = 5; p.Duration = 0; p.LifetimeMin = p.LifetimeMax = 0.5f; }); // burst only
        // 30 frames at full speed, 120 at quarter speed.
        int lifeFrames = (int)MathF.Round(0.5f / (SceneHarness.Frame * timeScale));

        // After 29 of 30 frames the age is about 0.483 s and all must live; after 31 it is about
        // 0.517 s and all must be gone. Frame 30 itself is not checked, as float sums may fall on
        // either side of the limit.
        h.Step(lifeFrames - 1);
        Assert.Equal(5, p.AliveCount);
        h.Step(2);
        Assert.Equal(0, p.AliveCount);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void The_pool_is_never_exceeded()
    {
        var h = SceneHarness.Empty();
        // Burst, rate and a loop that restarts every 0.1 s all ask for more than the ten places.
        // No particle dies within the second that is run, so the pool must still be full at the
        // end.
        var p = Emitter(h, p => { p.MaxParticles = 10; p.Burst = 50; p.RatePerSecond = 1000; p.Loop = true; p.Duration = 0.1f; });
        for (int i = 0; i < 60; i++)
        {
            // Checked before stepping, so the first pass covers the opening burst of 50.
            Assert.InRange(p.AliveCount, 0, 10);
            Assert.Equal(p.AliveCount, p.Live.Length);
            h.Step();
        }
        Assert.Equal(10, p.AliveCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void World_space_particles_stay_put_when_the_emitter_moves_local_ones_follow(bool worldSpace)
    {
        var h = SceneHarness.Empty();
        // With no launch speed, a change of position can be put down to the emitter's move.
        var p = Emitter(h, p => { p.Burst = 4; p.SpeedMin = p.SpeedMax = 0; p.WorldSpace = worldSpace; }, at: new Vector2(1, 2));
        h.Step();
        p.Entity.Position = new Vector2(6, -1);
        h.Step();
        // Live gives scene positions in both modes: a local particle reads (6, -1), not its offset
        // from the emitter.
        var expected = worldSpace ? new Vector2(1, 2) : new Vector2(6, -1);
        foreach (var particle in p.Live) Assert.Equal(expected, particle.Position);
    }

    [Fact]
    public void Particles_fly_along_the_direction_turned_by_the_entity_and_feel_gravity()
    {
        var h = SceneHarness.Empty();
        // Direction 0 on an entity turned 90 degrees launches straight up.
        var up = Emitter(h, p => { p.Burst = 1; p.Direction = 0; p.Spread = 0; p.SpeedMin = p.SpeedMax = 2; }, rotation: 90);
        var falling = Emitter(h, p => { p.Burst = 1; p.SpeedMin = p.SpeedMax = 0; p.Gravity = -10; });
        // Half a second: the first particle rises 2 * 0.5 = 1 unit. The falling one sums 30
        // growing steps, -10 * (1 + 2 + ... + 30) / 3600, or about -1.29.
        h.Step(30);
        var a = up.Live[0].Position;
        Assert.Equal(0f, a.X, 3);
        Assert.Equal(1f, a.Y, 2);
        // Semi-implicit steps land a little past the exact -1.25 of g t² / 2.
        Assert.InRange(falling.Live[0].Position.Y, -1.35f, -1.25f);
    }

    [Fact]
    public void Size_and_colour_blend_from_start_to_end_over_the_life()
    {
        var h = SceneHarness.Empty();
        var p = Emitter(h, p =>
        {
            p.Burst = 1;
            p.LifetimeMin = p.LifetimeMax = 1f;
            p.StartSize = 1f;
            p.EndSize = 0.2f;
            p.StartColor = new Rgba(1, 0, 0, 1);
            p.EndColor = new Rgba(0, 0, 1, 0);
        });
        // Read before any step, at age zero, so the start values must show unblended.
        var born = p.Live[0];
        Assert.Equal(1f, born.Size);
        Assert.Equal(new Rgba(1, 0, 0, 1), born.Color);
        h.Step(30);
        // Halfway through a 1 s life the size is 1 + (0.2 - 1) * 0.5 = 0.6, and red, blue and
        // alpha all meet at 0.5.
        var half = p.Live[0];
        Assert.Equal(0.6f, half.Size, 3);
        Assert.Equal(0.5f, half.Color.R, 3);
        Assert.Equal(0.5f, half.Color.B, 3);
        Assert.Equal(0.5f, half.Color.A, 3);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_the_live_ones_finish()
    {
        var h = SceneHarness.Empty();
        var p = Emitter(h, p => { p.RatePerSecond = 60; p.LifetimeMin = p.LifetimeMax = 1f; });
        h.Step(30);
        int alive = p.AliveCount;
        Assert.True(alive > 20);

        p.Stop();
        h.Step();
        Assert.False(p.IsEmitting);
        // Emitting and playing are separate states: playing lasts until the last particle is gone.
        Assert.True(p.IsPlaying);
        Assert.Equal(alive, p.AliveCount);
        // With the step above this makes 63 frames since the stop, so even a particle born just
        // before it has outlived its 1 s.
        h.Step(62);
        Assert.Equal(0, p.AliveCount);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void A_cycle_ends_after_its_duration_unless_it_loops()
    {
        var h = SceneHarness.Empty();
        var once = Emitter(h, p => { p.Burst = 3; p.RatePerSecond = 20; p.Duration = 0.5f; });
        var looping = Emitter(h, p => { p.Burst = 3; p.RatePerSecond = 20; p.Duration = 0.5f; p.Loop = true; });
        // 80 frames are 1.33 s, well under the 5 s life, so the counts below are totals emitted: 3
        // + 10 = 13 for the single cycle, 9 + 26 = 35 for the looping one.
        h.Step(80);
        Assert.False(once.IsEmitting);
        Assert.InRange(once.AliveCount, 12, 13); // burst + half a second at 20/s
        Assert.True(looping.IsEmitting);
        Assert.InRange(looping.AliveCount, 34, 35); // bursts at 0, 0.5 and 1 s + 1.33 s at 20/s
    }

    [Fact]
    public void Switching_the_entity_off_clears_its_particles_and_on_plays_again()
    {
        var h = SceneHarness.Empty();
        var p = Emitter(h, p => p.Burst = 5);
        h.Step(5);
        p.Entity.SetActive(false);
        // Cleared inside SetActive, with no step in between.
        Assert.Equal(0, p.AliveCount);
        h.Step(5);
        p.Entity.SetActive(true);
        // Exactly five again: a fresh burst, with none of the old particles brought back.
        Assert.Equal(5, p.AliveCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Builds a whole new scene per run, so the seed is the only thing that differs between
        // runs. The settings leave spread, speed, life, spin and start rotation open to chance,
        // which gives two seeds plenty of ways to differ.
        Particle[] Run(ulong seed)
        {
            var h = SceneHarness.Empty(seed);
            var p = Emitter(h, p =>
            {
                p.Burst = 8; p.RatePerSecond = 40; p.Spread = 360; p.SpeedMin = 0.5f; p.SpeedMax = 3;
                p.LifetimeMin = 0.3f; p.LifetimeMax = 2f; p.SpinMin = -90; p.SpinMax = 90; p.RandomStartRotation = true;
                p.Gravity = -4; p.Drag = 0.5f;
            });
            h.Step(40);
            return p.Live.ToArray();
        }
        var a = Run(7);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    [Fact]
    public void A_busy_emitter_allocates_nothing_per_frame()
    {
        var h = SceneHarness.Empty();
        // Short lives and a 0.25 s loop make births, deaths and cycle restarts all happen inside
        // the measured frames.
        var p = Emitter(h, p => { p.MaxParticles = 200; p.RatePerSecond = 300; p.Loop = true; p.Duration = 0.25f; p.Burst = 20; p.WorldSpace = false; p.LifetimeMin = 0.2f; p.LifetimeMax = 1f; });
        h.Step(30); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        int seen = 0;
        for (int i = 0; i < 100; i++)
        {
            h.Step();
            // Reads Live inside the measured loop so its cost counts too; the sum also proves the
            // emitter was not idle.
            seen += p.Live.Length;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 256, $"{allocated} bytes allocated over 100 frames");
        Assert.True(seen > 0);
    }

    [Fact]
    public void A_removed_emitter_leaves_the_drawables()
    {
        var h = SceneHarness.Empty();
        var p = Emitter(h, p => p.Burst = 3);
        Assert.Contains(p, h.Scene.Drawables.Particles);
        h.Scene.Remove(p.Entity);
        h.Step();
        Assert.DoesNotContain(p, h.Scene.Drawables.Particles);
    }
}
