using System.Numerics;
using Ragbox.Engine.Input;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.SceneControl;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.SceneControl;

/// <summary>The wheel zooms about the pointer and out to the whole room; Home frames the whole room.</summary>
public class CameraFramingTests
{
    private static (SceneHarness h, Camera cam) Room(int width = 1280, int height = 720)
    {
        var h = SceneHarness.Play(startingFigures: false);
        var cam = h.Scene.MainCamera!;
        cam.SetViewport(width, height);
        h.Step();
        return (h, cam);
    }

    private static void Wheel(SceneHarness h, Vector2 at, float notches)
    {
        h.Input.MoveTo(at);
        h.Input.Wheel = notches;
        h.Step();
    }

    /// <summary>Every wall, the floor and the ceiling are inside the view.</summary>
    private static void AssertWholeRoomInView(Camera cam, string when)
    {
        var c = cam.Entity.Position;
        float halfH = cam.OrthographicSize, halfW = halfH * cam.Aspect;
        Assert.True(c.X - halfW <= -RoomBuilder.WallInnerX && c.X + halfW >= RoomBuilder.WallInnerX
            && c.Y - halfH <= RoomBuilder.FloorTop && c.Y + halfH >= RoomBuilder.CeilingBottom,
            $"{when}: the view {c.X - halfW:0.0}..{c.X + halfW:0.0} x {c.Y - halfH:0.0}..{c.Y + halfH:0.0} leaves part of the room out");
    }

    [Theory]
    [InlineData(100f, 100f, 1f)]    // top left, in
    [InlineData(1200f, 650f, 1f)]   // bottom right, in
    [InlineData(640f, 360f, 3f)]    // the middle, three notches in
    [InlineData(900f, 200f, -1f)]   // out, from zoomed in
    public void The_wheel_keeps_the_world_point_under_the_pointer_where_it_is(float x, float y, float notches)
    {
        var (h, cam) = Room();
        cam.OrthographicSize = 6f;
        cam.Entity.Position = new Vector2(2, 4);
        var pointer = new Vector2(x, y);
        var under = cam.ScreenToWorld(pointer);
        Wheel(h, pointer, notches);
        Assert.NotEqual(6f, cam.OrthographicSize);
        float drift = notches < 0 ? 0.6f : 0.001f; // zooming out also eases towards the room's middle
        Assert.True(Vector2.Distance(cam.ScreenToWorld(pointer), under) <= drift,
            $"the point under the pointer moved from {under} to {cam.ScreenToWorld(pointer)}");
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(1280, 720, 0f, -1f)]   // the start, 16:9
    [InlineData(1920, 1080, -25f, -5.72f)] // from the bottom left corner of the pan limits
    [InlineData(800, 600, 25f, 17.72f)]  // a 4:3 window, from the top right
    public void Zooming_out_with_the_wheel_ends_on_the_whole_room_wherever_it_starts(int width, int height, float x, float y)
    {
        var (h, cam) = Room(width, height);
        cam.Entity.Position = new Vector2(x, y);
        for (int i = 0; i < 40; i++) Wheel(h, new Vector2(width * 0.8f, height * 0.3f), -1);
        Assert.Equal(CameraFraming.WholeRoomSize(cam), cam.OrthographicSize);
        Assert.True(cam.OrthographicSize > display.MaxZoom);
        AssertWholeRoomInView(cam, $"{width}x{height} from ({x}, {y})");
        // Not much more than the room: it fills the window's height or width.
        float halfW = cam.OrthographicSize * cam.Aspect;
        Assert.True(halfW <= RoomBuilder.WallInnerX + 1f || cam.OrthographicSize <= (RoomBuilder.CeilingBottom - RoomBuilder.FloorTop) / 2 + 1f);
    }

    [Fact]
    public void Home_frames_the_whole_room_and_the_wheel_zooms_back_in_about_the_pointer()
    {
        var (h, cam) = Room();
        cam.OrthographicSize = 3f;
        cam.Entity.Position = new Vector2(20, 15);
        h.Input.PressKey(Key.Home);
        h.Step();
        AssertWholeRoomInView(cam, "after Home");

        var pointer = new Vector2(300, 500);
        var under = cam.ScreenToWorld(pointer);
        Wheel(h, pointer, 2);
        Assert.True(Vector2.Distance(cam.ScreenToWorld(pointer), under) < 0.001f);
        h.AssertNoErrors();
    }

    [Fact]
    public void The_toolbar_zoom_out_still_stops_at_its_own_limit()
    {
        var (h, cam) = Room();
        cam.OrthographicSize = 9.5f;
        h.Click("zoomO");
        h.Step(40);
        Assert.InRange(cam.OrthographicSize, 10f, 10.1f);
    }
}
