using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.Devices;

/// <summary>Helpers shared by the device tests: floating figures, counts of what a frame made.</summary>
internal static class DeviceScene
{
    /// <summary>The play scene without its figures and without gravity, so only the devices move things.</summary>
    public static SceneHarness Floating()
    {
        var h = SceneHarness.Play(startingFigures: false);
        h.Scene.Physics.Gravity = Vector2.Zero;
        return h;
    }

    public static int Alive(this SceneHarness h, string name) => h.Scene.Roots.Count(r => r.IsAlive && r.Name == name);

    /// <summary>The sparks alive now, oldest first, as the host would draw them.</summary>
    public static List<Ragbox.Engine.Rendering.EffectSprite> Sparks(this SceneHarness h) => h.Display.sparks!.Live.ToArray().ToList();

    public static int Cries(this SceneHarness h) => h.Audio.CountOf("cry1") + h.Audio.CountOf("cry2");

    /// <summary>Steps frames until one more physics step has run; returns how many frames that took.</summary>
    public static int StepUntilPhysics(this SceneHarness h)
    {
        long before = h.Scene.Time.FixedStepCount;
        int frames = 0;
        while (h.Scene.Time.FixedStepCount == before) { h.Step(); frames++; }
        return frames;
    }

    /// <summary>Sum of mass times velocity over every part of the figure.</summary>
    public static Vector2 Momentum(stick figure)
    {
        var sum = Vector2.Zero;
        foreach (var c in figure.childrens)
            if (c is { IsAlive: true } && c.Entity.Body is { } b) sum += b.SimulatedMass * b.Velocity;
        return sum;
    }

    /// <summary>Keeps a device's own colliders from touching the figure, so only its rule acts between them.</summary>
    public static void Untouchable(this SceneHarness h, Entity device, stick figure)
    {
        var mine = new List<Collider>();
        device.GetComponentsInChildren(mine);
        foreach (var a in mine)
            foreach (var b in figure.childrens)
                if (b is { IsAlive: true }) h.Scene.Physics.IgnoreCollision(a, b);
    }
}
