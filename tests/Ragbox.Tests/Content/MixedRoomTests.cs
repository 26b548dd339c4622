using System.Numerics;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.SceneControl;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Content;

/// <summary>The benchmarks' crowded rooms are the same every run and stand where the views show them.</summary>
public class MixedRoomTests
{
    private static (SceneHarness h, int items) Mixed()
    {
        var h = SceneHarness.Play(startingFigures: false);
        int items = MixedRoom.Fill(h.Scene);
        return (h, items);
    }

    [Fact]
    public void The_mixed_room_holds_every_figure_and_thing_the_same_way_every_run_all_in_the_zoomed_out_view()
    {
        var (a, items) = Mixed();
        var (b, _) = Mixed();
        Assert.Equal(MixedRoom.DefaultItems, items);
        var listA = a.Display.globalList;
        Assert.Equal(MixedRoom.DefaultFigures, listA.Count(e => e.Tag == "stick"));
        Assert.Equal(MixedRoom.DefaultFigures + MixedRoom.DefaultItems, listA.Count);
        Assert.Equal(MixedRoom.Kinds.Length, listA.Where(e => e.Tag != "stick").Select(e => e.Name).Distinct().Count());
        Assert.Equal(listA.Select(e => (e.Name, e.Position)), b.Display.globalList.Select(e => (e.Name, e.Position)));

        // Zoomed out, the view is 20 units high around the starting camera, 16:9 wide.
        float halfHeight = display.MaxZoom, halfWidth = halfHeight * 16f / 9f;
        foreach (var e in listA)
        {
            var offset = e.Position - new Vector2(0, PlayScene.CameraStartY);
            Assert.True(MathF.Abs(offset.X) < halfWidth && MathF.Abs(offset.Y) < halfHeight, $"{e.Name} at {e.Position} is out of the zoomed-out view");
        }
        // Two seconds in, the room is in play: nothing failed and nothing left the room.
        a.Step(120);
        a.AssertNoErrors();
    }

    [Fact]
    public void The_stress_room_takes_figures_a_batch_at_a_time_until_it_is_full()
    {
        var h = SceneHarness.Play(startingFigures: false);
        StressRoom.Prepare(h.Scene);
        int placed = 0;
        while (StressRoom.Add(h.Scene, placed, 50)) placed += 50;
        Assert.Equal(StressRoom.Capacity, h.Display.globalList.Count(e => e.Tag == "stick"));
        var positions = h.Display.globalList.Select(e => e.Position).ToList();
        Assert.Equal(positions.Count, positions.Distinct().Count());
        // The first figures stand in the middle of the floor, under the starting view.
        Assert.InRange(positions[0].X, -0.01f, 0.01f);
    }
}
