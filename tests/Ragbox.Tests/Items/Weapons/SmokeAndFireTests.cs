/*
 * Sets a figure beside a smoking barrel or a burning one and reads the outcome from its health,
 * its stay flag, the audio history and the scene roots. Each test builds an empty scene and steps
 * it so the barrel settles before the figure arrives. The flame test also samples health after
 * each frame, which gives the time of each burn.
 */
using System.Numerics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.Weapons;

/// <summary>The smoking barrel and the fire barrel against figures standing by them.</summary>
public class SmokeAndFireTests
{
    [Theory]
    [InlineData("Stick", true)]
    [InlineData("Stick3", true)]
    [InlineData("Stick4", false)] // not a kind the fumes kill
    [InlineData("stickman2", false)]
    public void The_fumes_kill_a_plain_figure_that_touches_them_and_spare_the_others(string kind, bool dies)
    {
        var h = ExplosiveScene.Empty();
        var barrel = h.SpawnOnFloor("bure1", 0, 0.6f);
        h.Step(20);
        var s = SceneHarness.StickOf(h.PlaceFigure(kind, new Vector2(0.95f, RoomBuilder.FloorTop)));
        h.Step(30);

        Assert.Equal(!dies, s.stay);
        Assert.Equal(dies ? 0 : stick.MaxHealth, s.health);
        // The or joins two clip names inside one pattern, so the entity test covers both. The cry
        // is logged under the barrel's name, not the figure's.
        Assert.Equal(dies ? 1 : 0, h.Audio.History.Count(p => p.Entity == barrel.Name && p.Clip is "cry3" or "cry4"));
        // It smokes all along: two puffs every 0.6 s, each gone a little over 2 s later.
        int puffs = h.Scene.Roots.Count(r => r.Name == "dim(Clone)");
        Assert.InRange(puffs, 2, 2);
        h.StepSeconds(3f);
        // About 3.8 s into the scene the pairs from roughly 2.4, 3.0 and 3.6 s remain and the 1.8
        // s pair may linger, hence 6 to 8.
        Assert.InRange(h.Scene.Roots.Count(r => r.Name == "dim(Clone)"), 6, 8);
        Assert.All(h.Scene.Roots.Where(r => r.Name == "dim(Clone)"), p => Assert.True(p.Position.Y > barrel.Position.Y - 0.2f));
        h.AssertNoErrors();
    }

    [Fact]
    public void A_figure_in_the_flames_loses_3_health_with_a_cry_every_half_second_until_it_goes_limp()
    {
        var h = ExplosiveScene.Empty();
        h.SpawnOnFloor("bureFire", 0, 0.5f);
        h.Step(20);
        var s = SceneHarness.StickOf(h.PlaceFigure("Stick2", new Vector2(0.8f, RoomBuilder.FloorTop)));
        var burns = new List<(double at, int health)>();
        int last = s.health;
        for (int i = 0; i < 240; i++)
        {
            h.Step();
            if (s.health != last) burns.Add((h.Scene.Time.GameTime, s.health));
            last = s.health;
        }

        Assert.Equal(new[] { 7, 4, 1, 0 }, burns.Select(b => b.health)); // the last burn takes it to limp, at 0
        for (int i = 1; i < burns.Count; i++)
            Assert.InRange(burns[i].at - burns[i - 1].at, 0.5, 0.5 + 2 * SceneHarness.Frame + 1e-4);
        Assert.False(s.stay);
        // Health cannot show a burn after it reaches 0, so the cry count checks that nothing more
        // was cried in the 4 s run.
        Assert.Equal(4, h.Audio.History.Count(p => p.Clip is "cry1" or "cry2"));
        h.AssertNoErrors();
    }
}
