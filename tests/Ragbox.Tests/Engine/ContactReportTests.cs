using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Engine;

/// <summary>What a contact report says about the hit: speed before the hit, the impulse, where and when.</summary>
public class ContactReportTests
{
    /// <summary>Keeps the first contact report of its entity and where its body was then.</summary>
    private sealed class FirstHit : Component
    {
        public ContactInfo? Hit;
        public Vector2 BodyVelocityBefore, BodyVelocityAfter, At;
        public long Step;
        public int Continues;
        public float LargestContinueSpeed;

        protected override void OnContactBegin(in ContactInfo contact)
        {
            if (Hit != null) return;
            Hit = contact;
            BodyVelocityBefore = Entity.Body!.VelocityBeforeStep;
            BodyVelocityAfter = Entity.Body!.Velocity;
            At = Entity.Position;
            Step = Scene.Time.FixedStepCount;
        }

        protected override void OnContactContinue(in ContactInfo contact)
        {
            Continues++;
            if (Continues > 10) LargestContinueSpeed = MathF.Max(LargestContinueSpeed, contact.RelativeVelocity.Length());
        }
    }

    [Theory]
    [InlineData(12f, 1f)]  // the box of the report: about 12 units/s
    [InlineData(6f, 1f)]   // half the speed, half the impulse
    [InlineData(12f, 4f)]  // four times the mass, the same speed, four times the impulse
    public void A_dropped_box_reports_its_speed_before_the_hit_and_the_impulse_that_stopped_it(float speed, float mass)
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        var floor = s.CreateEntity("floor");
        floor.Position = new Vector2(0, -0.5f); // top at 0
        floor.AddComponent(new Collider { Shape = ShapeDef.Box(20, 1) });
        float g = -s.Physics.Gravity.Y;
        float drop = speed * speed / (2 * g);
        var box = s.CreateEntity("box");
        box.Position = new Vector2(0, 0.5f + drop);
        box.AddComponent(new RigidBody { Mass = mass });
        box.AddComponent(new Collider { Shape = ShapeDef.Box(1, 1) });
        var probe = box.AddComponent(new FirstHit());

        h.StepSeconds(speed / g + 1.5f);

        var hit = Assert.IsType<ContactInfo>(probe.Hit);
        // When and where: on the step the box reaches the floor, its bottom at the floor's top.
        Assert.InRange(probe.At.Y - 0.5f, -0.05f, 0.25f);
        Assert.InRange(probe.Step, (long)(speed / g / 0.02f) - 2, (long)(speed / g / 0.02f) + 3);
        // The closing speed as it was before the solver stopped the box, within one step of gravity.
        Assert.InRange(-hit.RelativeVelocity.Y, speed - 0.5f, speed + 0.3f);
        Assert.InRange(MathF.Abs(hit.RelativeVelocity.X), 0f, 0.01f);
        Assert.InRange(-probe.BodyVelocityBefore.Y, speed - 0.5f, speed + 0.3f);
        Assert.InRange(MathF.Abs(probe.BodyVelocityAfter.Y), 0f, 1f); // the step did stop it
        // The solver's push in that step: about mass x speed (no bounce).
        Assert.InRange(hit.NormalImpulse, 0.8f * mass * speed, 1.25f * mass * speed);
        // Resting afterwards: contacts go on with next to no closing speed.
        Assert.True(probe.Continues > 30);
        Assert.InRange(probe.LargestContinueSpeed, 0f, 0.5f);
        h.AssertNoErrors();
    }

    [Fact]
    public void A_limp_figure_thrown_head_on_into_the_wall_thuds_when_the_chest_hits_it()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var figure = h.PlaceFigure("Stick", new Vector2(18, RoomBuilder.FloorTop + 1.5f));
        var stick = SceneHarness.StickOf(figure);
        h.Step(5);
        stick.stayOff();
        var chest = stick.childrens.Select(c => c.Entity).Single(e => e.Name == "chest");
        foreach (var part in stick.childrens) part.Entity.Body!.Velocity = new Vector2(20, 2);

        float chestHalfWidth = chest.GetComponent<Collider>()!.Shape.Size.X / 2;
        var xs = new List<float>();
        long thudFrame = -1;
        for (int f = 0; f < 90 && thudFrame < 0; f++)
        {
            h.Step();
            xs.Add(chest.Position.X);
            var thud = h.Audio.History.FirstOrDefault(p => p.Clip == "thud");
            if (thud.Clip != null) thudFrame = thud.Frame;
        }

        Assert.True(thudFrame > 0, $"no thud; the chest went {string.Join(", ", xs.Select(x => x.ToString("F1")))}");
        // Where: the chest is at the wall when it sounds, not on its way there.
        Assert.InRange(chest.Position.X + chestHalfWidth, RoomBuilder.WallInnerX - 1.2f, RoomBuilder.WallInnerX + 0.1f);
        h.AssertNoErrors();
    }
}
