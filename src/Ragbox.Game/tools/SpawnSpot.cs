using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;

namespace Ragbox.Game.Tools;

/// <summary>
/// Where a spawned thing starts. A click on the inventory puts it where the player looks: on the
/// floor when the floor is in view, else at the view's mid-height, as near the view's centre as
/// it goes without lying behind an open panel or inside anything already there (a second click
/// on the same item puts the copy beside the first, not in it). A drop from the inventory puts
/// it at the pointer, moved only as far as it takes to be clear of what is there.
/// </summary>
public static class SpawnSpot
{
    /// <summary>Space kept between a new thing and the floor, other things and the view's edge, in world units.</summary>
    public const float Gap = 0.15f;
    /// <summary>How many places beside and above the first choice are tried before giving up on a free one.</summary>
    public const int MaxColumns = 40, MaxRows = 12;

    /// <summary>The root position for a copy of a thing with <paramref name="f"/> spawned by a click.</summary>
    public static Vector2 ForClick(Scene scene, Footprint f)
    {
        var cam = scene.MainCamera;
        if (cam == null) return Vector2.Zero;
        var c = cam.Entity.Position;
        float halfH = cam.OrthographicSize, halfW = halfH * cam.Aspect;
        float bottom = c.Y - halfH, top = c.Y + halfH;
        bool floorInView = RoomBuilder.FloorTop >= bottom && RoomBuilder.FloorTop + f.Size.Y + 2 * Gap <= top;
        float y = floorInView ? RoomBuilder.FloorTop + Gap - f.Min.Y : c.Y - f.Centre.Y;
        var preferred = new Vector2(c.X - f.Centre.X, y);
        return Find(scene, cam, f, preferred, upwardsOnly: floorInView, forClick: true) ?? preferred;
    }

    /// <summary>The root position for a copy dropped with the pointer at <paramref name="screen"/>.</summary>
    public static Vector2 ForDrop(Scene scene, Footprint f, Vector2 screen)
    {
        var cam = scene.MainCamera;
        if (cam == null) return Vector2.Zero;
        var at = cam.ScreenToWorld(screen) - f.Centre;
        // Never into the floor or a wall: a thing dropped at the edge of the room starts inside it.
        at.X = Math.Clamp(at.X, -RoomBuilder.WallInnerX + Gap - f.Min.X, MathF.Max(-RoomBuilder.WallInnerX + Gap - f.Min.X, RoomBuilder.WallInnerX - Gap - f.Max.X));
        at.Y = Math.Clamp(at.Y, RoomBuilder.FloorTop + Gap - f.Min.Y, MathF.Max(RoomBuilder.FloorTop + Gap - f.Min.Y, RoomBuilder.CeilingBottom - Gap - f.Max.Y));
        return Find(scene, cam, f, at, upwardsOnly: false, forClick: false) ?? at;
    }

    /// <summary>
    /// The first free place from <paramref name="preferred"/> outwards: along its row first (nearest
    /// first, right before left), then the rows above (and below, unless <paramref name="upwardsOnly"/>).
    /// A click's place must be wholly in view and clear of the interface; a drop's only in the room.
    /// Null when nothing is free.
    /// </summary>
    private static Vector2? Find(Scene scene, Camera cam, Footprint f, Vector2 preferred, bool upwardsOnly, bool forClick)
    {
        float stepX = f.Size.X + Gap, stepY = f.Size.Y + Gap;
        var layout = scene.InterfaceLayout();
        var hits = new List<Collider>();
        for (int r = 0; r < MaxRows; r++)
        {
            int row = upwardsOnly ? r : (r + 1) / 2 * (r % 2 == 1 ? 1 : -1);
            bool anyInView = false;
            for (int k = 0; k < 2 * MaxColumns + 1; k++)
            {
                int column = (k + 1) / 2 * (k % 2 == 1 ? 1 : -1);
                var at = preferred + new Vector2(column * stepX, row * stepY);
                if (forClick && !InView(cam, f, at)) continue;
                anyInView = true;
                if (!InRoom(f, at)) continue;
                if (forClick && BehindInterface(scene, cam, layout, f, at)) continue;
                if (Occupied(scene, f, at, hits)) continue;
                return at;
            }
            if (!anyInView && upwardsOnly) break;
        }
        return null;
    }

    private static bool InView(Camera cam, Footprint f, Vector2 at)
    {
        var c = cam.Entity.Position;
        float halfH = cam.OrthographicSize, halfW = halfH * cam.Aspect;
        return at.X + f.Min.X >= c.X - halfW && at.X + f.Max.X <= c.X + halfW
            && at.Y + f.Min.Y >= c.Y - halfH && at.Y + f.Max.Y <= c.Y + halfH;
    }

    private static bool InRoom(Footprint f, Vector2 at) =>
        at.X + f.Min.X >= -RoomBuilder.WallInnerX && at.X + f.Max.X <= RoomBuilder.WallInnerX
        && at.Y + f.Min.Y >= RoomBuilder.FloorTop && at.Y + f.Max.Y <= RoomBuilder.CeilingBottom;

    /// <summary>Would the thing lie under a panel, button or list the player can see?</summary>
    private static bool BehindInterface(Scene scene, Camera cam, UiLayout layout, Footprint f, Vector2 at)
    {
        var a = cam.WorldToScreen(at + f.Min);
        var b = cam.WorldToScreen(at + f.Max);
        var box = new UiRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        var list = scene.Drawables.Interface;
        for (int i = 0; i < list.Count; i++)
        {
            var u = list[i];
            if (!u.BlocksPointer || !u.IsActiveAndEnabled || u.Image == null) continue;
            if (layout.VisibleBounds(u).Overlaps(box)) return true;
        }
        return false;
    }

    private static bool Occupied(Scene scene, Footprint f, Vector2 at, List<Collider> hits)
    {
        hits.Clear();
        var pad = new Vector2(Gap / 2);
        scene.Physics.OverlapBoxBounds(at + f.Min - pad, at + f.Max + pad, hits);
        bool taken = false;
        foreach (var c in hits)
            if (!c.IsTrigger) { taken = true; break; }
        hits.Clear();
        return taken;
    }
}
