using Ragbox.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ragbox.Engine.Physics;

public enum BodyKind { Dynamic, Kinematic, Static }

/// <summary>
/// A rigid body on an entity. Colliders on this entity and on descendants without a body of
/// their own belong to it. Units: world units, seconds, kilograms; angles in degrees.
/// </summary>
public sealed class RigidBody : Component
{
    public BodyKind Kind = BodyKind.Dynamic;

    /// <summary>Total mass in kilograms, spread over the colliders by their area.</summary>
    [SavedRange(1e-4, 1e6)] public float Mass = 1f;

    /// <summary>Velocity lost per second, as a fraction (0 = none).</summary>
    [SavedRange(0, 1e4)] public float LinearDamping;
    [SavedRange(0, 1e4)] public float AngularDamping = 0.05f;

    /// <summary>Rotation frozen: the body keeps its angle whatever pushes it.</summary>
    public bool FreezeRotation;

    public bool UseGravity = true;

    /// <summary>Continuous collision against every body, for fast small things (bullets, arrows).</summary>
    public bool Continuous;

    [Transient] internal Body? body;
    [Transient] private bool hasMoveTarget;
    [Transient] private Vector2 moveTarget;
    [Transient] internal List<JointBase>? connectedJoints;
    // What was pushed for the next step, so a split step can push again in each part.
    [Transient] private AVector2 stepForce;
    [Transient] private float stepTorque;
    [Transient] private bool pushed;
    // What a per-frame rule pushes with for this frame's game time.
    [Transient] private AVector2 frameForce;
    [Transient] private bool framePushed;
    [Transient] internal Vector2 velocityBeforeStep;
    // The pose before and after the last step, for drawing between them (see PoseBlend).
    [Transient] internal Vector2 drawFrom, drawTo;
    [Transient] internal float drawFromRotation, drawToRotation;
    [Transient] internal bool blended;
    // Asleep since its last step's poses were taken, and drawn from and to where it lies (see PoseSync.BeginStep).
    [Transient] internal bool resting;
    [Transient] internal int depth;      // parents above this entity, for the write-back order
    [Transient] internal bool underBody; // an ancestor entity carries a body

    internal override ActivationStage Stage => ActivationStage.Body;

    /// <summary>The body is simulated now; a body that has been still for a while sleeps until something acts on it.</summary>
    public bool IsAwake => body is { Enabled: true, Awake: true };

    /// <summary>The physics body exists (the entity is active and not removed).</summary>
    public bool IsSimulated => body != null && body.Enabled;

    internal override void OnEngineActivate()
    {
        var world = Scene.Physics;
        if (body == null)
        {
            body = world.CreateBody(this);
        }
        else
        {
            body.SetTransform(Entity.Position.ToA(), Entity.Rotation * AetherConvert.Deg2Rad);
            body.Enabled = true;
        }
        world.Track(this);
        TakeColliders(Entity);
    }

