using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Engine;

/// <summary>
/// The same bodies in the same poses step alike, whatever the world went through before they were
/// made: what a room loaded from a file needs, as its world is built anew.
/// </summary>
public sealed class ContactOrderTests
{
    // A heap of boxes and balls pulled hard into one point above the floor, as a magnet pulls a
    // figure: every body presses on several others, and their pushes sum in the solver's order.
    private static List<Entity> Heap(Scene s, List<string> heard)
    {
        var floor = s.CreateEntity("floor");
        floor.Position = new Vector2(0, -3);
        floor.AddComponent(new Collider { Shape = ShapeDef.Box(20, 1) });
        var magnet = s.CreateEntity("magnet");
        magnet.Position = new Vector2(0, 0);
        magnet.AddComponent(new Puller { Force = 60f, Radius = 6f });
        var bodies = new List<Entity>();
        for (int i = 0; i < 14; i++)
        {
            var e = s.CreateEntity("part" + i);
            e.Position = new Vector2(-2.4f + (i % 5) * 1.2f, -1.5f + (i / 5) * 1.3f);
            e.Rotation = i * 17f;
            e.AddComponent(new RigidBody());
            e.AddComponent(new Collider { Shape = i % 2 == 0 ? ShapeDef.Box(0.8f, 0.5f) : ShapeDef.Circle(0.35f) });
            e.AddComponent(new BeginLog { Heard = heard });
            bodies.Add(e);
        }
        return bodies;
    }

    /// <summary>
    /// Bodies made and removed before the heap, first made first gone: the physics engine hands
    /// their numbers out again last-freed first, so the heap's bodies are numbered backwards.
    /// </summary>
    private static void ComeAndGo(SceneHarness h, int count)
    {
        var made = new List<Entity>();
        for (int i = 0; i < count; i++)
        {
            var e = h.Scene.CreateEntity("gone" + i);
            e.Position = new Vector2(30 + i * 2, 10);
            e.AddComponent(new RigidBody());
            e.AddComponent(new Collider { Shape = i % 2 == 0 ? ShapeDef.Circle(0.4f) : ShapeDef.Box(0.5f, 0.5f) });
            made.Add(e);
        }
        foreach (var e in made) h.Scene.Remove(e);
    }

    [Theory]
    [InlineData(5)]  // fewer than the heap: some of its bodies numbered backwards
    [InlineData(14)] // as many: all of them
    [InlineData(30)] // more
    public void A_heap_pulled_into_a_point_moves_and_reports_its_touches_alike_after_other_bodies_came_and_went(int gone)
    {
        var fresh = SceneHarness.Empty();
        var used = SceneHarness.Empty();
        ComeAndGo(used, gone);
        fresh.Step();
        used.Step();
        var (heardA, heardB) = (new List<string>(), new List<string>());
        var a = Heap(fresh.Scene, heardA);
        var b = Heap(used.Scene, heardB);

        for (int frame = 1; frame <= 240; frame++)
        {
            fresh.Step();
            used.Step();
            for (int i = 0; i < a.Count; i++)
            {
                // Exactly alike: a first difference, however small, only grows in a heap like this.
                Assert.True(a[i].Position == b[i].Position && a[i].Rotation == b[i].Rotation,
                    $"{a[i].Name} parts from its twin on frame {frame}: {a[i].Position} vs {b[i].Position}");
            }
        }
        // Rules hear of the touches in the same order too (a rule that acts on the first one).
        Assert.NotEmpty(heardA);
        Assert.Equal(heardA, heardB);
        // The heap did gather at the magnet, pressing together.
        Assert.All(a, e => Assert.True(e.Position.Length() < 2.5f, $"{e.Name} at {e.Position}"));
        fresh.AssertNoErrors();
        used.AssertNoErrors();
    }
}
