using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Engine;

/// <summary>A force given for the frame, on a free body: the push per second of game time, whatever the clock does.</summary>
public class FrameForceTests
{
    /// <summary>Gives its body the same force for the frame, every frame.</summary>
    private sealed class Pusher : Component
    {
        public Vector2 Force = new(10f, 0);
        protected override void Update() => Entity.Body?.AddFrameForce(Force);
    }

    private static (SceneHarness h, RigidBody body) FreeBody()
    {
        var h = SceneHarness.Empty();
        h.Scene.Physics.Gravity = Vector2.Zero;
        var e = h.Scene.CreateEntity("box");
        var body = e.AddComponent(new RigidBody { Mass = 2f, AngularDamping = 0 });
        e.AddComponent(new Collider { Shape = ShapeDef.Box(1, 1) });
        e.AddComponent(new Pusher());
        h.Step();
        body.Velocity = Vector2.Zero;
        return (h, body);
    }

    [Theory]
    // time scale, physics step (game seconds), frame (real seconds)
    [InlineData(0.25f, 0.005f, 1 / 60f)]
    [InlineData(0.5f, 0.01f, 1 / 60f)]
    [InlineData(1f, 0.02f, 1 / 60f)]
    [InlineData(2f, 0.02f, 1 / 60f)]
    [InlineData(1f, 0.02f, 1 / 30f)]
    [InlineData(1f, 0.02f, 1 / 144f)]
    [InlineData(0.0625f, 0.00125f, 1 / 144f)]
    public void A_frame_force_gives_its_newtons_for_every_second_of_game_time_the_physics_steps_run(float scale, float step, float frame)
    {
        var (h, body) = FreeBody();
        var time = h.Scene.Time;
        time.TimeScale = scale;
        time.FixedDeltaTime = step;
        long steps0 = time.FixedStepCount;
        for (int i = 0; i < 90; i++) h.Scene.Step(frame);
        float simulated = (time.FixedStepCount - steps0) * step;
        // 10 N on 2 kg: 5 units a second more for every second the steps ran.
        Assert.Equal(5f * simulated, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y);
    }

    [Fact]
    public void Paused_frames_push_nothing_and_leave_nothing_for_the_next_step_which_gets_one_steps_worth()
    {
        var (h, body) = FreeBody();
        var time = h.Scene.Time;
        time.Paused = true;
        h.Step(120);
        Assert.Equal(Vector2.Zero, body.Velocity);
        // One step asked for while paused: one step's push.
        time.RequestStep();
        h.Step();
        Assert.Equal(5f * time.FixedDeltaTime, body.Velocity.X, 4);
        // Going on again, the first step gets one step's push, not two seconds of queued frames.
        time.Paused = false;
        long s = time.FixedStepCount;
        while (time.FixedStepCount == s) h.Step();
        Assert.Equal(2 * 5f * time.FixedDeltaTime, body.Velocity.X, 4);
    }
}