    // Colliders already up under this body (added before it, or waiting while it was switched off)
    // move onto it. On a first activation they are not up yet and build onto it themselves.
    private void TakeColliders(Entity e)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.AttachedBody != this) c.Rebuild();
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].activeInHierarchy && kids[i].Body == null) TakeColliders(kids[i]);
    }

    internal override void OnEngineDeactivate()
    {
        if (body != null) body.Enabled = false;
        Scene.Physics.Untrack(this);
    }

    internal override void OnEngineRemove()
    {
        Scene.Physics.Untrack(this);
        if (connectedJoints != null)
        {
            foreach (var j in connectedJoints.ToArray()) j.OnConnectedBodyGone(this);
            connectedJoints.Clear();
        }
        if (body != null) Scene.Physics.DestroyBody(body);
        body = null;
    }

    internal void ApplyDefinition()
    {
        if (body == null) return;
        body.BodyType = Kind switch
        {
            BodyKind.Kinematic => BodyType.Kinematic,
            BodyKind.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        body.LinearDamping = LinearDamping;
        body.AngularDamping = AngularDamping;
        body.FixedRotation = FreezeRotation;
        body.IgnoreGravity = !UseGravity;
        body.IsBullet = Continuous;
        body.SleepingAllowed = true;
    }

    /// <summary>Spreads <see cref="Mass"/> over the attached colliders by area.</summary>
    internal void RecomputeMass()
    {
        if (body == null || Kind != BodyKind.Dynamic) return;
        float area = 0;
        foreach (var f in body.FixtureList) area += f.Shape.MassData.Area;
        if (area <= 0) return;
        float density = Mass / area;
        foreach (var f in body.FixtureList) f.Shape.Density = density;
        body.ResetMassData();
        body.FixedRotation = FreezeRotation;
    }

    public Vector2 Position
    {
        get => body != null ? body.Position.ToN() : Entity.Position;
        set => Entity.Position = value;
    }

    /// <summary>Rotation in degrees.</summary>
    public float Rotation
    {
        get => body != null ? body.Rotation * AetherConvert.Rad2Deg : Entity.Rotation;
        set => Entity.Rotation = value;
    }

    public Vector2 Velocity
    {
        get => body?.LinearVelocity.ToN() ?? Vector2.Zero;
        set { if (body != null) body.LinearVelocity = value.ToA(); }
    }

    /// <summary>
    /// The velocity the body had as the last physics step began, before that step's contacts were
    /// resolved: what a rule reads to judge how hard its item hit something.
    /// </summary>
    public Vector2 VelocityBeforeStep => body != null ? velocityBeforeStep : Vector2.Zero;

    /// <summary>Angular velocity in degrees per second.</summary>
    public float AngularVelocity
    {
        get => (body?.AngularVelocity ?? 0) * AetherConvert.Rad2Deg;
        set { if (body != null) body.AngularVelocity = value * AetherConvert.Deg2Rad; }
    }

    /// <summary>Freezes or frees the rotation now.</summary>
    public bool RotationFrozen
    {
        get => FreezeRotation;
        set
        {
            FreezeRotation = value;
            if (body != null)
            {
                body.FixedRotation = value;
                if (!value) body.Awake = true;
            }
        }
    }

    /// <summary>
    /// Changes the kind now: a dynamic body made kinematic stops where it is and no longer feels
    /// gravity or forces; made dynamic again it falls from rest with its own mass.
    /// </summary>
    public void SetKind(BodyKind kind)
    {
        if (Kind == kind) return;
        Kind = kind;
        if (body == null) return;
        body.LinearVelocity = default;
        body.AngularVelocity = 0;
        ApplyDefinition();
        RecomputeMass();
        body.Awake = true;
        if (kind == BodyKind.Static) Scene.Physics.Untrack(this);
        else Scene.Physics.Track(this);
    }

    /// <summary>The mass the physics engine uses.</summary>
    public float SimulatedMass => body?.Mass ?? Mass;

    /// <summary>
    /// Adds a continuous force for the next physics step; forces added in one frame add up and
    /// are used by that step only.
    /// </summary>
    public void AddForce(Vector2 force)
    {
        if (body == null || Kind != BodyKind.Dynamic) return;
        body.ApplyForce(force.ToA());
        NoteForce(force.ToA(), 0);
    }

    /// <summary>Adds a force at a world point (it also turns the body).</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point)
    {
        if (body == null || Kind != BodyKind.Dynamic) return;
        var f = force.ToA();
        var arm = point.ToA() - body.WorldCenter;
        body.ApplyForce(f, point.ToA());
        NoteForce(f, arm.X * f.Y - arm.Y * f.X);
    }

    public void AddTorque(float torque)
    {
        if (body == null || Kind != BodyKind.Dynamic) return;
        body.ApplyTorque(torque);
        NoteForce(default, torque);
    }

    /// <summary>
    /// A force that lasts through this frame's game time, for rules that push in their per-frame
    /// step: it acts in every physics step this frame runs (at the step's own length) and is
    /// dropped when the frame's steps are done. So the push per second of game time is the force
    /// itself at any speed, in slow motion and at any frame rate, and nothing at all while paused:
    /// a frame that runs no step adds nothing to a later one. (<see cref="AddForce"/> is for one
    /// step: a kick, a launch, a push from a fixed-step or contact rule.)
    /// </summary>
    public void AddFrameForce(Vector2 force)
    {
        if (body == null || Kind != BodyKind.Dynamic) return;
        frameForce += force.ToA();
        if (framePushed) return;
        framePushed = true;
        Scene.Physics.FramePushed(this);
    }

    internal void ApplyFrameForce()
    {
        if (body == null || Kind != BodyKind.Dynamic) return;
        body.ApplyForce(frameForce);
        NoteForce(frameForce, 0);
    }

    internal void ClearFrameForce()
    {
        frameForce = default;
        framePushed = false;
    }

    private void NoteForce(AVector2 force, float torque)
    {
        stepForce += force;
        stepTorque += torque;
        if (pushed) return;
        pushed = true;
        Scene.Physics.Pushed(this);
    }

    internal void ReapplyStepForce()
    {
        if (body == null) return;
        body.ApplyForce(stepForce);
        body.ApplyTorque(stepTorque);
    }

    internal void ClearStepForce()
    {
        stepForce = default;
        stepTorque = 0;
        pushed = false;
    }

    /// <summary>For kinematic bodies: arrive at <paramref name="target"/> during the next physics step.</summary>
    public void MovePosition(Vector2 target)
    {
        moveTarget = target;
        if (!hasMoveTarget) Scene.Physics.RequestMove(this);
        hasMoveTarget = true;
    }

    internal void BeforeStep(float dt)
    {
        if (body == null) return;
        if (hasMoveTarget)
        {
            var d = moveTarget - body.Position.ToN();
            body.LinearVelocity = (d / dt).ToA();
            body.Awake = true;
        }
    }

    /// <summary>After the step: a kinematic move ends where it was asked to.</summary>
    internal bool AfterStep()
    {
        if (!hasMoveTarget || body == null) return false;
        hasMoveTarget = false;
        body.LinearVelocity = default;
        return true;
    }

    internal void AddConnectedJoint(JointBase joint) => (connectedJoints ??= new()).Add(joint);
    internal void RemoveConnectedJoint(JointBase joint) => connectedJoints?.Remove(joint);
}
