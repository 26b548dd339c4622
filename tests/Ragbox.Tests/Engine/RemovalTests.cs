using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Engine;

/// <summary>Removal and hook delivery stay whole when the hooks they call change the entity's components.</summary>
public class RemovalTests
{
    /// <summary>On disable, adds a component to its entity or removes another one of it.</summary>
    private sealed class Meddler : Component
    {
        public bool Add;
        public Component? Victim;
        protected override void OnDisable()
        {
            if (Add) Entity.AddComponent(new Recorder());
            else if (Victim != null) Entity.RemoveComponent(Victim);
        }
    }

    [Theory]
    [InlineData(true, 0)]  // a disable hook adds a component
    [InlineData(false, 0)] // a disable hook removes a component before it
    [InlineData(false, 2)] // a disable hook removes a component after it
    public void Removing_an_entity_whose_disable_hook_changes_its_components_tears_everything_down(bool add, int victimIndex)
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        var e = s.CreateEntity("meddled");
        var first = e.AddComponent(new Recorder());
        var meddler = e.AddComponent(new Meddler { Add = add });
        var last = e.AddComponent(new Recorder());
        var recorders = new[] { first, last };
        if (!add) meddler.Victim = victimIndex == 0 ? first : last;
        var child = s.CreateEntity("child", e);
        var childRec = child.AddComponent(new Recorder());
        int before = s.EntityCount;

        var ex = Record.Exception(() => s.Remove(e));

        Assert.Null(ex);
        Assert.False(e.IsAlive);
        Assert.Equal(before - 2, s.EntityCount);
        foreach (var r in recorders)
        {
            // Every component still attached got its disable hook and its remove hook, once each.
            Assert.Equal(1, r.Events.Count(x => x == "disable"));
            Assert.Equal(1, r.Events.Count(x => x == "remove"));
        }
        Assert.Equal(new[] { "create", "enable", "disable", "remove" }, childRec.Events);
        if (add)
        {
            var added = e.Components.OfType<Recorder>().Except(recorders).Single();
            Assert.Contains("remove", added.Events);
        }
        h.Step();
        h.AssertNoErrors();
    }

    /// <summary>Removes itself on its first contact: a one-shot hit rule.</summary>
    private sealed class OneShot : Component
    {
        public int Hits;
        protected override void OnContactBegin(in ContactInfo contact)
        {
            Hits++;
            Entity.RemoveComponent(this);
        }
    }

    [Fact]
    public void A_contact_handler_that_removes_its_own_component_does_not_hide_the_hit_from_the_next_one()
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        var floor = s.CreateEntity("floor");
        floor.Position = new Vector2(0, -0.5f);
        floor.AddComponent(new Collider { Shape = ShapeDef.Box(20, 1) });
        var box = s.CreateEntity("box");
        box.Position = new Vector2(0, 1.5f);
        box.AddComponent(new RigidBody());
        box.AddComponent(new Collider { Shape = ShapeDef.Box(1, 1) });
        var shot = box.AddComponent(new OneShot());
        var rec = box.AddComponent(new Recorder());

        h.StepSeconds(1f);

        Assert.Equal(1, shot.Hits);
        Assert.Null(box.GetComponent<OneShot>());
        Assert.Equal(1, rec.ContactBegins);
        Assert.True(rec.ContactContinues > 20);
        Assert.InRange(box.Position.Y, 0.45f, 0.55f); // it hit and rests on the floor
        h.AssertNoErrors();
    }

    /// <summary>Counts its hooks without allocating.</summary>
    private sealed class Counter : Component
    {
        public int Disables, Removes;
        protected override void OnDisable() => Disables++;
        protected override void OnRemove() => Removes++;
    }

    [Fact]
    public void Removing_entities_allocates_nothing_once_warm()
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        var doomed = new List<Entity>();
        var counters = new List<Counter>();
        for (int i = 0; i < 200; i++)
        {
            var e = s.CreateEntity("doomed" + i);
            counters.Add(e.AddComponent(new Counter()));
            var part = s.CreateEntity("part", e);
            part.AddComponent(new RigidBody());
            part.AddComponent(new Collider());
            counters.Add(part.AddComponent(new Counter()));
            doomed.Add(e);
        }
        // Warm up with as many removals as are measured, so pools here and in the physics library
        // have grown to their size before counting.
        for (int i = 0; i < 100; i++) s.Remove(doomed[i]);
        h.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 100; i < doomed.Count; i++) s.Remove(doomed[i]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 256, $"{allocated} bytes allocated removing 100 entities with a child each");
        Assert.All(doomed, e => Assert.False(e.IsAlive));
        Assert.All(counters, c => Assert.Equal((1, 1), (c.Disables, c.Removes)));
        Assert.Equal(0, s.Physics.BodyCount);
    }
}
