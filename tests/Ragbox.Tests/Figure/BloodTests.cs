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
}
