using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.Items.Weapons;

namespace Ragbox.Bench;

/// <summary>
/// The figure room with a row of exploding barrels on a shelf above the figures, close enough
/// that lighting the first sets off every one in turn: blasts, slow motion and explosion effects
/// on top of a room in play.
/// </summary>
internal static class ChainRoom
{
    /// <summary>Distance between barrels: well inside the 7-unit blast, so each lights the next.</summary>
    public const float BarrelSpacing = 2.6f;
    public const float BarrelHalfHeight = 0.6f;

    public static (Scene scene, List<bureExplode> barrels) Build(int figures, int barrels)
    {
        var (scene, _) = FigureRoom.Build(figures);
        int rows = (figures + FigureRoom.PerRow - 1) / FigureRoom.PerRow;
        float top = FigureRoom.RowTop(rows);
        var shelf = scene.CreateEntity("benchBarrelShelf");
        shelf.Layer = RoomBuilder.RoomLayer;
        shelf.Position = new Vector2(0, top - FigureRoom.ShelfThickness / 2);
        shelf.AddComponent(new Collider { Shape = ShapeDef.Box(2 * RoomBuilder.WallInnerX, FigureRoom.ShelfThickness) });

        var list = new List<bureExplode>(barrels);
        float first = -(barrels - 1) * BarrelSpacing / 2;
        for (int i = 0; i < barrels; i++)
        {
            var barrel = GameScenes.Place(scene, "bure2", new Vector2(first + i * BarrelSpacing, top + BarrelHalfHeight + 0.02f))
                ?? throw new InvalidOperationException("The play scene has no barrel template.");
            list.Add(barrel.GetComponent<bureExplode>()!);
        }
        return (scene, list);
    }
}
