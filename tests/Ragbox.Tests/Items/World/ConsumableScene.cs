using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.World;

/// <summary>A room with one figure standing at the origin and the things the player hands it.</summary>
internal static class ConsumableScene
{
    public const float Floor = RoomBuilder.FloorTop;

    /// <summary>The play scene without its starting figures, one figure of <paramref name="kind"/> standing at x = 0, settled.</summary>
    public static (SceneHarness h, stick figure) WithFigure(string kind = "Stick", ulong seed = 1)
    {
        var h = SceneHarness.Play(startingFigures: false, seed: seed);
        var figure = SceneHarness.StickOf(h.PlaceFigure(kind, new Vector2(0, Floor)));
        h.Step(30);
        return (h, figure);
    }

    public static Entity Chest(this stick figure) => figure.childrens[1].Entity;
    public static Entity Head(this stick figure) => figure.Entity.GetChild(0);

    /// <summary>A thing lying on the floor at <paramref name="x"/>, settled.</summary>
    public static Entity Lay(this SceneHarness h, string template, float x, float halfHeight = 0.3f)
    {
        var item = h.SpawnOnFloor(template, x, halfHeight);
        h.Step(40);
        return item;
    }

    /// <summary>Grabs the thing where it is and carries it to <paramref name="to"/>, one frame per step; stops early if it is gone.</summary>
    public static void Carry(this SceneHarness h, Entity item, Vector2 to, int frames = 40)
    {
        h.PressAt(item.Position);
        var start = h.Input.PointerScreen;
        var end = h.ToScreen(to);
        for (int i = 1; i <= frames; i++)
        {
            h.Input.MoveTo(Vector2.Lerp(start, end, i / (float)frames));
            h.Step();
        }
    }

    public static int Splashes(this SceneHarness h) => h.Scene.Roots.Count(r => r.Name == "blood(Clone)");

    public static int Cries(this SceneHarness h) => h.Audio.CountOf("cry1") + h.Audio.CountOf("cry2");
}
