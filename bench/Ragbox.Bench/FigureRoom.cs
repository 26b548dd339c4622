using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.Figure;

namespace Ragbox.Bench;

/// <summary>
/// The play scene with N standing figures in rows: the floor first, then static shelves above
/// it, one unit between neighbours so no two figures touch.
/// </summary>
internal static class FigureRoom
{
    /// <summary>Distance between neighbouring figures; a figure is about 0.6 wide.</summary>
    public const float Spacing = 1f;
    /// <summary>Keeps the outermost figures clear of the side walls.</summary>
    public const float WallMargin = 1f;
    /// <summary>Vertical distance between rows; the tallest figure is about 3.3 high.</summary>
    public const float RowHeight = 4.5f;
    public const float ShelfThickness = 0.5f;
    /// <summary>A figure whose head stays this far above its row's surface counts as standing.</summary>
    public const float StandingHeadHeight = 2f;

    private const float RoomInnerLeft = -RoomBuilder.WallInnerX;
    private const float RoomInnerRight = RoomBuilder.WallInnerX;

    public static int PerRow => (int)((RoomInnerRight - RoomInnerLeft - 2 * WallMargin) / Spacing) + 1;

    public static int MaxRows => (int)((RoomBuilder.CeilingBottom - RoomBuilder.FloorTop - RowHeight) / RowHeight) + 1;

    public static (Scene scene, List<(Entity figure, float rowTop)> figures) Build(int count)
    {
        int rows = (count + PerRow - 1) / PerRow;
        if (rows > MaxRows) throw new ArgumentException($"{count} figures need {rows} rows; the room holds {MaxRows} rows of {PerRow}.");

        var scene = PlayScene.Build(new SceneServices { Seed = 1, Audio = new SilentAudioOutput() }, withStartingFigures: false);
        for (int r = 1; r < rows; r++) AddShelf(scene, RowTop(r));

        var kinds = GameScenes.FigureKinds;
        var figures = new List<(Entity, float)>(count);
        for (int i = 0; i < count; i++)
        {
            int row = i / PerRow, column = i % PerRow;
            float x = RoomInnerLeft + WallMargin + column * Spacing;
            float top = RowTop(row);
            var figure = GameScenes.PlaceFigure(scene, kinds[i % kinds.Count], new Vector2(x, top))
                ?? throw new InvalidOperationException("The play scene has no figure templates.");
            figures.Add((figure, top));
        }
        return (scene, figures);
    }

    public static float RowTop(int row) => RoomBuilder.FloorTop + row * RowHeight;

    private static void AddShelf(Scene scene, float top)
    {
        var shelf = scene.CreateEntity("benchShelf");
        shelf.Layer = RoomBuilder.RoomLayer;
        shelf.Position = new Vector2(0, top - ShelfThickness / 2);
        shelf.AddComponent(new Collider { Shape = ShapeDef.Box(RoomInnerRight - RoomInnerLeft, ShelfThickness) });
    }

    public static int CountStanding(List<(Entity figure, float rowTop)> figures)
    {
        int standing = 0;
        foreach (var (figure, top) in figures)
            if (figure.IsAlive && figure.ChildCount > BodyPart.Head && figure.GetChild(BodyPart.Head).Position.Y - top > StandingHeadHeight) standing++;
        return standing;
    }
}
