using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;

namespace Ragbox.Game.Content.Scenes;

/// <summary>
/// The crowded room the benchmarks measure: standing figures in rows under the starting view (the
/// floor, then invisible shelves above it) with things of many kinds in every second gap, the same
/// room every run. Zoomed out, the whole of it is on screen.
/// </summary>
public static class MixedRoom
{
    public const int DefaultFigures = 200;
    public const int DefaultItems = 100;

    /// <summary>Distance between neighbouring figures; a figure is about 0.6 wide.</summary>
    public const float Spacing = 0.7f;
    /// <summary>Rows are this far apart; the tallest figure is about 3.3 high.</summary>
    public const float RowHeight = 3.6f;
    public const float ShelfThickness = 0.3f;
    public const int Rows = 4;

    /// <summary>
    /// The things placed in turn: weapons and hats lying about, live devices, fires, pots, hazards,
    /// creatures and barrels (none of them primed, so the room never blows itself up).
    /// </summary>
    public static readonly string[] Kinds =
    {
        "gun1", "Laptop", "vatra1", "alien", "cowboyHat", "Monitor", "kazan1", "robot", "sword",
        "Engine", "siljci", "flyRobot", "birthdayHat", "Klima", "lava", "alienBrod", "puska1",
        "Ventilator2", "bure2", "vatra2", "Dalekovod", "kazan2", "pendrek", "tesla", "bureFire",
    };

    /// <summary>
    /// Fills the play scene with <paramref name="figures"/> figures (kinds in turn) and
    /// <paramref name="items"/> things, in <see cref="Rows"/> rows centred on the room; returns the
    /// things placed. Every copy is registered as if spawned from the inventory.
    /// </summary>
    public static int Fill(Scene scene, int figures = DefaultFigures, int items = DefaultItems)
    {
        if (figures < 1) throw new ArgumentOutOfRangeException(nameof(figures), "The mixed room needs figures.");
        if (items < 0) throw new ArgumentOutOfRangeException(nameof(items));
        int perRow = (figures + Rows - 1) / Rows;
        float width = (perRow - 1) * Spacing;
        if (width / 2 + 1 > RoomBuilder.WallInnerX) throw new ArgumentOutOfRangeException(nameof(figures), $"{figures} figures do not fit in {Rows} rows.");
        var kinds = GameScenes.FigureKinds;
        int placedItems = 0;
        int rows = (figures + perRow - 1) / perRow;
        int itemsPerRow = (items + rows - 1) / rows;
        for (int row = 0; row < rows; row++)
        {
            float top = RoomBuilder.FloorTop + row * RowHeight;
            if (row > 0) AddShelf(scene, top, width + 2f);
            int inRow = Math.Min(perRow, figures - row * perRow);
            for (int col = 0; col < inRow; col++)
            {
                int i = row * perRow + col;
                GameScenes.PlaceFigure(scene, kinds[i % kinds.Count], new Vector2(-width / 2 + col * Spacing, top));
            }
            // Things sit in the gaps after every second figure, spread over the row.
            int gaps = Math.Max(1, inRow / 2);
            for (int k = 0; k < itemsPerRow && placedItems < items; k++, placedItems++)
            {
                int gap = (int)((k + 0.5f) * gaps / itemsPerRow);
                float x = -width / 2 + (2 * gap + 1.5f) * Spacing;
                PlaceItem(scene, Kinds[placedItems % Kinds.Length], x, top);
            }
        }
        return placedItems;
    }

    /// <summary>A thing standing on the surface at <paramref name="top"/>, its drawing's bottom just above it.</summary>
    private static void PlaceItem(Scene scene, string name, float x, float top)
    {
        var template = scene.Roots.FirstOrDefault(r => r.Name == "Templates")?.FindChild(name)
            ?? throw new InvalidOperationException($"The play scene has no '{name}' template.");
        float lift = 0.5f;
        if (template.GetComponent<SpriteRenderer>() is { Sprite: { } sprite } r)
            lift = r.DrawSize.Y * MathF.Abs(template.LocalScale.Y) * sprite.PivotY;
        GameScenes.Place(scene, name, new Vector2(x, top + lift + 0.02f));
    }

    /// <summary>An invisible shelf for a row above the floor, on the room's layer.</summary>
    public static void AddShelf(Scene scene, float top, float width)
    {
        var shelf = scene.CreateEntity("benchShelf");
        shelf.Layer = RoomBuilder.RoomLayer;
        shelf.Position = new Vector2(0, top - ShelfThickness / 2);
        shelf.AddComponent(new Collider { Shape = ShapeDef.Box(width, ShelfThickness) });
    }
}
