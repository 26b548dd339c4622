using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Engine;

/// <summary>Fast things keep their speed, never pass through a wall, and a hinge that gives pulls no harder than its limit.</summary>
public class FastMotionTests
{
    private static Entity Ball(SceneHarness h, Vector2 at, float mass = 1f)
    {
        var ball = h.Scene.CreateEntity("ball");
        ball.Position = at;
        ball.AddComponent(new RigidBody { Mass = mass, UseGravity = false });
        ball.AddComponent(new Collider { Shape = ShapeDef.Circle(0.3f) });
        return ball;
    }

    [Theory]
    // speed given (units/s), speed it keeps: above 100 the 0.02 s step is split, up to twice as fast
    [InlineData(60f, 60f)]
    [InlineData(120f, 120f)]
    [InlineData(190f, 190f)]
    [InlineData(400f, 200f)]
    public void A_fast_body_keeps_its_speed_and_stops_at_a_wall(float given, float kept)
    {
        var h = SceneHarness.Empty();
        var wall = h.Scene.CreateEntity("wall");
        wall.Position = new Vector2(40, 0);
        wall.AddComponent(new Collider { Shape = ShapeDef.Box(1, 20) });
        var ball = Ball(h, Vector2.Zero);
        h.Step(1);
        ball.Body!.Velocity = new Vector2(given, 0);
        h.Step(3);
        Assert.InRange(ball.Body.Velocity.X, kept * 0.99f, kept * 1.01f);
        h.Step(60);
        // It ends up against the wall's near face, never in or behind it.
        Assert.InRange(ball.Position.X, 38f, 39.75f);
    }

    [Fact]
    public void A_push_gives_the_same_speed_change_whether_the_step_is_split_or_not()
    {
        var h = SceneHarness.Empty();
        var slow = Ball(h, new Vector2(0, 0));
        var fast = Ball(h, new Vector2(0, 5));
        h.Step(1);
        fast.Body!.Velocity = new Vector2(150, 0); // this one's steps are split
        h.Step(1);
        var before = (slow.Body!.Velocity, fast.Body.Velocity);
        slow.Body.AddForce(new Vector2(0, 500));
        fast.Body.AddForce(new Vector2(0, 500));
        h.Scene.Time.MaxStepsPerFrame = 1;
        h.Scene.Step(0.02f); // exactly one physics step
        float dvSlow = slow.Body.Velocity.Y - before.Item1.Y, dvFast = fast.Body.Velocity.Y - before.Item2.Y;
        Assert.InRange(dvSlow, 500 * 0.02f * 0.99f, 500 * 0.02f * 1.01f);
        Assert.InRange(dvFast, dvSlow * 0.99f, dvSlow * 1.01f);
    }

    [Fact]
    public void A_hinge_that_gives_pulls_no_harder_than_its_limit_and_holds_the_point_at_rest()
    {
        var h = SceneHarness.Empty();
        var anchor = h.Scene.CreateEntity("anchor");
        anchor.AddComponent(new RigidBody { Kind = BodyKind.Kinematic });
        var hinge = anchor.AddComponent(new HingeJoint { MaxForce = 50f });
        var load = Ball(h, Vector2.Zero, mass: 2f);
        h.Step(1);
        hinge.ConnectedBody = load.Body;
        // The anchor jumps far away: the pull is capped, so the 2 kg load gains at most 25 units/s².
        anchor.Body!.MovePosition(new Vector2(20, 0));
        float lastSpeed = 0;
        for (int i = 0; i < 20; i++)
        {
            h.Scene.Step(0.02f);
            float speed = load.Body!.Velocity.Length();
            Assert.True(speed - lastSpeed <= 50f / 2f * 0.02f * 1.05f, $"step {i}: speed rose from {lastSpeed} to {speed}");
            lastSpeed = speed;
        }
        // Given time, the held point settles on the anchor.
        h.StepSeconds(4);
        Assert.True(Vector2.Distance(load.Position, anchor.Position) < 0.05f, $"load {load.Position}, anchor {anchor.Position}");
    }
}
