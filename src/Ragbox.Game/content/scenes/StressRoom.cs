using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Room;

namespace Ragbox.Game.Content.Scenes;

/// <summary>
/// The room the stress benchmarks crowd: shelves for <see cref="Rows"/> rows from the floor up,
/// filled with standing figures a batch at a time, each row from its middle outwards so the first
/// figures stand under the starting view. The figures are kept awake, as in a room in play: left
/// alone they would fall asleep within a second and cost next to nothing.
/// </summary>
public static class StressRoom
{
    public const int Rows = 7;
    public const int PerRow = 80;
    public const int Capacity = Rows * PerRow;

    /// <summary>Adds the shelves of every row above the floor.</summary>
    public static void Prepare(Scene scene)
    {
        float width = (PerRow - 1) * MixedRoom.Spacing + 2f;
        for (int row = 1; row < Rows; row++) MixedRoom.AddShelf(scene, RoomBuilder.FloorTop + row * MixedRoom.RowHeight, width);
    }

    /// <summary>Keeps every moving body of the room awake from now on (the benchmark's own business: rules never do this).</summary>
    public static void KeepAwake(Scene scene)
    {
        foreach (var b in scene.Physics.RawWorld.BodyList)
            if (b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
            {
                b.SleepingAllowed = false;
                b.Awake = true;
            }
    }

    /// <summary>Places figures number <paramref name="from"/> to <paramref name="from"/> + <paramref name="count"/> - 1; false once the room is full.</summary>
    public static bool Add(Scene scene, int from, int count)
    {
        var kinds = GameScenes.FigureKinds;
        for (int i = from; i < from + count; i++)
        {
            if (i >= Capacity) return false;
            int row = i / PerRow, slot = i % PerRow;
            // 0, +1, -1, +2, -2 ... slots from the middle of the row.
            int offset = (slot + 1) / 2 * (slot % 2 == 1 ? 1 : -1);
            GameScenes.PlaceFigure(scene, kinds[i % kinds.Count],
                new Vector2(offset * MixedRoom.Spacing, RoomBuilder.FloorTop + row * MixedRoom.RowHeight));
        }
        return true;
    }
}
