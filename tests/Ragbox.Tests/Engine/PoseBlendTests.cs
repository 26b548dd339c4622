using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Engine;

/// <summary>
/// Drawn between their last two physics steps, moving things move evenly at 60 frames a second
/// over 50 steps a second, a part follows its body, and a thing a rule moves is drawn there at once.
/// </summary>
public class PoseBlendTests
{
    private static (SceneHarness h, Entity body, Entity part) Moving(Vector2 velocity, float spin = 0)
    {
        var h = SceneHarness.Empty();
        var e = h.Scene.CreateEntity("mover");
        e.AddComponent(new RigidBody { UseGravity = false, AngularDamping = 0 });
        e.AddComponent(new Collider { Shape = ShapeDef.Box(0.4f, 0.4f) });
        var part = h.Scene.CreateEntity("part", e);
        part.LocalPosition = new Vector2(1, 0);
        h.Step();
        e.Body!.Velocity = velocity;
        e.Body.AngularVelocity = spin;
        h.Step(6);
        return (h, e, part);
    }

    private static Vector2 Drawn(SceneHarness h, Entity e) =>
        h.Scene.Physics.TryBlendedPose(e, out var at, out _) ? at : e.Position;

    [Fact]
    public void A_thing_moving_steadily_is_drawn_the_same_distance_further_every_frame_where_its_pose_stalls_one_frame_in_six()
    {
        var (h, body, _) = Moving(new Vector2(6, 0));
        var drawn = new List<float>();
        var stepped = new List<float>();
        for (int i = 0; i < 61; i++)
        {
            drawn.Add(Drawn(h, body).X);
            stepped.Add(body.Position.X);
            h.Step();
        }
        var drawnMoves = drawn.Zip(drawn.Skip(1), (a, b) => b - a).ToList();
        var steppedMoves = stepped.Zip(stepped.Skip(1), (a, b) => b - a).ToList();
        // Where the last step left it: ten frames in sixty with no step show no motion at all.
        Assert.Equal(10, steppedMoves.Count(d => d < 1e-4f));
        // Drawn: a tenth of a unit every frame (6 units a second at 60 frames a second).
        Assert.All(drawnMoves, d => Assert.InRange(d, 0.1f * 0.98f, 0.1f * 1.02f));
        // A step behind, never ahead of the room itself.
        Assert.All(drawn.Zip(stepped), p => Assert.InRange(p.Second - p.First, -1e-4f, 0.12f));
    }

    [Fact]
    public void A_part_under_a_turning_body_is_drawn_turned_with_it_about_its_pivot()
    {
        var (h, body, part) = Moving(new Vector2(3, 0), spin: 180f);
        for (int i = 0; i < 20; i++)
        {
            h.Step();
            Assert.True(h.Scene.Physics.TryBlendedPose(body, out var at, out float turn));
            Assert.True(h.Scene.Physics.TryBlendedPose(part, out var partAt, out float partTurn));
            // The part stays one unit out along the body's drawn x axis.
            float rad = turn * MathF.PI / 180f;
            var expected = at + new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            Assert.True(Vector2.Distance(expected, partAt) < 1e-3f, $"frame {i}: part drawn at {partAt}, expected {expected}");
            Assert.InRange(partTurn - turn, -1e-3f, 1e-3f);
        }
    }

    [Fact]
    public void A_thing_a_rule_moves_is_drawn_where_it_was_put_without_sliding_there()
    {
        var (h, body, part) = Moving(new Vector2(6, 0));
        body.Position = new Vector2(-20, 5);
        Assert.False(h.Scene.Physics.TryBlendedPose(body, out _, out _));
        Assert.False(h.Scene.Physics.TryBlendedPose(part, out _, out _));
        // After the next step it moves on evenly from its new place.
        h.Step(2);
        var drawn = Drawn(h, body);
        Assert.InRange(drawn.X, -20f, -19.5f);
        Assert.InRange(drawn.Y, 4.99f, 5.01f);
        // Something with no body of its own or above it is always drawn where it is.
        var still = h.Scene.CreateEntity("still");
        Assert.False(h.Scene.Physics.TryBlendedPose(still, out _, out _));
    }
}
