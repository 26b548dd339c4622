using Ragbox.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Ragbox.Engine.Physics;

/// <summary>
/// Contact and overlap reports.
///
/// When: after every physics step, the touching pairs in Aether's contact list whose colliders
/// have a listener are gathered into a buffer, then delivered from it, so a handler may remove
/// or create anything. A pair "begins" on the first step it touches (or touches again after a
/// step apart) and "continues" on every later step it stays touching.
///
/// Velocities: <see cref="ContactInfo.RelativeVelocity"/> is our velocity minus the other's at
/// the contact point, read from the bodies after the step.
///
/// Who: the components of the collider's own entity and, if different, of its body's entity.
/// </summary>
internal sealed class ContactReports(Scene scene)
{
    private readonly Dictionary<ulong, long> touchedAt = new();
    private readonly List<PendingReport> reports = new();

    private readonly struct PendingReport(Collider a, Collider b, bool begin, bool trigger, Vector2 point, int pointCount, Vector2 normal, Vector2 relVel)
    {
        public readonly Collider A = a, B = b;
        public readonly bool Begin = begin, Trigger = trigger;
        public readonly Vector2 Point = point, Normal = normal, RelativeVelocity = relVel;
        public readonly int PointCount = pointCount;
    }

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
            var need = trigger ? HookMask.Overlap : HookMask.Contact;
            if (!a.WantsEvents(need) && !b.WantsEvents(need)) continue;

            ulong key = CollisionFilter.PairKey(a.id, b.id);
            bool begin = !touchedAt.TryGetValue(key, out long last) || last != stepIndex - 1;
            touchedAt[key] = stepIndex;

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
            var pa = point.ToA();
            var va = fa.Body.GetLinearVelocityFromWorldPoint(ref pa).ToN();
            var vb = fb.Body.GetLinearVelocityFromWorldPoint(ref pa).ToN();
            reports.Add(new PendingReport(a, b, begin, trigger, point, count, normal, va - vb));
        }
        if (touchedAt.Count > 4096 && stepIndex % 256 == 0) PruneTouches(stepIndex);
    }

    private void PruneTouches(long stepIndex)
    {
        foreach (var kv in touchedAt)
            if (kv.Value < stepIndex - 1) touchedAt.Remove(kv.Key);
    }

    public void Deliver()
    {
        for (int i = 0; i < reports.Count; i++)
        {
            var r = reports[i];
            var infoA = new ContactInfo { Collider = r.A, Other = r.B, Point = r.Point, PointCount = r.PointCount, Normal = r.Normal, RelativeVelocity = r.RelativeVelocity };
            var infoB = new ContactInfo { Collider = r.B, Other = r.A, Point = r.Point, PointCount = r.PointCount, Normal = -r.Normal, RelativeVelocity = -r.RelativeVelocity };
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
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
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
