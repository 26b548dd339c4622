/*
 * Pushes a resting figure's chest sideways, once each way, and checks that it first bends and then
 * comes upright by itself within two seconds.
 */
using System.Numerics;
using Ragbox.Game.Content.Room;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Figure;

/// <summary>A standing figure that is bumped straightens up again.</summary>
public class PostureTests
{
    [Theory]
    [InlineData(2500f)]
    [InlineData(-2500f)]
    public void A_bumped_standing_figure_straightens_up(float push)
    {
        var h = SceneHarness.Play(startingFigures: false);
        var s = SceneHarness.StickOf(h.PlaceFigure("Stick2", new Vector2(0, RoomBuilder.FloorTop)));
        h.Step(30);
        var chest = s.childrens[1].Entity;
        chest.Body!.AddForce(new Vector2(push, 0));
        h.Step(8);
        // Proves the push had an effect; without this, a figure that never moved would pass the
        // upright checks below.
        Assert.True(MathF.Abs(chest.Rotation) > 5f, $"the push bends it ({chest.Rotation})");
        h.StepSeconds(2);
        Assert.True(s.stay);
        Assert.InRange(chest.Rotation, -3f, 3f);
        Assert.InRange(s.childrens[0].Entity.Rotation, -6f, 6f);
    }
}
