using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Engine;

/// <summary>
/// Listeners that hear only what stays put, or only begins: they get exactly the reports they
/// would pick out of all of them, at the step of the hit, and a neighbour that hears everything
/// on the same entity still does.
/// </summary>
public class ContactListenerFilterTests
{
    /// <summary>Counts begins, with the other collider's name and the step.</summary>
    [StaticContactsOnly]
    private sealed class FixedOnly : Component
    {
        public readonly List<(string other, long step)> Begins = new();
        protected override void OnContactBegin(in ContactInfo contact) => Begins.Add((contact.OtherEntity.Name, Scene.Time.FixedStepCount));
    }

    /// <summary>Hears everything: begins and continues.</summary>
    private sealed class Everything : Component
    {
        public readonly List<(string other, long step)> Begins = new();
        public int Continues;
        protected override void OnContactBegin(in ContactInfo contact) => Begins.Add((contact.OtherEntity.Name, Scene.Time.FixedStepCount));
        protected override void OnContactContinue(in ContactInfo contact) => Continues++;
    }

    /// <summary>Begins only, with no filter.</summary>
    private sealed class BeginsOnly : Component
    {
        public readonly List<(string other, long step)> Begins = new();
        protected override void OnContactBegin(in ContactInfo contact) => Begins.Add((contact.OtherEntity.Name, Scene.Time.FixedStepCount));
    }

    private static Entity Box(Scene s, string name, Vector2 at, BodyKind kind)
    {
        var e = s.CreateEntity(name);
        e.Position = at;
        if (kind != BodyKind.Static || name == "staticBody") e.AddComponent(new RigidBody { Kind = kind });
        e.AddComponent(new Collider { Shape = ShapeDef.Box(1, 1) });
        return e;
    }

    [Theory]
    [InlineData("a static collider", "ground", BodyKind.Static, true)]
    [InlineData("a static body", "staticBody", BodyKind.Static, true)]
    [InlineData("a dynamic body", "crate", BodyKind.Dynamic, false)]
    [InlineData("a kinematic body", "anchor", BodyKind.Kinematic, false)]
    public void A_listener_for_fixed_things_hears_only_them_and_its_neighbour_hears_all(string claim, string name, BodyKind kind, bool fixedHeard)
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        s.Physics.Gravity = Vector2.Zero;
        var target = Box(s, name, new Vector2(0, 0), kind);
        var mover = Box(s, "mover", new Vector2(0, 3), BodyKind.Dynamic);
        var fixedOnly = mover.AddComponent(new FixedOnly());
        var everything = mover.AddComponent(new Everything());
        var beginsOnly = mover.AddComponent(new BeginsOnly());
        mover.Body!.Velocity = new Vector2(0, -5);

        h.StepSeconds(1.5f);

        // The hit itself: one begin for the neighbours, at the same step; continues go on after it.
        var hit = Assert.Single(everything.Begins);
        Assert.Equal(name, hit.other);
        Assert.Equal(new[] { hit }, beginsOnly.Begins);
        Assert.True(everything.Continues > 0, claim);
        if (fixedHeard) Assert.Equal(new[] { hit }, fixedOnly.Begins);
        else Assert.Empty(fixedOnly.Begins);
        h.AssertNoErrors();
    }

    [Fact]
    public void A_begins_only_listener_hears_every_new_touch_after_a_parting()
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        s.Physics.Gravity = Vector2.Zero;
        Box(s, "ground", Vector2.Zero, BodyKind.Static);
        var mover = Box(s, "mover", new Vector2(0, 1.5f), BodyKind.Dynamic);
        var fixedOnly = mover.AddComponent(new FixedOnly());
        var body = mover.Body!;

        var touches = new List<long>();
        for (int round = 0; round < 3; round++)
        {
            body.Velocity = new Vector2(0, -3);
            h.StepSeconds(0.5f); // down onto the ground, resting there
            Assert.Equal(round + 1, fixedOnly.Begins.Count);
            touches.Add(fixedOnly.Begins[^1].step);
            body.Velocity = new Vector2(0, 3);
            h.StepSeconds(0.3f); // up and away
            body.Velocity = Vector2.Zero;
            h.Step();
        }
        Assert.Equal(3, touches.Distinct().Count());
        h.AssertNoErrors();
    }
}
