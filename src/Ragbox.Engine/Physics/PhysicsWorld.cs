using System.Runtime.InteropServices;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ragbox.Engine.Physics;

/// <summary>
/// The scene's physics over Aether: bodies, collision filtering, queries, joint breaks and the
/// contact and overlap reports. Reports are gathered after each step and delivered from a
/// buffer, so a component may remove or create anything while it handles one.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Scene scene;
    private readonly World world;
    private readonly uint[] ignoredLayers = new uint[32];
    private readonly HashSet<ulong> ignoredPairs = new();
    private readonly Dictionary<ulong, long> touchedAt = new();
    private readonly List<RigidBody> moving = new();
    private readonly List<RigidBody> moveRequests = new();
    private readonly List<Joint> brokenJoints = new();
    private readonly List<Entity> rescaled = new();
    private readonly List<PendingReport> reports = new();
    private readonly List<Fixture> queryHits = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly QueryReportFixtureDelegate collectHit;
    private readonly Action<Joint, float> onBroke;
    private int nextColliderId;
    private long stepIndex;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = new World(new AVector2(0, -9.81f));
        world.ContactManager.ContactFilter = ShouldCollide;
        collectHit = f => { queryHits.Add(f); return true; };
        onBroke = (j, _) => brokenJoints.Add(j);
    }

    /// <summary>The Aether world, for the benchmark's raw comparison and diagnostics only.</summary>
    public World RawWorld => world;

    public Vector2 Gravity
    {
        get => world.Gravity.ToN();
        set => world.Gravity = value.ToA();
    }

    /// <summary>True while Aether is stepping; nothing may be added or removed then.</summary>
    public bool InStep { get; private set; }

    public int BodyCount => world.BodyList.Count;
    public int JointCount => world.JointList.Count;

    internal int NextColliderId() => ++nextColliderId;

    internal Body CreateBody(RigidBody rb)
    {
        var e = rb.Entity;
        var body = world.CreateBody(e.Position.ToA(), e.Rotation * AetherConvert.Deg2Rad, BodyType.Dynamic);
        body.Tag = rb;
        rb.body = body;
        rb.ApplyDefinition();
        return body;
    }

    internal Body CreateStaticBody(Vector2 position, float rotation)
    {
        var body = world.CreateBody(position.ToA(), rotation * AetherConvert.Deg2Rad, BodyType.Static);
        return body;
    }

    internal void DestroyBody(Body body)
    {
        if (body.World == world) world.Remove(body);
    }

    internal void AddJoint(Joint joint)
    {
        joint.Broke += onBroke;
        world.Add(joint);
    }

    internal void RemoveJoint(Joint joint)
    {
        joint.Broke -= onBroke;
        if (joint.World == world) world.Remove(joint);
    }

    internal void Track(RigidBody rb)
    {
        if (rb.Kind != BodyKind.Static && !moving.Contains(rb)) moving.Add(rb);
    }

    internal void Untrack(RigidBody rb) => moving.Remove(rb);

    internal void RequestMove(RigidBody rb) => moveRequests.Add(rb);

    // ---- filtering -------------------------------------------------------------------------

    /// <summary>Colliders on these two layers never touch, for the rest of the run.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (ignore)
        {
            ignoredLayers[layerA] |= 1u << layerB;
            ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            ignoredLayers[layerA] &= ~(1u << layerB);
            ignoredLayers[layerB] &= ~(1u << layerA);
        }
    }

    public bool IsLayerCollisionIgnored(int layerA, int layerB) => (ignoredLayers[layerA] & (1u << layerB)) != 0;

    /// <summary>These two colliders make neither contacts nor overlaps (a collider with itself is allowed and harmless).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a.id == 0) a.id = NextColliderId();
        if (b.id == 0) b.id = NextColliderId();
        ulong key = PairKey(a.id, b.id);
        if (ignore ? !ignoredPairs.Add(key) : !ignoredPairs.Remove(key)) return;
        // Contacts that already exist are filtered again on the next step.
        if (a.fixture != null) Refilter(a.fixture);
        if (b.fixture != null) Refilter(b.fixture);
    }

    public bool IsCollisionIgnored(Collider a, Collider b) => ignoredPairs.Contains(PairKey(a.id, b.id));

    private static void Refilter(Fixture f)
    {
        short g = f.CollisionGroup;
        f.CollisionGroup = (short)(g == short.MaxValue ? g - 1 : g + 1);
        f.CollisionGroup = g;
    }

    private bool ShouldCollide(Fixture fa, Fixture fb)
    {
        if (fa.Tag is not Collider a || fb.Tag is not Collider b) return true;
        if ((ignoredLayers[a.Entity.Layer] & (1u << b.Entity.Layer)) != 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a.id, b.id));
    }

    private static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    // ---- moving things from outside --------------------------------------------------------

    internal void OnEntityMoved(Entity e) => Teleport(e);

    private static void Teleport(Entity e)
    {
        if (e.Body?.body is { } b) b.SetTransform(e.Position.ToA(), e.Rotation * AetherConvert.Deg2Rad);
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) c.SyncStatic();
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].activeInHierarchy) Teleport(kids[i]);
    }

    internal void OnEntityScaled(Entity e)
    {
        if (!rescaled.Contains(e)) rescaled.Add(e);
    }

    private void ApplyRescales()
    {
        if (rescaled.Count == 0) return;
        foreach (var e in rescaled)
            if (e.alive && e.activeInHierarchy) RebuildColliders(e);
        rescaled.Clear();
    }

    private static void RebuildColliders(Entity e)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) c.Rebuild();
        foreach (var k in e.Children)
            if (k.activeInHierarchy) RebuildColliders(k);
    }

    // ---- the step --------------------------------------------------------------------------

    /// <summary>
    /// Stopwatch ticks spent inside the physics solver so far, for profiles. Measured, never read
    /// by rules, so it costs the simulation nothing in determinism.
    /// </summary>
    public long StepTicks { get; private set; }

    internal void Step(float dt)
    {
        ApplyRescales();
        for (int i = 0; i < moveRequests.Count; i++) moveRequests[i].BeforeStep(dt);

        InStep = true;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try { world.Step(dt); }
        finally
        {
            InStep = false;
            StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        }
        stepIndex++;

        for (int i = 0; i < moveRequests.Count; i++) moveRequests[i].AfterStep();
        moveRequests.Clear();

        SyncTransforms();
        ReportBrokenJoints();
        GatherReports();
        DeliverReports();
    }

    private void SyncTransforms()
    {
        for (int i = 0; i < moving.Count; i++)
        {
            var rb = moving[i];
            var b = rb.body;
            if (b == null || !b.Awake) continue;
            rb.Entity.SetWorldPoseRaw(b.Position.ToN(), b.Rotation * AetherConvert.Rad2Deg);
        }
    }

    private void ReportBrokenJoints()
    {
        if (brokenJoints.Count == 0) return;
        // Copy: handlers may break or remove more joints.
        var broken = brokenJoints.ToArray();
        brokenJoints.Clear();
        foreach (var j in broken)
        {
            if (j.Tag is not JointBase comp || comp.joint != j || !comp.IsAlive) continue;
            var owner = comp.Entity;
            comp.Broke();
            owner.RemoveComponent(comp);
            if (comp is not HingeJoint hinge) continue;
            var comps = owner.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsActiveAndEnabled) continue;
                try { c.OnJointBroke(hinge); }
                catch (Exception ex) { scene.ReportError(c, nameof(Component.OnJointBroke), ex); }
            }
        }
    }

    private readonly struct PendingReport(Collider a, Collider b, bool begin, bool trigger, Vector2 point, int pointCount, Vector2 normal, Vector2 relVel)
    {
        public readonly Collider A = a, B = b;
        public readonly bool Begin = begin, Trigger = trigger;
        public readonly Vector2 Point = point, Normal = normal, RelativeVelocity = relVel;
        public readonly int PointCount = pointCount;
    }

    private void GatherReports()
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

            ulong key = PairKey(a.id, b.id);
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
        if (touchedAt.Count > 4096 && stepIndex % 256 == 0) PruneTouches();
    }

    private void PruneTouches()
    {
        foreach (var kv in touchedAt)
            if (kv.Value < stepIndex - 1) touchedAt.Remove(kv.Key);
    }

    private void DeliverReports()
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

    // ---- queries ---------------------------------------------------------------------------

    /// <summary>
    /// Colliders that overlap the circle, exact shape test after the broad phase, in creation
    /// order. Triggers are included.
    /// </summary>
    public void OverlapCircle(Vector2 center, float radius, List<Collider> results)
    {
        queryHits.Clear();
        var aabb = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        world.QueryAABB(collectHit, ref aabb);
        var circle = new CircleShape(radius, 1f);
        var xf = new Transform(center.ToA(), 0f);
        int start = results.Count;
        foreach (var f in queryHits)
        {
            if (f.Tag is not Collider c || !c.IsAlive) continue;
            f.Body.GetTransform(out var bxf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                if (Collision.TestOverlap(circle, 0, f.Shape, child, ref xf, ref bxf))
                {
                    results.Add(c);
                    break;
                }
            }
        }
        queryHits.Clear();
        SortByCreation(results, start);
    }

    /// <summary>Every collider containing the point, in creation order.</summary>
    public void OverlapPointAll(Vector2 point, List<Collider> results)
    {
        queryHits.Clear();
        var p = point.ToA();
        var aabb = new AABB(new AVector2(point.X - 0.001f, point.Y - 0.001f), new AVector2(point.X + 0.001f, point.Y + 0.001f));
        world.QueryAABB(collectHit, ref aabb);
        int start = results.Count;
        foreach (var f in queryHits)
            if (f.Tag is Collider c && c.IsAlive && f.TestPoint(ref p)) results.Add(c);
        queryHits.Clear();
        SortByCreation(results, start);
    }

    /// <summary>The first collider (in creation order) at the point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point)
    {
        colliderScratch.Clear();
        OverlapPointAll(point, colliderScratch);
        var hit = colliderScratch.Count > 0 ? colliderScratch[0] : null;
        colliderScratch.Clear();
        return hit;
    }

    /// <summary>
    /// The entity the pointer is over: among colliders at the point whose entity listens to the
    /// pointer, the one drawn on top (highest sorting order, then the newest).
    /// </summary>
    internal Entity? PointerTarget(Vector2 point)
    {
        colliderScratch.Clear();
        OverlapPointAll(point, colliderScratch);
        Entity? best = null;
        int bestOrder = int.MinValue;
        foreach (var c in colliderScratch)
        {
            var e = c.Entity;
            if ((e.hooks & HookMask.Pointer) == 0 || !ListensToPointer(e)) continue;
            int order = e.GetComponent<SpriteRenderer>()?.SortingOrder ?? int.MinValue + 1;
            if (best == null || order > bestOrder || (order == bestOrder && e.Id > best.Id))
            {
                best = e;
                bestOrder = order;
            }
        }
        colliderScratch.Clear();
        return best;
    }

    private static bool ListensToPointer(Entity e)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].IsActiveAndEnabled && (HookMaskOf.Get(comps[i].GetType()) & HookMask.Pointer) != 0) return true;
        return false;
    }

    private static readonly Comparison<Collider> ByCreation = static (x, y) => x.id.CompareTo(y.id);

    // List.Sort with an IComparer allocates a delegate on every call, and the pointer query runs
    // every frame; a span sort with a cached delegate does not.
    private static void SortByCreation(List<Collider> results, int start)
    {
        if (results.Count - start < 2) return;
        CollectionsMarshal.AsSpan(results)[start..].Sort(ByCreation);
    }
}
