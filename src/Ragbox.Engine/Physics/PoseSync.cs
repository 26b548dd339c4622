using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Physics;

/// <summary>
/// Keeps entities and bodies in the same place. Game code that sets an entity's pose teleports
/// its body (and the static bodies of its colliders, and those of its active children); after a
/// step the poses of the moving bodies are written back to their entities. Kinematic moves
/// asked for during a frame are applied around the next step.
///
/// Poses are stored relative to the parent, so bodies are written back parents first, and a
/// body under another body's entity is written back even while it sleeps: otherwise it would
/// ride along with its moving parent while its body lies still.
/// </summary>
internal sealed class PoseSync
{
    private readonly List<RigidBody> moving = new();
    private readonly List<RigidBody> moveRequests = new();
    private bool orderDirty;

    public void Track(RigidBody rb)
    {
        if (rb.Kind == BodyKind.Static || moving.Contains(rb)) return;
        moving.Add(rb);
        orderDirty = true;
    }

    public void Untrack(RigidBody rb)
    {
        if (moving.Remove(rb)) orderDirty = true;
    }

    /// <summary>An entity changed parent: the write-back order is worked out again.</summary>
    public void OnReparented() => orderDirty = true;

    private static readonly Comparison<RigidBody> ByDepth = static (x, y) => x.depth.CompareTo(y.depth);

    private void Reorder()
    {
        orderDirty = false;
        for (int i = 0; i < moving.Count; i++)
        {
            var rb = moving[i];
            int depth = 0;
            bool nested = false;
            for (var p = rb.Entity.Parent; p != null; p = p.Parent)
            {
                depth++;
                nested |= p.Body != null;
            }
            rb.depth = depth;
            rb.underBody = nested;
        }
        // A stable order: same-depth bodies keep their tracking order, so runs repeat exactly.
        for (int i = 1; i < moving.Count; i++)
        {
            var rb = moving[i];
            int j = i - 1;
            while (j >= 0 && ByDepth(moving[j], rb) > 0)
            {
                moving[j + 1] = moving[j];
                j--;
            }
            moving[j + 1] = rb;
        }
    }

    public void RequestMove(RigidBody rb) => moveRequests.Add(rb);

    /// <summary>Moves the bodies under an entity to where the entity now is.</summary>
    public static void Teleport(Entity e)
    {
        if (e.Body?.body is { } b)
        {
            b.SetTransform(e.Position.ToA(), e.Rotation * AetherConvert.Deg2Rad);
            // A sleeping body put somewhere else must not hang there asleep.
            if (b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) b.Awake = true;
        }
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) c.SyncStatic();
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].activeInHierarchy) Teleport(kids[i]);
    }

    public void BeforeStep(float dt)
    {
        for (int i = 0; i < moveRequests.Count; i++) moveRequests[i].BeforeStep(dt);
    }

    public void AfterStep()
    {
        for (int i = 0; i < moveRequests.Count; i++) moveRequests[i].AfterStep();
        moveRequests.Clear();
    }

    /// <summary>The dynamic and kinematic bodies, in write-back order.</summary>
    public List<RigidBody> Moving => moving;

    /// <summary>
    /// Before a step, in one pass over the moving bodies: each one's velocity as the step begins
    /// (for rules that judge a hit by it), the pose it is drawn from (see <see cref="PoseBlend"/>),
    /// the speed of the fastest awake one, in units per second, and (<paramref name="reach"/>,
    /// <paramref name="turn"/>) the most any awake body may move and turn in a step of
    /// <paramref name="dt"/> with the forces it was given for it, in units and radians.
    ///
    /// A body that lay asleep through the last step, on no other body, has its poses before and
    /// after already at its entity's pose, and that holds while it sleeps (whatever moves it wakes
    /// it), so its entity is not read again: a resting room costs a look at each body only.
    /// </summary>
    public float BeginStep(float dt, out float reach, out float turn)
    {
        if (orderDirty) Reorder();
        float most = 0;
        reach = 0;
        turn = 0;
        for (int i = 0; i < moving.Count; i++)
        {
            var rb = moving[i];
            var b = rb.body;
            if (b == null)
            {
                rb.velocityBeforeStep = default;
                PoseBlend.From(rb);
                continue;
            }
            var v = b.LinearVelocity;
            rb.velocityBeforeStep = v.ToN();
            if (b.Awake)
            {
                float speed = v.LengthSquared();
                if (speed > most) most = speed;
                float travel = (MathF.Sqrt(speed) + Force(b).Length() * InvMass(b) * dt) * dt;
                if (travel > reach) reach = travel;
                float spin = (MathF.Abs(b.AngularVelocity) + MathF.Abs(Torque(b)) * InvInertia(b) * dt) * dt;
                if (spin > turn) turn = spin;
            }
            else if (rb.resting && !rb.underBody) continue;
            rb.resting = false;
            PoseBlend.From(rb);
        }
        return MathF.Sqrt(most);
    }

    // The forces Aether holds for the coming step, and how much they move the body; internal there,
    // the package version is pinned.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_force")]
    private static extern ref nkast.Aether.Physics2D.Common.Vector2 Force(Body b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_torque")]
    private static extern ref float Torque(Body b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invMass")]
    private static extern ref float InvMass(Body b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invI")]
    private static extern ref float InvInertia(Body b);

    /// <summary>
    /// After a step: writes the poses of awake moving bodies (and of every body under another) back
    /// to their entities, parents first, and takes each pose as the end of the stretch it is drawn along.
    /// </summary>
    public void EndStep()
    {
        if (orderDirty) Reorder();
        for (int i = 0; i < moving.Count; i++)
        {
            var rb = moving[i];
            var b = rb.body;
            if (b == null)
            {
                PoseBlend.To(rb);
                continue;
            }
            if (!(b.Awake || rb.underBody))
            {
                // Asleep after the step: its entity was not moved, so it is drawn where it lies.
                if (!rb.resting)
                {
                    PoseBlend.To(rb);
                    rb.resting = true;
                }
                continue;
            }
            rb.Entity.SetWorldPoseRaw(b.Position.ToN(), b.Rotation * AetherConvert.Rad2Deg);
            PoseBlend.To(rb);
        }
    }
}
