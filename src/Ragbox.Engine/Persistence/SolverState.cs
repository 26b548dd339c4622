using System.Reflection;
using System.Text.Json.Nodes;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Ragbox.Engine.Physics;

namespace Ragbox.Engine.Persistence;

/// <summary>
/// What the physics solver carries from one step to the next and the public API does not show:
/// the impulses joints and contacts start their next solve from, and how long a body has been at
/// rest. Without them a loaded room's first steps would solve from zero and drift from the
/// original (a standing figure sags a little). Read through reflection from the pinned physics
/// package; if a field is missing (another package version) that part is simply not kept.
/// </summary>
internal static class SolverState
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    private static readonly FieldInfo? sleepTime = typeof(Body).GetField("_sleepTime", Private);
    private static readonly FieldInfo? hingeImpulse = typeof(RevoluteJoint).GetField("_impulse", Private);
    private static readonly FieldInfo? hingeMotorImpulse = typeof(RevoluteJoint).GetField("_motorImpulse", Private);
    private static readonly FieldInfo? ropeImpulse = typeof(RopeJoint).GetField("_impulse", Private);
    private static readonly FieldInfo? touching = typeof(Contact).GetField("<IsTouching>k__BackingField", Private);
    private static readonly MethodInfo? findNewContacts = typeof(ContactManager).GetMethod("FindNewContacts", Private | BindingFlags.Public);

    public static float SleepTime(Body b) => sleepTime?.GetValue(b) is float f ? f : 0;
    public static void SetSleepTime(Body b, float t) => sleepTime?.SetValue(b, t);

    public static JsonNode? JointImpulses(Joint? j, SaveCodec codec) => j switch
    {
        RevoluteJoint r when hingeImpulse != null && hingeMotorImpulse != null =>
            new JsonObject { ["impulse"] = (JsonNode?)codec.Write(hingeImpulse.GetValue(r), hingeImpulse.FieldType, "hinge"), ["motor"] = ValueCodec.Number((float)hingeMotorImpulse.GetValue(r)!) },
        RopeJoint r when ropeImpulse != null => new JsonObject { ["impulse"] = ValueCodec.Number((float)ropeImpulse.GetValue(r)!) },
        _ => null,
    };

    public static void SetJointImpulses(Joint? j, JsonObject o, LoadCodec codec)
    {
        switch (j)
        {
            case RevoluteJoint r when hingeImpulse != null && hingeMotorImpulse != null:
                if (codec.TryRead(o["impulse"], hingeImpulse.FieldType, out var v)) hingeImpulse.SetValue(r, v);
                hingeMotorImpulse.SetValue(r, ValueCodec.ReadFloat(o["motor"]));
                break;
            case RopeJoint r when ropeImpulse != null:
                ropeImpulse.SetValue(r, ValueCodec.ReadFloat(o["impulse"]));
                break;
        }
    }

    /// <summary>Touching contacts between colliders: the pair, and the manifold with its impulses.</summary>
    public static JsonArray Contacts(World world, SaveCodec codec)
    {
        var list = new JsonArray();
        var head = world.ContactList;
        for (var c = head.Next; c != null && c != head; c = c.Next)
        {
            if (!c.IsTouching || c.FixtureA?.Tag is not Collider a || c.FixtureB?.Tag is not Collider b) continue;
            list.Add(new JsonObject
            {
                ["a"] = a.id, ["b"] = b.id, ["ia"] = c.ChildIndexA, ["ib"] = c.ChildIndexB,
                ["manifold"] = (JsonNode?)codec.Write(c.Manifold, typeof(Manifold), "contact"),
            });
        }
        return list;
    }

    // Only the points' features and impulses matter: the next step computes the manifold anew and
    // starts each point that keeps its feature from the saved impulse.
    private static void Swap(ref Manifold m)
    {
        for (int i = 0; i < m.PointCount; i++)
        {
            var p = m.Points[i];
            var f = p.Id.Features;
            (f.IndexA, f.IndexB) = (f.IndexB, f.IndexA);
            (f.TypeA, f.TypeB) = (f.TypeB, f.TypeA);
            p.Id.Features = f;
            p.TangentImpulse = -p.TangentImpulse;
            m.Points[i] = p;
        }
    }

    /// <summary>Makes the contacts of the rebuilt world now, and gives them their saved manifolds.</summary>
    public static void RestoreContacts(World world, JsonArray saved, LoadCodec codec)
    {
        if (findNewContacts == null || touching == null || saved.Count == 0) return;
        findNewContacts.Invoke(world.ContactManager, null);
        var byPair = new Dictionary<(int, int, int, int), JsonNode?>();
        foreach (var n in saved)
            byPair[(n!["a"]!.GetValue<int>(), n["b"]!.GetValue<int>(), n["ia"]!.GetValue<int>(), n["ib"]!.GetValue<int>())] = n["manifold"];
        var head = world.ContactList;
        for (var c = head.Next; c != null && c != head; c = c.Next)
        {
            if (c.FixtureA?.Tag is not Collider a || c.FixtureB?.Tag is not Collider b) continue;
            bool swapped = false;
            if (!byPair.TryGetValue((a.id, b.id, c.ChildIndexA, c.ChildIndexB), out var m))
            {
                // The rebuilt broad phase may pair the two the other way round.
                if (!byPair.TryGetValue((b.id, a.id, c.ChildIndexB, c.ChildIndexA), out m)) continue;
                swapped = true;
            }
            if (!codec.TryRead(m, typeof(Manifold), out var manifold) || manifold is not Manifold mf) continue;
            if (swapped) Swap(ref mf);
            c.Manifold = mf;
            touching.SetValue(c, true);
        }
    }
}
