using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Items.Weapons;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.Weapons;

/// <summary>The throwing star on real physics: it kills a standing figure only when it strikes faster than 5.</summary>
public class StarTests
{
    [Theory]
    [InlineData(0.5f, false, true)]    // lands on the head at about 3 units/s
    [InlineData(1.2f, false, true)]    // about 4.9 units/s: still too slow
    [InlineData(1.5f, true, true)]     // about 5.4 units/s
    [InlineData(4f, true, true)]       // about 8.9 units/s
    [InlineData(4f, false, false)]     // just as fast, on a figure that is already limp
    public void A_star_dropped_on_a_head_kills_the_figure_only_above_speed_5_and_only_if_it_stands(float drop, bool kills, bool standing)
    {
        var h = ExplosiveScene.Empty();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick6", new Vector2(0, RoomBuilder.FloorTop)));
        h.Step(30);
        if (!standing)
        {
            // Limp and lying on the floor: the star falls on its head there.
            figure.stayOff();
            h.Step(150);
        }
        var head = figure.childrens[0].Entity;
        const float starRadius = 0.22f, headRadius = 0.32f;
        var star = h.Spawn("suriken", head.Position + new Vector2(0, headRadius + starRadius + drop));
        var probe = star.AddComponent(new RocketProbe());
        int bloodBefore = h.Scene.Roots.Count(r => r.Name == "blood(Clone)");
        bool OnFigure((long step, Ragbox.Engine.Physics.Collider other, Vector2 relative) b) => b.other.Entity.Parent == figure.Entity;
        for (int i = 0; i < 90 && !probe.Begun.Any(OnFigure); i++) h.Step();
        h.Step();

        // The closing speed it struck with, as it was before the hit stopped it.
        var hit = probe.Begun.First(OnFigure);
        float expected = MathF.Sqrt(2 * 9.81f * drop);
        if (standing)
        {
            Assert.Same(head, hit.other.Entity);
            Assert.InRange(-hit.relative.Y, expected - 0.35f, expected + 0.35f);
        }
        else Assert.True(Suriken.KillSpeed < -hit.relative.Y, $"struck the limp figure at {hit.relative}");
        Assert.Equal(!kills && standing, figure.stay);
        int blood = h.Scene.Roots.Count(r => r.Name == "blood(Clone)") - bloodBefore;
        Assert.Equal(kills ? 1 : 0, blood);
        h.AssertNoErrors();
    }
}
