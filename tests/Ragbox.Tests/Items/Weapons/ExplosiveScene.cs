using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Room;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.Weapons;

/// <summary>The play scene without its starting figures, and spawning any template as the inventory does.</summary>
internal static class ExplosiveScene
{
    public static SceneHarness Empty() => SceneHarness.Play(startingFigures: false);

    /// <summary>A copy of the named template at <paramref name="at"/>, registered and active.</summary>
    public static Entity Spawn(this SceneHarness h, string template, Vector2 at)
    {
        var t = h.Scene.Roots.First(r => r.Name == "Templates").FindChild(template)
            ?? throw new InvalidOperationException($"No template '{template}'.");
        var copy = h.Scene.Instantiate(t, at);
        h.Display.globalList.Add(copy);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>A copy standing on the floor: <paramref name="halfHeight"/> above it.</summary>
    public static Entity SpawnOnFloor(this SceneHarness h, string template, float x, float halfHeight) =>
        h.Spawn(template, new Vector2(x, RoomBuilder.FloorTop + halfHeight + 0.02f));

    /// <summary>Every dynamic body of the scene inside the room's walls, floor and ceiling (with a little slack).</summary>
    public static bool InsideRoom(Vector2 p) =>
        MathF.Abs(p.X) < RoomBuilder.WallInnerX + 0.5f && p.Y > RoomBuilder.FloorTop - 0.5f && p.Y < RoomBuilder.CeilingBottom + 0.5f;
}
