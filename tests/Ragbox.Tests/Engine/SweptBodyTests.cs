using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Engine;

/// <summary>
/// Whatever moves, at any speed, stops at a thin static wall and ends up on its near side,
/// however it got its speed.
/// </summary>
public class SweptBodyTests
{
    /// <summary>A wall as thin as the thinnest shelf, its near face at x = 10.</summary>
    private const float Face = 10f, Thickness = 0.3f;

    private static SceneHarness Room(out Entity wall)
    {
        var h = SceneHarness.Empty();
        wall = h.Scene.CreateEntity("wall");
        wall.Position = new Vector2(Face + Thickness / 2, 0);
        wall.AddComponent(new Collider { Shape = ShapeDef.Box(Thickness, 40) });
        return h;
    }

    private static Entity Thing(SceneHarness h, string shape, Vector2 at)
    {
        var e = h.Scene.CreateEntity(shape);
        e.Position = at;
        e.AddComponent(new RigidBody { Mass = 1f, UseGravity = false });
        e.AddComponent(new Collider
        {
            Shape = shape switch
            {
                "limb" => ShapeDef.Box(0.5f, 0.12f),   // a lower arm, flying lengthwise
                "droplet" => ShapeDef.Circle(0.03f),
                _ => ShapeDef.Box(0.6f, 0.6f),
            },
        });
        return e;
    }

    public static TheoryData<string, float, float> Throws()
    {
        var data = new TheoryData<string, float, float>();
        foreach (var shape in new[] { "limb", "droplet", "crate" })
            foreach (float speed in new[] { 3f, 5.5f, 9f, 20f, 60f, 99f, 150f, 400f })
                foreach (float angle in new[] { 0f, 35f })
                    data.Add(shape, speed, angle);
        return data;
    }

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_thrown_thing_stops_on_the_near_side_of_a_thin_wall_at_any_speed(string shape, float speed, float angle)
    {
        var h = Room(out _);
        var thing = Thing(h, shape, new Vector2(Face - 6, 0));
        h.Step();
        float rad = angle * MathF.PI / 180f;
        thing.Body!.Velocity = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * speed;
        float deepest = float.MinValue;
        for (int i = 0; i < 240; i++)
        {
            h.Step();
            deepest = MathF.Max(deepest, thing.Position.X);
            // It never reaches the wall's middle, from where it would be pushed out of the far side.
            Assert.True(thing.Position.X < Face + Thickness / 2, $"{shape} at {speed} u/s, {angle}°: at x={thing.Position.X} on frame {i}");
        }
        Assert.True(thing.Position.X < Face, $"{shape} at {speed} u/s, {angle}°: ends at x={thing.Position.X} (deepest {deepest})");
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(2_000f)]
    [InlineData(30_000f)]
    [InlineData(100_000f)]
    public void A_thing_at_rest_pushed_hard_at_a_thin_wall_stops_there(float force)
    {
        var h = Room(out _);
        var thing = Thing(h, "limb", new Vector2(Face - 1.5f, 0));
        h.Step(5);
        thing.Body!.AddForce(new Vector2(force, 0));
        for (int i = 0; i < 120; i++)
        {
            h.Step();
            Assert.True(thing.Position.X < Face + Thickness / 2, $"pushed with {force}: at x={thing.Position.X} on frame {i}");
        }
        Assert.True(thing.Position.X < Face, $"pushed with {force}: ends at x={thing.Position.X}");
    }

    /// <summary>
    /// A long plank spinning beside the wall, its centre still: what turns fast is swept too. Its
    /// tips sweep into the wall; neither ends past the wall's middle. Slow or fast, it stops there.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(15f)]
    [InlineData(40f)]
    [InlineData(120f)]
    public void A_plank_spinning_beside_a_thin_wall_never_turns_through_it(float spin)
    {
        const float half = 1f;
        var h = Room(out _);
        var plank = h.Scene.CreateEntity("plank");
        plank.Position = new Vector2(Face - 0.8f, 0);
        plank.Rotation = 90f;
        plank.AddComponent(new RigidBody { Mass = 1f, UseGravity = false });
        plank.AddComponent(new Collider { Shape = ShapeDef.Box(2 * half, 0.1f) });
        h.Step();
        plank.Body!.AngularVelocity = -spin * 180f / MathF.PI;
        for (int i = 0; i < 120; i++)
        {
            h.Step();
            foreach (float end in new[] { -half, half })
            {
                var tip = plank.TransformPoint(new Vector2(end, 0));
                Assert.True(tip.X < Face + Thickness / 2, $"spun at {spin} rad/s: a tip at x={tip.X} on frame {i}");
            }
        }
        h.AssertNoErrors();
    }
}
