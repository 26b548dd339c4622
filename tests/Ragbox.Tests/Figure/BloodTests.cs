using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Figure;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Figure;

/// <summary>The blood splash bursts into droplets and is gone after 2 s of game time.</summary>
public class BloodTests
{
    private static Entity Splash(SceneHarness h)
    {
        var splash = h.Scene.Instantiate(h.Display.krvObject!, new Vector2(0, 0));
        splash.SetActive(true);
        return splash;
    }

    [Fact]
    public void Each_droplet_gets_its_own_size_within_the_range_and_flies_off()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var splash = Splash(h);
        h.Step(3);
        var b = splash.GetComponent<blood>()!;
        Assert.True(b.childrens.Length >= 6);
        var sizes = b.childrens.Select(c => c.Entity.LocalScale.X).ToArray();
        Assert.All(sizes, s => Assert.InRange(s, 0.2f, 0.5f));
        Assert.All(b.childrens, c => Assert.Equal(c.Entity.LocalScale.X, c.Entity.LocalScale.Y));
        Assert.True(sizes.Distinct().Count() > sizes.Length / 2);
        var speeds = b.childrens.Select(c => c.Entity.Body!.Velocity.Length()).ToArray();
        Assert.True(speeds.Max() > 1f, "the burst throws droplets around");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)] // slow motion: longer in real time, the same in game time
    public void A_splash_lives_two_seconds_of_game_time(float timeScale)
    {
        var h = SceneHarness.Play(startingFigures: false);
        h.Scene.Time.TimeScale = timeScale;
        var splash = Splash(h);
        double start = h.Scene.Time.GameTime;
        while (splash.IsAlive && h.Scene.Time.FrameCount < 2000) h.Step();
        double lived = h.Scene.Time.GameTime - start;
        Assert.InRange(lived, 2.0, 2.0 + 2 * SceneHarness.Frame);
        h.AssertNoErrors();
    }

    /// <summary>Where each droplet of a splash made at the same spot flies in the first 10 frames, and how big it is.</summary>
    private static (Vector2 at, float size)[] Droplets(ulong seed)
    {
        var h = SceneHarness.Play(seed: seed);
        var figure = h.PlaceFigure("Stick3", new Vector2(0, -4));
        h.Step(30);
        // A joint giving way bleeds at the torso, as a violent throw does.
        SceneHarness.StickOf(figure).BrokeJoint();
        h.Step(10);
        var splash = h.Scene.Roots.Single(e => e.Name == "blood(Clone)");
        return splash.GetComponent<blood>()!.childrens.Select(c => (c.Entity.Position, c.Entity.LocalScale.X)).ToArray();
    }

    [Theory]
    [InlineData(99UL, 100UL)]
    [InlineData(1UL, 2UL)]
    [InlineData(0UL, ulong.MaxValue)]
    public void The_seed_decides_how_the_droplets_fly_and_one_seed_replays_them_exactly(ulong seed, ulong other)
    {
        var a = Droplets(seed);
        var again = Droplets(seed);
        var b = Droplets(other);
        Assert.Equal(a, again);
        Assert.Equal(a.Length, b.Length);
        // Most droplets land clearly elsewhere (more than a droplet's size) and come in other sizes.
        int moved = a.Zip(b).Count(p => Vector2.Distance(p.First.at, p.Second.at) > 0.05f);
        int resized = a.Zip(b).Count(p => MathF.Abs(p.First.size - p.Second.size) > 0.01f);
        Assert.True(moved >= a.Length / 2, $"seeds {seed} and {other}: only {moved} of {a.Length} droplets flew elsewhere");
        Assert.True(resized >= a.Length / 2, $"seeds {seed} and {other}: only {resized} of {a.Length} droplets differ in size");
        // Both splashes burst where the torso was.
        var centre = a.Aggregate(Vector2.Zero, (s, p) => s + p.at) / a.Length;
        var centreB = b.Aggregate(Vector2.Zero, (s, p) => s + p.at) / b.Length;
        Assert.True(Vector2.Distance(centre, centreB) < 1.5f, $"the splashes burst in different places: {centre} and {centreB}");
    }
}
