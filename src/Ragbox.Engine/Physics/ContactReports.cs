using System.Runtime.InteropServices;
using Ragbox.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ragbox.Engine.Physics;

/// <summary>
/// Contact and overlap reports.
///
/// When: after every physics step, the touching pairs in Aether's contact list whose colliders
/// have a listener are gathered into a buffer, then delivered from it in order of the two
/// colliders' numbers (not the list's, which follows the world's history), so a handler may remove
/// or create anything. A pair "begins" on the first step it touches (or touches again after a
/// step apart) and "continues" on every later step it stays touching.
///
/// Velocities: <see cref="ContactInfo.RelativeVelocity"/> is our velocity minus the other's at
/// the contact point as it was before the step's solver acted on the contact. It is taken while
/// Aether prepares the contact for solving (its pre-solve callback, once per step, before any
/// impulse), so a begin report carries the closing speed of the hit: a box dropping onto the
/// floor at 12 units/s reports 12, not the zero left after the solver stopped it. Continue
/// reports carry the same "before this step's solve" velocity. Triggers are never solved; their
/// velocity is read after the step. <see cref="ContactInfo.NormalImpulse"/> is the impulse the
/// solver applied along the normal in that step (newton-seconds, summed over the manifold points).
/// A body's own velocity before the step is <see cref="RigidBody.VelocityBeforeStep"/>.
///
/// Who: the components of the collider's own entity and, if different, of its body's entity.
/// A pair nobody hears is not tracked at all: a component marked
/// <see cref="StaticContactsOnlyAttribute"/> hears only colliders that stay put, and a pair still
/// touching is reported again only when a component there hears continues. Every step touches
/// Aether's whole contact list, so these checks come before any lookup or manifold.
/// </summary>
internal sealed class ContactReports(Scene scene)
{
    // Per touching pair: the last step it was reported in, and its velocity before the solver.
    private struct Touch
    {
        public long ReportedStep;
        public long SampledStep;
        public bool SampledAtPoint;
        public Vector2 RelativeVelocity;
        public long ImpulseStep;
        public float NormalImpulse;
    }

    private const long Never = long.MinValue / 2;

    /// <summary>Whether anyone hears contacts of this solid pair, and whether anyone hears them continue.</summary>
    private static bool Heard(Collider a, Collider b, out bool continues)
    {
        var ha = a.ListenerHooks;
        var hb = b.ListenerHooks;
        bool byA = (ha & HookMask.Contact) != 0 && ((ha & HookMask.ContactWithMoving) != 0 || b.IsFixed);
        bool byB = (hb & HookMask.Contact) != 0 && ((hb & HookMask.ContactWithMoving) != 0 || a.IsFixed);
        continues = (byA && (ha & HookMask.ContactContinue) != 0) || (byB && (hb & HookMask.ContactContinue) != 0);
        return byA || byB;
    }

    private static readonly Comparison<PendingReport> ByPair = static (x, y) =>
        x.A.id != y.A.id ? x.A.id.CompareTo(y.A.id) : x.B.id.CompareTo(y.B.id);

    private readonly Dictionary<ulong, Touch> touches = new();
    private readonly List<PendingReport> reports = new();
    private long steppingIndex = Never;

    private readonly struct PendingReport(Collider a, Collider b, bool begin, bool trigger, Vector2 point, int pointCount, Vector2 normal, Vector2 relVel, float impulse)
    {
        public readonly Collider A = a, B = b;
        public readonly bool Begin = begin, Trigger = trigger;
        public readonly Vector2 Point = point, Normal = normal, RelativeVelocity = relVel;
        public readonly int PointCount = pointCount;
        public readonly float NormalImpulse = impulse;
    }

    /// <summary>Pairs reported as touching in step <paramref name="stepIndex"/>, for saving a room.</summary>
    internal List<ulong> TouchingAt(long stepIndex)
    {
        var list = new List<ulong>();
        foreach (var kv in touches)
            if (kv.Value.ReportedStep == stepIndex) list.Add(kv.Key);
        list.Sort();
        return list;
    }

    /// <summary>A loaded room: these pairs touched in the last step, so they continue rather than begin.</summary>
    internal void RestoreTouching(IEnumerable<ulong> pairs, long stepIndex)
    {
        touches.Clear();
        foreach (var key in pairs)
            touches[key] = new Touch { ReportedStep = stepIndex, SampledStep = Never, ImpulseStep = Never };
    }

