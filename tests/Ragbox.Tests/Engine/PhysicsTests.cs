/*
 * Builds small scenes of colliders, bodies and hinges, steps them, and checks both what is
 * reported to components and where things end up. BoxOnFloor is the shared start for the contact
 * and filtering tests: a box falls a short way onto a static floor, and a Recorder on each counts
 * contacts and overlaps. The tests for queries, hinges, scaling and sleeping bodies build scenes
 * of their own. Changes are made between steps and judged after further steps, and the ranges
 * leave room for small solver errors.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Engine;

/// <summary>Contacts, overlaps, filtering, queries and joint breaks on real Aether physics.</summary>
public class PhysicsTests
{
    /// <summary>
    /// The floor's top is at -0.5 and the box is 1 high, so the box rests with its centre at 0
    /// after falling 0.2 units. The floor has no RigidBody and therefore stays put.
    /// </summary>
    private static (SceneHarness h, Entity floor, Entity box) BoxOnFloor(bool boxTrigger = false)
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        var floor = s.CreateEntity("floor");
        floor.Position = new Vector2(0, -1);
        floor.AddComponent(new Collider { Shape = ShapeDef.Box(20, 1) });
        floor.AddComponent(new Recorder());
        var box = s.CreateEntity("box");
        box.Position = new Vector2(0, 0.2f);
        box.AddComponent(new RigidBody());
        box.AddComponent(new Collider { Shape = ShapeDef.Box(1, 1), IsTrigger = boxTrigger });
        box.AddComponent(new Recorder());
        return (h, floor, box);
    }

    [Fact]
    public void A_resting_contact_begins_once_and_continues_on_every_later_step()
    {
        var (h, floor, box) = BoxOnFloor();
        // One second, or about 50 physics steps of 0.02 s. The fall of 0.2 units takes about 0.2
        // s, or ten steps, which leaves about 40 in contact.
        h.Step(60);
        var r = box.GetComponent<Recorder>()!;
        var f = floor.GetComponent<Recorder>()!;
        Assert.Equal(1, r.ContactBegins);
        Assert.Equal(1, f.ContactBegins);
        // Every step after the first touching one. The fall is slow, so it is not swept: the touch is
        // found at the end of the step that overlaps, a step after the moment a sweep would give.
        Assert.InRange(r.ContactContinues, 38, 50);
        Assert.Same(floor, r.LastContact.OtherEntity);
        // Seen from the box, the normal points down towards the floor.
        Assert.True(r.LastContact.Normal.Y < -0.9f, $"normal {r.LastContact.Normal}");
        Assert.InRange(box.Position.Y, -0.05f, 0.05f); // resting on the floor
    }

    [Fact]
    public void A_trigger_reports_overlaps_and_never_pushes()
    {
        var (h, floor, box) = BoxOnFloor(boxTrigger: true);
        h.Step(30);
        var r = box.GetComponent<Recorder>()!;
        Assert.Equal(0, r.ContactBegins);
        Assert.Equal(1, r.OverlapBegins);
        Assert.True(r.OverlapContinues > 0);
        // Half a second of free fall covers a little over 1.2 units, which takes the box from 0.2
        // to just below -1. Had the floor held it, it would be at 0.
        Assert.True(box.Position.Y < -1f, "a trigger falls through the floor");
    }

    [Theory]
    [InlineData(false, true)]  // ignored pair
    [InlineData(true, true)]   // ignored layers
    [InlineData(false, false)] // control: they touch
    public void Ignored_pairs_and_layers_make_neither_contacts_nor_overlaps(bool byLayer, bool ignore)
    {
        var (h, floor, box) = BoxOnFloor();
        // Set before the first step, so the pair never gets to touch. Ending a contact that
        // already exists is tested separately below.
        if (ignore)
        {
            if (byLayer)
            {
                box.Layer = 9;
                floor.Layer = 10;
                h.Scene.Physics.IgnoreLayerCollision(9, 10);
            }
            else h.Scene.Physics.IgnoreCollision(box.GetComponent<Collider>()!, floor.GetComponent<Collider>()!);
        }
        h.Step(30);
        var r = box.GetComponent<Recorder>()!;
        Assert.Equal(ignore ? 0 : 1, r.ContactBegins);
        // Works both ways: an ignored box must fall through and the control box must stay up, so
        // it is the filter and not the setup that lets the box pass.
        Assert.Equal(ignore, box.Position.Y < -1f);
    }

    [Theory]
    [InlineData("pair")]   // the two colliders
    [InlineData("layers")] // their two layers
    [InlineData("moved")]  // the box moves to a layer the floor's layer ignores
    public void Ignoring_a_pair_that_already_touches_lets_it_part(string how)
    {
        var (h, floor, box) = BoxOnFloor();
        box.Layer = 9;
        floor.Layer = 10;
        h.Step(30);
        Assert.InRange(box.Position.Y, -0.05f, 0.05f); // resting on the floor
        switch (how)
        {
            case "pair": h.Scene.Physics.IgnoreCollision(box.GetComponent<Collider>()!, floor.GetComponent<Collider>()!); break;
            case "layers": h.Scene.Physics.IgnoreLayerCollision(9, 10); break;
            default:
                // This rule changes nothing by itself, as the box is still on layer 9. The change
                // of layer on the next line has to end a contact that was already made.
                h.Scene.Physics.IgnoreLayerCollision(11, 10);
                box.Layer = 11;
                break;
        }
        int before = box.GetComponent<Recorder>()!.ContactContinues;
        h.Step(30);
        Assert.True(box.Position.Y < -1f, $"box at {box.Position}");
        // One more report is allowed while the contact ends; a contact that lasted would add one
        // on each of the roughly 25 steps.
        Assert.InRange(box.GetComponent<Recorder>()!.ContactContinues - before, 0, 1);
    }

    [Fact]
    public void Queries_use_exact_shapes_and_return_colliders_in_creation_order()
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        Collider Make(string n, Vector2 p, ShapeDef shape)
        {
            var e = s.CreateEntity(n);
            e.Position = p;
            return e.AddComponent(new Collider { Shape = shape });
        }
        var a = Make("a", new Vector2(0, 0), ShapeDef.Circle(1));
        var b = Make("b", new Vector2(0.5f, 0), ShapeDef.Box(1, 1));
        // Its centre is about 1.84 from the origin, so its edge comes no nearer than 1.64, beyond
        // the radius of 1.5. Its bounds start at 1.1 on both axes, so a test of bounds alone would
        // wrongly report it.
        var corner = Make("corner", new Vector2(1.3f, 1.3f), ShapeDef.Circle(0.2f)); // inside the query box, outside the circle
        var hits = new List<Collider>();
        s.Physics.OverlapCircle(Vector2.Zero, 1.5f, hits);
        Assert.Equal(new[] { a, b }, hits);
        // The point lies in both the circle and the box, which spans 0 to 1, so the collider that
        // was created first is the answer.
        Assert.Same(a, s.Physics.OverlapPoint(new Vector2(0.6f, 0)));
        Assert.Null(s.Physics.OverlapPoint(new Vector2(5, 5)));
        Assert.NotNull(corner);
    }

    [Theory]
    [InlineData(0.3f)] // a small blast that finds one box
    [InlineData(3f)]   // a big one that finds them all
    public void Overlap_queries_called_every_frame_allocate_nothing(float radius)
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        for (int i = 0; i < 5; i++)
        {
            var e = s.CreateEntity("box" + i);
            // The boxes are 0.5 wide and 0.6 apart. The second starts at 0.35, out of reach of
            // radius 0.3, and the last ends at 2.65, within radius 3, hence 100 or 500 hits in 100
            // rounds.
            e.Position = new Vector2(i * 0.6f, 0);
            e.AddComponent(new Collider { Shape = ShapeDef.Box(0.5f, 0.5f) });
        }
        // Room for more than the five possible hits, so the list itself never has to grow during
        // the measurement.
        var hits = new List<Collider>(16);
        s.Physics.OverlapCircle(Vector2.Zero, radius, hits); // warm up
        s.Physics.OverlapPoint(Vector2.Zero);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int found = 0;
        for (int i = 0; i < 100; i++)
        {
            hits.Clear();
            s.Physics.OverlapCircle(Vector2.Zero, radius, hits);
            found += hits.Count;
            s.Physics.OverlapPoint(Vector2.Zero);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The 200 queries may use about one byte each on average, so even a single small object
        // per query would go over the limit.
        Assert.True(allocated < 256, $"{allocated} bytes allocated by 100 circle and point queries");
        Assert.Equal(radius < 1 ? 100 : 500, found);
    }

    [Fact]
    public void A_hinge_that_breaks_is_reported_once_and_is_gone()
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        var top = s.CreateEntity("top");
        top.AddComponent(new RigidBody { Kind = BodyKind.Kinematic });
        top.AddComponent(new Collider { Shape = ShapeDef.Box(0.5f, 0.5f) });
        var weight = s.CreateEntity("weight");
        weight.Position = new Vector2(0, -1);
        weight.AddComponent(new RigidBody { Mass = 10 });
        weight.AddComponent(new Collider { Shape = ShapeDef.Box(0.5f, 0.5f) });
        var probe = weight.AddComponent(new BreakProbe());
        // The anchor is one unit above the weight's centre, which puts the pin at the centre of
        // the top body.
        weight.AddComponent(new HingeJoint { ConnectedBody = top.Body, Anchor = new Vector2(0, 1), BreakForce = 500 });
        h.Step(30);
        Assert.Equal(0, probe.Breaks); // 10 kg hangs at ~100 N
        // Forty times the break force, so the hinge cannot hold it, whereas the hanging weight
        // alone loads it to about a fifth of its limit.
        weight.Body!.AddForce(new Vector2(0, -20000));
        h.Step(5);
        Assert.Equal(1, probe.Breaks);
        Assert.Null(weight.GetComponent<HingeJoint>());
        h.Step(30);
        // It hung at -1, so a position below -2 shows that nothing holds it any longer.
        Assert.True(weight.Position.Y < -2f);
        h.AssertNoErrors();
    }

    [Theory]
    // which link is spun, its angular velocity in degrees per second
    [InlineData(2, 3000f)]
    [InlineData(2, -3000f)]
    [InlineData(1, 2000f)]
    [InlineData(1, -6000f)]
    public void A_limited_hinge_spun_hard_ends_every_step_within_its_limits_and_joined(int spun, float speed)
    {
        // A hanging chain of two links, each hinge limited to 40 degrees either way.
        var h = SceneHarness.Empty();
        var s = h.Scene;
        var top = s.CreateEntity("top");
        top.AddComponent(new RigidBody { Kind = BodyKind.Kinematic });
        top.AddComponent(new Collider { Shape = ShapeDef.Box(0.3f, 0.3f) });
        // The fixed top takes slot 0, so link i can be joined to slot i - 1 without a special case
        // for the first link.
        var links = new Entity[3];
        links[0] = top;
        for (int i = 1; i <= 2; i++)
        {
            var link = s.CreateEntity($"link{i}");
            link.Position = new Vector2(0, -i);
            link.AddComponent(new RigidBody { Mass = 1 });
            link.AddComponent(new Collider { Shape = ShapeDef.Capsule(0.15f, 0.9f) });
            // The pin is half a unit above the link's centre, halfway to the part before it: link
            // 1 turns about (0, -0.5) and link 2 about (0, -1.5).
            link.AddComponent(new HingeJoint { ConnectedBody = links[i - 1].Body, Anchor = new Vector2(0, 0.5f), UseLimits = true, LowerAngle = -40, UpperAngle = 40 });
            links[i] = link;
        }
        h.Step(2);
        // At 3000 degrees per second a link would turn 60 degrees in one 0.02 s step, more than
        // the 40 it is allowed, so a limit that acts a step late would be overshot.
        links[spun].Body!.AngularVelocity = speed;
        for (int step = 0; step < 60; step++)
        {
            h.Step();
            for (int i = 1; i <= 2; i++)
            {
                var j = links[i].GetComponent<HingeJoint>()!;
                Assert.InRange(j.JointAngle, -42f, 42f);
                // Both anchors are taken to world space, where they are the same point while the
                // hinge holds. The distance between them is how far the link has come off its pin.
                float gap = Vector2.Distance(links[i].TransformPoint(j.Anchor), links[i - 1].TransformPoint(j.ConnectedAnchor));
                Assert.True(gap < 0.05f, $"link{i} parted {gap:0.000} units from its pin at step {step}");
            }
        }
        h.AssertNoErrors();
    }

    /// <summary>
    /// Sits on the same entity as the hinge and counts the break notices that reach it, so a
    /// repeated notice would show as 2.
    /// </summary>
    private sealed class BreakProbe : Component
    {
        public int Breaks;
        protected override void OnJointBroke(HingeJoint joint) => Breaks++;
    }

    [Theory]
    [InlineData(false)] // a static collider
    [InlineData(true)]  // a collider on a body
    public void A_collider_scaled_through_zero_is_suspended_and_comes_back_at_its_new_size(bool onBody)
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        // Without gravity the circle stays where it was placed when it has a body, so the point
        // queries below hold in both cases.
        s.Physics.Gravity = Vector2.Zero;
        var e = s.CreateEntity("shrinking");
        e.Position = new Vector2(2, 1);
        if (onBody) e.AddComponent(new RigidBody());
        var c = e.AddComponent(new Collider { Shape = ShapeDef.Circle(1f) });
        int bodies = s.Physics.BodyCount;

        // Goes down to zero and back through the same sizes, so the shape is checked both before
        // it is suspended and after it returns.
        foreach (float scale in new[] { 0.8f, 0.4f, 0f, 0.4f, 0.8f })
        {
            e.LocalScale = new Vector2(scale, scale);
            h.Step(2);
            if (scale == 0)
            {
                Assert.False(c.IsSimulated, "a zero scale suspends the shape");
                Assert.Null(s.Physics.OverlapPoint(e.Position));
            }
            else
            {
                Assert.True(c.IsSimulated, $"simulated again at scale {scale}");
                // Probes just inside and just outside the expected edge. At scale 0.4 these points
                // are 0.36 and 0.44 from the centre, so a shape left at an earlier size fails one
                // of them.
                Assert.Same(c, s.Physics.OverlapPoint(e.Position + new Vector2(0.9f * scale, 0)));
                Assert.Null(s.Physics.OverlapPoint(e.Position + new Vector2(1.1f * scale, 0)));
            }
            // No stray bodies on the way (a suspended static collider holds none).
            Assert.Equal(scale == 0 && !onBody ? bodies - 1 : bodies, s.Physics.BodyCount);
        }
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(BodyKind.Kinematic)] // a carrier driven at a steady speed
    [InlineData(BodyKind.Dynamic)]   // a carrier pushed and sliding freely
    public void A_child_with_its_own_body_stays_where_its_body_is_while_it_sleeps(BodyKind carrierKind)
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        var floor = s.CreateEntity("floor");
        floor.Position = new Vector2(0, -0.5f);
        floor.AddComponent(new Collider { Shape = ShapeDef.Box(40, 1) });
        var carrier = s.CreateEntity("carrier");
        carrier.Position = new Vector2(-10, 5);
        var carrierBody = carrier.AddComponent(new RigidBody { Kind = carrierKind, UseGravity = false });
        carrier.AddComponent(new Collider { Shape = ShapeDef.Box(0.5f, 0.5f), IsTrigger = true });
        var crate = s.CreateEntity("crate", carrier);
        // Position is in world space, so the crate starts with its underside at 0, exactly on the
        // floor's top, although its parent is far away.
        crate.Position = new Vector2(3, 0.5f); // on the floor, far from its parent
        var crateBody = crate.AddComponent(new RigidBody());
        crate.AddComponent(new Collider { Shape = ShapeDef.Box(1, 1) });
        // The sleep state is read from the engine's own body, found through its tag. Single also
        // fails if there is none or more than one for this crate.
        var rawCrate = s.Physics.RawWorld.BodyList.Single(b => b.Tag == crateBody);

        h.StepSeconds(2f); // the crate settles and falls asleep
        Assert.False(rawCrate.Awake, "the crate sleeps on the floor");
        var rest = crate.Position;

        // At 8 units per second the carrier covers about 8 units in the 60 frames, from -10 to
        // about -2, well past the -4 checked at the end.
        carrierBody.Velocity = new Vector2(8, 0);
        for (int f = 0; f < 60; f++)
        {
            h.Step();
            Assert.False(rawCrate.Awake);
            // The crate is a child of the moving carrier, so a fixed local position would drag its
            // entity along while the sleeping body stayed behind, about 8 units apart by the end.
            Assert.True(Vector2.Distance(crate.Position, crateBody.Position) < 1e-3f, $"frame {f}: crate entity at {crate.Position}, its body at {crateBody.Position}");
        }
        Assert.True(carrier.Position.X > -4f, $"control: the carrier moved, to {carrier.Position}");
        Assert.True(Vector2.Distance(rest, crate.Position) < 1e-3f);
        h.AssertNoErrors();
    }
}
