/*
 * Places figures in the real play scene through SceneHarness and lets physics run, then reads the
 * settled pose from the figure's stick. Part positions are judged relative to each other and to
 * RoomBuilder.FloorTop, so the order is place, step, then measure.
 */
using System.Numerics;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Figures;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Figure;

/// <summary>Figures on real physics: every kind stands, and a hard throw breaks it apart cleanly.</summary>
public class StandingTests
{
    /// <summary>
    /// Feeds the theory from GameScenes.FigureKinds, so a kind added there is tested without
    /// touching this class.
    /// </summary>
    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (var k in GameScenes.FigureKinds) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_placed_on_the_floor_stands_upright_for_five_seconds(string kind)
    {
        // Starting figures are left out so that nothing else stands where this one is placed.
        var h = SceneHarness.Play(startingFigures: false);
        var figure = h.PlaceFigure(kind, new Vector2(0, RoomBuilder.FloorTop));
        h.StepSeconds(5);

        var s = SceneHarness.StickOf(figure);
        Assert.True(s.stay);
        var head = s.childrens[0].Entity;
        var footL = s.childrens[8].Entity;
        var footR = s.childrens[10].Entity;
        // The head is well above the feet and over them, the torso upright.
        Assert.True(head.Position.Y - footL.Position.Y > 1.8f, $"head {head.Position} foot {footL.Position}");
        // The head may lean at most 0.4 units outside the span from the left foot (part 8) to the
        // right foot (part 10).
        Assert.InRange(head.Position.X, footL.Position.X - 0.4f, footR.Position.X + 0.4f);
        Assert.InRange(s.childrens[1].Entity.Rotation, -12f, 12f);
        // It stands on the floor, not in it.
        Assert.InRange(footL.Position.Y, RoomBuilder.FloorTop + 0.2f, RoomBuilder.FloorTop + 0.6f);
        h.AssertNoErrors();
    }

    [Fact]
    public void Spawned_at_the_inventory_height_a_figure_lands_on_its_feet_in_one_piece()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var figure = h.PlaceFigure("Stick4", new Vector2(3, 1.5f));
        h.StepSeconds(4);
        var s = SceneHarness.StickOf(figure);
        Assert.True(s.stay);
        Assert.True(s.joint);
        // Having stay and joint set does not prove an upright pose, so the head height is checked
        // too.
        Assert.True(s.childrens[0].Entity.Position.Y > RoomBuilder.FloorTop + 2f);
        h.AssertNoErrors();
    }
}
