using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.Devices;

/// <summary>The play room without its starting figures, with the helpers the machine tests share.</summary>
internal static class MachineScene
{
    public const float Floor = RoomBuilder.FloorTop;

    public static SceneHarness Empty(ulong seed = 1) => SceneHarness.Play(startingFigures: false, seed: seed);

    /// <summary>A figure standing on the floor at <paramref name="x"/>, settled for half a second.</summary>
    public static stick Standing(this SceneHarness h, string kind, float x)
    {
        var figure = h.PlaceFigure(kind, new Vector2(x, Floor));
        h.Step(30);
        return SceneHarness.StickOf(figure);
    }

    /// <summary>Every blood splash in the room now.</summary>
    public static List<Entity> Splashes(this SceneHarness h) => h.Scene.Roots.Where(r => r.Name == "blood(Clone)" && r.IsAlive).ToList();

    /// <summary>How many live parts of the figure still hang on a hinge.</summary>
    public static int Hinged(stick s) =>
        Enumerable.Range(0, s.childrens.Length).Count(i => s.Part(i)?.GetComponent<Ragbox.Engine.Physics.HingeJoint>() != null);

    /// <summary>Cries played on the given entity (by name).</summary>
    public static int Cries(this SceneHarness h, Entity on) =>
        h.Audio.History.Count(p => p.Entity == on.Name && p.Clip is "cry1" or "cry2");

    /// <summary>Grabs the figure by its chest and carries it there over <paramref name="frames"/> frames, button held.</summary>
    public static void CarryChest(this SceneHarness h, stick s, Vector2 to, int frames)
    {
        h.PressAt(s.Part(1)!.Position);
        h.DragTo(to, frames);
    }

    public static Entity Spawn(this SceneHarness h, string template, Vector2 at) => ExplosiveScene.Spawn(h, template, at);
}
