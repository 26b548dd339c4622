using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;

namespace Ragbox.Bench;

/// <summary>
/// The figure room with a row of running machines on a shelf over the top row of figures:
/// magnets pulling at the heads below, speakers pulsing and playing, saws spinning, washers,
/// stethoscopes on their tubes and megaphones, all live from the first frame.
/// </summary>
internal static class MachineRoom
{
    public const float Spacing = 1.9f;
    /// <summary>Machines in turn, with how far their centre sits above the shelf.</summary>
    private static readonly (string template, float height)[] Kinds =
    {
        ("magnet", 0.6f), ("zvucnik", 0.75f), ("cirkular", 0.41f), ("wash", 0.84f), ("Stetoskop", 2f), ("Megafon", 0.3f),
    };

    public static (Scene scene, List<Entity> machines) Build(int figures, int machines)
    {
        var (scene, _) = FigureRoom.Build(figures);
        int rows = (figures + FigureRoom.PerRow - 1) / FigureRoom.PerRow;
        float top = FigureRoom.RowTop(rows);
        var shelf = scene.CreateEntity("benchMachineShelf");
        shelf.Layer = RoomBuilder.RoomLayer;
        shelf.Position = new Vector2(0, top - FigureRoom.ShelfThickness / 2);
        shelf.AddComponent(new Collider { Shape = ShapeDef.Box(2 * RoomBuilder.WallInnerX, FigureRoom.ShelfThickness) });

        var list = new List<Entity>(machines);
        float first = -(machines - 1) * Spacing / 2;
        for (int i = 0; i < machines; i++)
        {
            var (template, height) = Kinds[i % Kinds.Length];
            list.Add(GameScenes.Place(scene, template, new Vector2(first + i * Spacing, top + height + 0.02f))
                ?? throw new InvalidOperationException($"The play scene has no '{template}' template."));
        }
        return (scene, list);
    }
}
