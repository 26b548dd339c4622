/*
 * Builds the static shell of the play space from four solid slabs, and the pictures behind it.
 * Build derives each slab's centre and size from the constants for the inner faces and the
 * thickness, then passes them to Slab for the layer, collider and tiled art. BuildBackgrounds is
 * independent of it and returns its entities in order bg1 to bg3.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;

namespace Ragbox.Game.Content.Room;

/// <summary>The room: floor, ceiling and side walls under "Zid", and the three backgrounds.</summary>
public static class RoomBuilder
{
    /// <summary>World height of the floor's top surface.</summary>
    public const float FloorTop = -5.5f;
    /// <summary>Inner faces of the side walls and the ceiling.</summary>
    public const float WallInnerX = 30f;
    public const float CeilingBottom = 22f;
    /// <summary>
    /// Slabs grow outwards from the inner faces, so changing this leaves the inside at 60 by 27.5.
    /// </summary>
    public const float Thickness = 4f;
    public const int RoomLayer = 13;

    public static Entity Build(Scene scene)
    {
        var floorArt = new Sprite("room/floor", 4, 1);
        var wallArt = new Sprite("room/wall", 1, 4);
        // Both lengths add a thickness at each end so the slabs overlap in the corners and leave
        // no gap: width is 60 + 8 = 68, height 27.5 + 8 = 35.5.
        float width = 2 * WallInnerX + 2 * Thickness;
        float height = CeilingBottom - FloorTop + 2 * Thickness;
        var zid = EntityBuilder.Create(scene, "Zid");
        zid.Child("floor", c => Slab(c.Tag("zid").At(0, FloorTop - Thickness / 2), width, Thickness, floorArt, new Vector2(4, 1)));
        // Turned half round so the floor art's upper edge faces down into the room; the box
        // collider is the same either way.
        zid.Child("ceiling", c => Slab(c.Tag("zid").At(0, CeilingBottom + Thickness / 2).Rotated(180), width, Thickness, floorArt, new Vector2(4, 1)));
        zid.Child("wallLeft", c => Slab(c.Tag("zid2").At(-WallInnerX - Thickness / 2, (FloorTop + CeilingBottom) / 2), Thickness, height, wallArt, new Vector2(1, 4)));
        zid.Child("wallRight", c => Slab(c.Tag("zid2").At(WallInnerX + Thickness / 2, (FloorTop + CeilingBottom) / 2), Thickness, height, wallArt, new Vector2(1, 4)));
        return zid.Entity;
    }

    private static void Slab(EntityBuilder b, float w, float h, Sprite art, Vector2 tile) =>
        b.Layer(RoomLayer).Collider(ShapeDef.Box(w, h), friction: 0.7f).Tiled(art, 0, new Vector2(w, h), tile);

    /// <summary>Three backgrounds behind everything; the stored choice makes one of them active.</summary>
    public static Entity[] BuildBackgrounds(Scene scene)
    {
        var result = new Entity[3];
        var size = new Vector2(100, 50);
        // Only bg1 starts active. At 100 by 50 centred on y = 8, each picture spans y -17 to 33,
        // beyond the slabs' -9.5 to 26.
        for (int i = 0; i < 3; i++)
            result[i] = EntityBuilder.Create(scene, $"bg{i + 1}", active: i == 0)
                .At(0, 8).Sprite(new Sprite($"room/bg{i + 1}", size.X, size.Y), -100, size).Entity;
        return result;
    }
}