    /// <summary>Step number <paramref name="stepIndex"/> is about to run: pre-solve samples belong to it.</summary>
    public void BeginStep(long stepIndex) => steppingIndex = stepIndex;

    /// <summary>
    /// Aether's pre-solve callback: the contact's manifold is fresh and no impulse of this step
    /// has been applied. Only the first sample of a step counts (the time-of-impact pass calls
    /// again after the solver).
    /// </summary>
    public void PreSolve(Contact c, ref Manifold oldManifold)
    {
        var fa = c.FixtureA;
        var fb = c.FixtureB;
        if (fa?.Tag is not Collider a || fb?.Tag is not Collider b) return;
        if (!Heard(a, b, out bool continues)) return;
        ref var t = ref CollectionsMarshal.GetValueRefOrAddDefault(touches, CollisionFilter.PairKey(a.id, b.id), out bool known);
        if (!known) { t.ReportedStep = Never; t.ImpulseStep = Never; }
        // Still touching from the last step, and nobody hears continues: this step makes no report.
        if (!continues && known && t.ReportedStep == steppingIndex - 1) return;
        bool hasPoints = c.Manifold.PointCount > 0;
        // A sample taken while the shapes were still apart gives way to one at the real contact
        // point when the time-of-impact pass brings them together.
        if (known && t.SampledStep == steppingIndex && (t.SampledAtPoint || !hasPoints)) return;
        t.SampledStep = steppingIndex;
        t.SampledAtPoint = hasPoints;
        c.GetWorldManifold(out _, out var pts);
        var point = hasPoints ? pts[0] : (fa.Body.Position + fb.Body.Position) * 0.5f;
        t.RelativeVelocity = PointVelocity(fa.Body, point) - PointVelocity(fb.Body, point);
    }

    /// <summary>
    /// Aether's post-solve callback, once after the regular solve and again after each
    /// time-of-impact pass that touched the contact: the impulses of the step add up.
    /// </summary>
    public void PostSolve(Contact c, ContactVelocityConstraint impulse)
    {
        if (c.FixtureA?.Tag is not Collider a || c.FixtureB?.Tag is not Collider b) return;
        if (!Heard(a, b, out bool continues)) return;
        ref var t = ref CollectionsMarshal.GetValueRefOrAddDefault(touches, CollisionFilter.PairKey(a.id, b.id), out bool known);
        if (!known) { t.ReportedStep = Never; t.SampledStep = Never; }
        if (!continues && known && t.ReportedStep == steppingIndex - 1) return;
        if (t.ImpulseStep != steppingIndex)
        {
            t.ImpulseStep = steppingIndex;
            t.NormalImpulse = 0;
        }
        for (int i = 0; i < impulse.pointCount; i++) t.NormalImpulse += impulse.points[i].normalImpulse;
    }

    private static Vector2 PointVelocity(Body body, AVector2 point) => body.GetLinearVelocityFromWorldPoint(ref point).ToN();

