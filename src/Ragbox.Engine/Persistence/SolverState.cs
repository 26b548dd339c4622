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

    private static readonly FieldInfo? broadTree = FieldOf(typeof(DynamicTreeBroadPhase), "_tree");
    private static readonly FieldInfo? broadProxies = FieldOf(typeof(DynamicTreeBroadPhase), "_proxyCount");
    private static readonly FieldInfo? broadMoves = FieldOf(typeof(DynamicTreeBroadPhase), "_moveCount");
    private static readonly FieldInfo? broadPairs = FieldOf(typeof(DynamicTreeBroadPhase), "_pairCount");

    /// <summary>
    /// Gives an emptied broad phase a fresh tree, so bodies built again get their proxy numbers in
    /// the order of a new world. The tree hands out freed numbers last-freed first, so a world
    /// taken down and built again would number its proxies backwards, every touching pair would
    /// list its two fixtures the other way round, and the solver would go through the contacts in
    /// another order than the original room: a small difference in the first step that grows.
    /// Does nothing while any proxy is still in the tree.
    /// </summary>
    public static void FreshBroadPhase(World world)
    {
        if (world.ContactManager.BroadPhase is not DynamicTreeBroadPhase bp || broadTree == null || broadProxies == null) return;
        if (broadProxies.GetValue(bp) is not int count || count != 0) return;
        if (broadTree.GetValue(bp) is not { } tree) return;
        if (Activator.CreateInstance(tree.GetType(), nonPublic: true) is not { } fresh) return;
        broadTree.SetValue(bp, fresh);
        broadMoves?.SetValue(bp, 0);
        broadPairs?.SetValue(bp, 0);
    }

    // Private fields may sit on a base class, where GetField on the derived type does not look.
    private static FieldInfo? FieldOf(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (t.GetField(name, Private | BindingFlags.DeclaredOnly) is { } f) return f;
        return null;
    }

    // One over the last step's length: the solver scales the impulses it starts a step from by how
    // the step compares with the last one, and a world that never stepped starts them from zero.
    private static readonly FieldInfo? lastStepRate = FieldOf(typeof(World), "_invDt0");

    public static float LastStepRate(World w) => lastStepRate?.GetValue(w) is float f ? f : 0;

    public static void SetLastStepRate(World w, float rate)
    {
        if (float.IsFinite(rate) && rate >= 0) lastStepRate?.SetValue(w, rate);
    }

    private static readonly FieldInfo? bodyForce = FieldOf(typeof(Body), "_force");
    private static readonly FieldInfo? bodyTorque = FieldOf(typeof(Body), "_torque");

    /// <summary>Force and torque given to a body for its next step, not yet applied.</summary>
    public static (System.Numerics.Vector2 force, float torque) PendingForce(Body b) =>
        (bodyForce?.GetValue(b) is nkast.Aether.Physics2D.Common.Vector2 f ? new System.Numerics.Vector2(f.X, f.Y) : default,
         bodyTorque?.GetValue(b) is float t ? t : 0);

    public static float SleepTime(Body b) => sleepTime?.GetValue(b) is float f ? f : 0;
    public static void SetSleepTime(Body b, float t) => sleepTime?.SetValue(b, t);

    // Whether a limit held in the last step: the solver keeps a limit's impulse only while the
    // limit stays in the same state, so a loaded joint at its limit must know it already was.
    private static readonly FieldInfo? hingeLimitState = FieldOf(typeof(RevoluteJoint), "_limitState");
    private static readonly FieldInfo? ropeLimitState = FieldOf(typeof(RopeJoint), "_state");

    /// <summary>A joint's impulses as they stand, copied for a snapshot.</summary>
    public static FrozenImpulses? JointImpulses(Joint? j)
    {
        switch (j)
        {
            case RevoluteJoint r when hingeImpulse != null && hingeMotorImpulse != null:
            {
                int? limit = hingeLimitState?.GetValue(r) is { } state ? Convert.ToInt32(state, System.Globalization.CultureInfo.InvariantCulture) : null;
                return new FrozenImpulses(true, hingeImpulse.GetValue(r)!, (float)hingeMotorImpulse.GetValue(r)!, limit);
            }
            case RopeJoint r when ropeImpulse != null:
            {
                int? limit = ropeLimitState?.GetValue(r) is { } state ? Convert.ToInt32(state, System.Globalization.CultureInfo.InvariantCulture) : null;
                return new FrozenImpulses(false, (float)ropeImpulse.GetValue(r)!, 0, limit);
            }
            default:
                return null;
        }
    }

    private static void SetLimitState(FieldInfo? field, Joint j, JsonNode? value)
    {
        if (field == null || value is not JsonValue v || !v.TryGetValue(out int state)) return;
        if (field.FieldType.IsEnum && Enum.IsDefined(field.FieldType, state)) field.SetValue(j, Enum.ToObject(field.FieldType, state));
    }

    public static void SetJointImpulses(Joint? j, JsonObject o, LoadCodec codec)
    {
        switch (j)
        {
            case RevoluteJoint r when hingeImpulse != null && hingeMotorImpulse != null:
                if (codec.TryRead(o["impulse"], hingeImpulse.FieldType, out var v)) hingeImpulse.SetValue(r, v);
                hingeMotorImpulse.SetValue(r, ValueCodec.ReadFloat(o["motor"]));
                SetLimitState(hingeLimitState, r, o["limit"]);
                break;
            case RopeJoint r when ropeImpulse != null:
                ropeImpulse.SetValue(r, ValueCodec.ReadFloat(o["impulse"]));
                SetLimitState(ropeLimitState, r, o["limit"]);
                break;
        }
    }

    /// <summary>Touching contacts between colliders: the pair, and the manifold with its impulses, copied for a snapshot.</summary>
    public static FrozenContact[] Contacts(World world)
    {
        var list = new List<FrozenContact>();
        var head = world.ContactList;
        for (var c = head.Next; c != null && c != head; c = c.Next)
        {
            if (!c.IsTouching || c.FixtureA?.Tag is not Collider a || c.FixtureB?.Tag is not Collider b) continue;
            list.Add(new FrozenContact { A = a.id, B = b.id, ChildA = c.ChildIndexA, ChildB = c.ChildIndexB, Manifold = c.Manifold });
        }
        return list.ToArray();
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
            // Turned round as saved, the solver sees the pair exactly as the original did; two
            // shapes of different kinds always come in one order, so only the manifold's sides remain.
            if (swapped && !ContactOrder.TurnRound(c)) Swap(ref mf);
            c.Manifold = mf;
            touching.SetValue(c, true);
        }
    }
}
