using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.World;

/// <summary>Shared set-up of the machine tests: a machine settled on the floor, and what a figure carries.</summary>
internal static class ContraptionScene
{
    /// <summary>A machine dropped in from just above the floor and left to settle.</summary>
    public static Entity Settled(this SceneHarness h, string template, float x, float height)
    {
        var m = h.Spawn(template, new Vector2(x, Ragbox.Game.Content.Room.RoomBuilder.FloorTop + height));
        h.StepSeconds(1f);
        return m;
    }

    /// <summary>Total momentum of a figure's parts, in kg·units/s.</summary>
    public static Vector2 Momentum(Entity figure)
    {
        var p = Vector2.Zero;
        foreach (var part in figure.Children)
            if (part.Body is { } b) p += b.SimulatedMass * b.Velocity;
        return p;
    }

    public static float Mass(Entity figure)
    {
        float m = 0;
        foreach (var part in figure.Children)
            if (part.Body is { } b) m += b.SimulatedMass;
        return m;
    }

    /// <summary>Live root entities named like a figure copy of the given kind.</summary>
    public static List<Entity> Figures(this SceneHarness h, string kind) =>
        h.Scene.Roots.Where(r => r.IsAlive && r.Name == kind + "(Clone)").ToList();
}