    /// <summary>Collects the touching pairs of step number <paramref name="stepIndex"/>.</summary>
    public void Gather(World world, long stepIndex)
    {
        reports.Clear();
        var head = world.ContactList;
        for (var c = head.Next; c != null && c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa?.Tag is not Collider a || fb?.Tag is not Collider b) continue;
            bool trigger = fa.IsSensor || fb.IsSensor;
            bool continues = true;
            if (trigger ? !a.WantsEvents(HookMask.Overlap) && !b.WantsEvents(HookMask.Overlap) : !Heard(a, b, out continues)) continue;

            ref var t = ref CollectionsMarshal.GetValueRefOrAddDefault(touches, CollisionFilter.PairKey(a.id, b.id), out bool known);
            if (!known) { t.ReportedStep = Never; t.SampledStep = Never; t.ImpulseStep = Never; }
            bool begin = t.ReportedStep != stepIndex - 1;
            t.ReportedStep = stepIndex;
            if (!begin && !continues) continue;

            Vector2 point, normal;
            int count = 0;
            if (!trigger)
            {
                c.GetWorldManifold(out var n, out var pts);
                count = c.Manifold.PointCount;
                normal = n.ToN();
                point = count > 0 ? pts[0].ToN() : (fa.Body.Position.ToN() + fb.Body.Position.ToN()) / 2;
            }
            else
            {
                point = (fa.Body.Position.ToN() + fb.Body.Position.ToN()) / 2;
                normal = Vector2.Zero;
            }
            Vector2 relative;
            float impulse = 0;
            if (!trigger && t.SampledStep == stepIndex) relative = t.RelativeVelocity;
            else relative = PointVelocity(fa.Body, point.ToA()) - PointVelocity(fb.Body, point.ToA());
            if (!trigger && t.ImpulseStep == stepIndex) impulse = t.NormalImpulse;
            reports.Add(new PendingReport(a, b, begin, trigger, point, count, normal, relative, impulse));
        }
        // Handed out by the two colliders' numbers, not in the physics engine's list order, which
        // follows the world's history: a loaded room hears of the same touches in the same order.
        if (reports.Count > 1) CollectionsMarshal.AsSpan(reports).Sort(ByPair);
        if (touches.Count > 4096 && stepIndex % 256 == 0) PruneTouches(stepIndex);
    }

    private void PruneTouches(long stepIndex)
    {
        foreach (var kv in touches)
            if (kv.Value.ReportedStep < stepIndex - 1 && kv.Value.SampledStep < stepIndex - 1 && kv.Value.ImpulseStep < stepIndex - 1) touches.Remove(kv.Key);
    }

    public void Deliver()
    {
        for (int i = 0; i < reports.Count; i++)
        {
            var r = reports[i];
            var infoA = new ContactInfo { Collider = r.A, Other = r.B, Point = r.Point, PointCount = r.PointCount, Normal = r.Normal, RelativeVelocity = r.RelativeVelocity, NormalImpulse = r.NormalImpulse };
            var infoB = new ContactInfo { Collider = r.B, Other = r.A, Point = r.Point, PointCount = r.PointCount, Normal = -r.Normal, RelativeVelocity = -r.RelativeVelocity, NormalImpulse = r.NormalImpulse };
            Deliver(r.A, infoA, r.Trigger, r.Begin);
            Deliver(r.B, infoB, r.Trigger, r.Begin);
        }
        reports.Clear();
    }

    private void Deliver(Collider own, in ContactInfo info, bool trigger, bool begin)
    {
        if (!own.IsAlive || !info.Other.IsAlive) return;
        var e = own.Entity;
        DeliverTo(e, info, trigger, begin);
        var bodyEntity = own.AttachedBody?.Entity;
        if (bodyEntity != null && bodyEntity != e) DeliverTo(bodyEntity, info, trigger, begin);
    }

    private void DeliverTo(Entity e, in ContactInfo info, bool trigger, bool begin)
    {
        if ((e.hooks & (trigger ? HookMask.Overlap : HookMask.Contact)) == 0 || !e.alive) return;
        if (!trigger && (e.hooks & HookMask.ContactWithMoving) == 0 && !info.Other.IsFixed) return;
        // Walked from a copy: a handler may add or remove components of this entity (a one-shot
        // hit rule removes itself) without the next component missing the report.
        var comps = scene.ComponentScratch.Rent();
        e.CopyComponentsTo(comps);
        try { DeliverTo(e, comps, info, trigger, begin); }
        finally { scene.ComponentScratch.Return(comps); }
    }

    private void DeliverTo(Entity e, List<Component> comps, in ContactInfo info, bool trigger, bool begin)
    {
        // Components that hear only what stays put skip a moving other (another one here heard it).
        bool skipStaticOnly = !trigger && (e.hooks & HookMask.ContactStaticOnly) != 0 && !info.Other.IsFixed;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.entity != e || !c.IsActiveAndEnabled) continue;
            if (skipStaticOnly && (HookMaskOf.Get(c.GetType()) & HookMask.ContactStaticOnly) != 0) continue;
            try
            {
                if (trigger) { if (begin) c.OnOverlapBegin(info); else c.OnOverlapContinue(info); }
                else { if (begin) c.OnContactBegin(info); else c.OnContactContinue(info); }
            }
            catch (Exception ex)
            {
                scene.ReportError(c, trigger ? (begin ? "OnOverlapBegin" : "OnOverlapContinue") : (begin ? "OnContactBegin" : "OnContactContinue"), ex);
            }
        }
    }
}
