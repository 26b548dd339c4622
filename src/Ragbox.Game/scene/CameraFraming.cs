using System.Numerics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;

namespace Ragbox.Game.SceneControl;

/// <summary>
/// The desktop's camera moves beyond the toolbar's: the wheel zooms about the point under the
/// pointer, and out as far as a view of the whole room, which one key also frames at once.
/// </summary>
public static class CameraFraming
{
    /// <summary>Zoom per wheel notch: the view's height shrinks or grows by this factor.</summary>
    public const float WheelFactor = 1.12f;
    /// <summary>Room left around the room's walls, floor and ceiling when framing it, in world units.</summary>
    public const float RoomMargin = 0.6f;

    /// <summary>The room's middle: where the camera looks to frame all of it.</summary>
    public static Vector2 RoomCentre => new(0f, (RoomBuilder.FloorTop + RoomBuilder.CeilingBottom) / 2f);

    /// <summary>The orthographic size that shows the whole room at the camera's aspect.</summary>
    public static float WholeRoomSize(Camera cam)
    {
        float byHeight = (RoomBuilder.CeilingBottom - RoomBuilder.FloorTop) / 2f + RoomMargin;
        float byWidth = (RoomBuilder.WallInnerX + RoomMargin) / MathF.Max(0.1f, cam.Aspect);
        return MathF.Max(byHeight, byWidth);
    }

    /// <summary>The widest the player may zoom out: the toolbar's limit, or the whole room if that is wider.</summary>
    public static float MaxSize(Camera cam) => MathF.Max(display.MaxZoom, WholeRoomSize(cam));

    /// <summary>
    /// Zooms by <paramref name="notches"/> of the wheel (positive zooms in), keeping the world point
    /// under <paramref name="screen"/> where it is, within the zoom and pan limits. Zooming out, the
    /// view also drifts towards the room's middle, so the widest view is the whole room wherever
    /// the zoom began.
    /// </summary>
    public static void ZoomAbout(Camera cam, Vector2 screen, float notches)
    {
        float before = cam.OrthographicSize;
        float whole = WholeRoomSize(cam);
        float after = Math.Clamp(before * MathF.Pow(WheelFactor, -notches), display.MinZoom, MathF.Max(display.MaxZoom, whole));
        if (after == before) return;
        var under = cam.ScreenToWorld(screen);
        var centre = cam.Entity.Position;
        var moved = under + (centre - under) * (after / before);
        if (after > before && before < whole)
            moved = Vector2.Lerp(moved, RoomCentre, Math.Clamp((after - before) / (whole - before), 0f, 1f));
        else if (after > before) moved = RoomCentre;
        cam.OrthographicSize = after;
        cam.Entity.Position = ClampToPanLimits(moved);
    }

    /// <summary>Shows the whole room: the camera at its middle, zoomed out just far enough.</summary>
    public static void FrameRoom(Camera cam)
    {
        cam.OrthographicSize = WholeRoomSize(cam);
        cam.Entity.Position = ClampToPanLimits(RoomCentre);
    }

    private static Vector2 ClampToPanLimits(Vector2 p) =>
        new(Math.Clamp(p.X, display.PanMinX, display.PanMaxX), Math.Clamp(p.Y, display.PanMinY, display.PanMaxY));
}
