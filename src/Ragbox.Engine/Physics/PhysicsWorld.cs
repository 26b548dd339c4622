using Ragbox.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ragbox.Engine.Physics;

/// <summary>
/// The scene's physics over Aether: it owns the world, creates and frees bodies and joints, and
/// runs the step. The rest lives in parts named for what they do: <see cref="CollisionFilter"/>,
/// <see cref="PoseSync"/> (entities and bodies in one place), <see cref="Rescaling"/>,
/// <see cref="JointBreaks"/>, <see cref="ContactReports"/> (when reports are taken and what their
/// velocities mean), <see cref="PhysicsQueries"/>, <see cref="PointerTargeting"/> and
/// <see cref="ContactOrder"/> (contacts solved in an order that does not hang on the world's history).
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World world;
    private readonly CollisionFilter filter = new();
    private readonly PoseSync poses = new();
    private readonly Rescaling rescaling = new();
    private readonly JointBreaks jointBreaks;
    private readonly ContactReports contacts;
    private readonly PhysicsQueries queries;
    private readonly PointerTargeting pointer;
    private readonly StepSplitter splitter = new();
    private readonly FrameForces frameForces = new();
    private readonly ContactOrder contactOrder;
    private readonly List<HingeJoint> giving = new();
    private readonly List<HingeJoint> limited = new();
    private readonly List<Body> hanging = new();
    private readonly Action<float> beforePart;
    private readonly GameClock clock;
    private readonly Action afterPart;
    private int nextColliderId;
    private long stepIndex;

    internal PhysicsWorld(Scene scene)
    {
        world = new World(new AVector2(0, -9.81f));
        world.ContactManager.ContactFilter = filter.ShouldCollide;
        jointBreaks = new JointBreaks(scene);
        contacts = new ContactReports(scene);
        world.ContactManager.PreSolve += contacts.PreSolve;
        world.ContactManager.PostSolve += contacts.PostSolve;
        queries = new PhysicsQueries(world);
        contactOrder = new ContactOrder(world);
        pointer = new PointerTargeting(queries);
        beforePart = BeforePart;
        clock = scene.Time;
        afterPart = AfterPart;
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

    // For saving and loading a room: collider numbering, filtering, step count and touching pairs.
    internal int ColliderIdCounter { get => nextColliderId; set => nextColliderId = value; }
    internal long StepIndex { get => stepIndex; set => stepIndex = value; }
    internal CollisionFilter Filter => filter;
    internal ContactReports Contacts => contacts;

    // ---- bodies and joints -----------------------------------------------------------------

    internal Body CreateBody(RigidBody rb)
    {
        var e = rb.Entity;
        var body = world.CreateBody(e.Position.ToA(), e.Rotation * AetherConvert.Deg2Rad, BodyType.Dynamic);
        body.Tag = rb;
        body.IgnoreCCD = !sweeping;
        rb.body = body;
        rb.ApplyDefinition();
        return body;
    }

    internal Body CreateStaticBody(Vector2 position, float rotation)
    {
        var body = world.CreateBody(position.ToA(), rotation * AetherConvert.Deg2Rad, BodyType.Static);
        body.IgnoreCCD = !sweeping;
        return body;
    }

    internal void DestroyBody(Body body)
    {
        if (body.World == world) world.Remove(body);
    }

    internal void AddJoint(Joint joint)
    {
        joint.Broke += jointBreaks.OnBroke;
        world.Add(joint);
    }

    internal void RemoveJoint(Joint joint)
    {
        joint.Broke -= jointBreaks.OnBroke;
        if (joint.World == world) world.Remove(joint);
    }

    internal void Track(RigidBody rb) => poses.Track(rb);
    internal void Untrack(RigidBody rb) => poses.Untrack(rb);
    internal void RequestMove(RigidBody rb) => poses.RequestMove(rb);
    internal void Pushed(RigidBody rb) => splitter.Pushed(rb);
    internal void FramePushed(RigidBody rb) => frameForces.Pushed(rb);
    /// <summary>The frame's physics steps are done: its per-frame forces end.</summary>
    internal void EndFrameForces() => frameForces.Clear();
    internal void Giving(HingeJoint hinge) { if (!giving.Contains(hinge)) giving.Add(hinge); }
    internal void Limited(HingeJoint hinge) { if (!limited.Contains(hinge)) limited.Add(hinge); }
    internal void OnEntityMoved(Entity e) => PoseSync.Teleport(e);
    internal void OnEntityScaled(Entity e) => rescaling.Mark(e);
    internal void OnEntityReparented() => poses.OnReparented();

    // ---- filtering -------------------------------------------------------------------------

    /// <summary>Colliders on these two layers never touch, for the rest of the run.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (!filter.IgnoreLayers(layerA, layerB, ignore)) return;
        // Pairs on these layers that already touch are filtered again on the next step.
        foreach (var body in world.BodyList)
            foreach (var f in body.FixtureList)
                if (f.Tag is Collider c && c.IsAlive && (c.Entity.Layer == layerA || c.Entity.Layer == layerB))
                    CollisionFilter.Refilter(f);
    }

    /// <summary>An active entity changed layer: its colliders' contacts are filtered again.</summary>
    internal void OnEntityLayerChanged(Entity e)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { fixture: { } f }) CollisionFilter.Refilter(f);
    }

    public bool IsLayerCollisionIgnored(int layerA, int layerB) => filter.LayersIgnored(layerA, layerB);

    /// <summary>These two colliders make neither contacts nor overlaps (a collider with itself is allowed and harmless).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a.id == 0) a.id = NextColliderId();
        if (b.id == 0) b.id = NextColliderId();
        if (!filter.IgnorePair(a.id, b.id, ignore)) return;
        // Contacts that already exist are filtered again on the next step.
        if (a.fixture != null) CollisionFilter.Refilter(a.fixture);
        if (b.fixture != null) CollisionFilter.Refilter(b.fixture);
    }

    public bool IsCollisionIgnored(Collider a, Collider b) => filter.PairIgnored(a.id, b.id);

    // ---- the step --------------------------------------------------------------------------

    /// <summary>
    /// Stopwatch ticks spent inside the physics solver so far, for profiles. Measured, never read
    /// by rules, so it costs the simulation nothing in determinism.
    /// </summary>
    public long StepTicks { get; private set; }

    internal void Step(float dt)
    {
        rescaling.Apply();
        poses.BeforeStep(dt);
        contacts.BeginStep(stepIndex + 1);
        // Forces change no velocity or pose before the step; they only wake what they push.
        frameForces.Apply();
        float fastest = poses.BeginStep(dt, out float reach, out float turn);
        SweepIfNeeded(reach, turn);

        int parts = StepSplitter.PartsFor(fastest, dt);
        InStep = true;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try { splitter.Run(world, dt, parts, beforePart, afterPart); }
        finally
        {
            InStep = false;
            StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        }
        stepIndex++;

        poses.AfterStep();
        poses.EndStep();
        jointBreaks.Report();
        contacts.Gather(world, stepIndex);
        contacts.Deliver();
    }

    /// <summary>
    /// Travel and turn in one step, in units and radians, under which nothing needs sweeping: a
    /// body that moves less than half the thinnest shelf or wall (0.3) ends the step overlapping
    /// what it meets, on the near side, and the contact puts it back there.
    /// </summary>
    private const float SweepTravel = 0.1f, SweepTurn = 0.05f;

    private bool sweeping = true;

    /// <summary>
    /// Aether sweeps every awake moving body against every static or kinematic body it nears, on
    /// every step (its switch is on the static side, and making the fast ones bullets sweeps them
    /// against moving bodies too, in the broad phase's order). Most steps nothing moves fast enough
    /// to need it: then no body is swept at all, and those sweeps' time and garbage are saved. The
    /// choice hangs on the bodies' speeds and the forces given for the step alone, so a loaded
    /// room makes the same choices. (A joint's pull within the step is not counted; what it adds
    /// shows in the next step's speeds.)
    /// </summary>
    private void SweepIfNeeded(float reach, float turn)
    {
        bool needed = reach > SweepTravel || turn > SweepTurn;
        if (needed == sweeping) return;
        sweeping = needed;
        foreach (var body in world.BodyList) body.IgnoreCCD = !needed;
    }

    private void BeforePart(float dt)
    {
        contactOrder.Apply(world);
        for (int i = giving.Count - 1; i >= 0; i--)
            if (!giving[i].AimGive(dt)) giving.RemoveAt(i);
    }

    private void AfterPart()
    {
        for (int i = limited.Count - 1; i >= 0; i--)
            if (!limited[i].ProjectToLimits(hanging)) limited.RemoveAt(i);
    }

    // ---- queries ---------------------------------------------------------------------------

    /// <summary>
    /// Colliders that overlap the circle, exact shape test after the broad phase, in creation
    /// order. Triggers are included.
    /// </summary>
    public void OverlapCircle(Vector2 center, float radius, List<Collider> results) => queries.OverlapCircle(center, radius, results);

    /// <summary>Every collider containing the point, in creation order.</summary>
    public void OverlapPointAll(Vector2 point, List<Collider> results) => queries.OverlapPointAll(point, results);

    /// <summary>
    /// Colliders that overlap the axis-aligned box from <paramref name="min"/> to <paramref name="max"/>,
    /// in creation order, triggers included: by their exact shapes, or (not <paramref name="exact"/>)
    /// by the boxes around them, which also takes the shapes that only come near.
    /// </summary>
    public void OverlapBox(Vector2 min, Vector2 max, List<Collider> results, bool exact = true) => queries.OverlapBox(min, max, results, exact);

    /// <summary>The first collider (in creation order) at the point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point) => queries.OverlapPoint(point);

    /// <summary>
    /// Where to draw <paramref name="e"/> now, between the poses before and after its body's last
    /// step (see <see cref="PoseBlend"/>); false when it is to be drawn where it is.
    /// </summary>
    public bool TryBlendedPose(Entity e, out Vector2 position, out float rotation) =>
        PoseBlend.Try(e, clock.StepShare, out position, out rotation);

    /// <summary>The entity the pointer is over; see <see cref="PointerTargeting"/>.</summary>
    internal Entity? PointerTarget(Vector2 point) => pointer.At(point);
}
