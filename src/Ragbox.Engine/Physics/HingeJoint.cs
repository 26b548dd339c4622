using Ragbox.Engine.Core;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ragbox.Engine.Physics;

/// <summary>
/// A hinge: the connected body turns about a point relative to this entity's body. Angles are
/// the rotation of this body relative to the connected one, in degrees, 0 as built. A hinge
/// whose reaction force passes <see cref="BreakForce"/> breaks: components on this entity hear
/// <see cref="Component.OnJointBroke"/> once, and the hinge component is gone.
///
/// A hinge with a finite <see cref="MaxForce"/> gives instead of holding rigidly: the connected
/// body's anchor point is drawn to this body's anchor by a stiff, damped spring that never pulls
/// harder than that, and turns freely (limits and motor do not apply). It is meant for a hinge on
/// a body moved by position, such as a drag anchor: it leads the spring by the body's speed, so the
/// held point keeps up with a steady move instead of trailing behind it.
///
/// A rigid hinge with limits is held to them after every physics step (<see cref="ProjectToLimits"/>).
/// </summary>
public sealed class HingeJoint : JointBase
{
    /// <summary>Anchor in this entity's local units.</summary>
    public Vector2 Anchor;

    /// <summary>Anchor on the connected entity; found from <see cref="Anchor"/> when auto-configured.</summary>
    public Vector2 ConnectedAnchor;
    public bool AutoConfigureConnectedAnchor = true;

    public bool UseLimits;
    public float LowerAngle;
    public float UpperAngle;

    [MayBeInfinite] private float breakForce = float.PositiveInfinity;

    /// <summary>Reaction force in newtons above which the joint breaks; may change while it is simulated.</summary>
    public float BreakForce
    {
        get => breakForce;
        set
        {
            breakForce = value;
            if (joint != null) joint.Breakpoint = float.IsPositiveInfinity(value) ? float.MaxValue : value;
        }
    }

    public bool CollideConnected;

    /// <summary>The frame a loaded room's hinge was built in (anchors on both bodies, reference angle).</summary>
    [Transient] internal (Vector2 localA, Vector2 localB, float referenceAngle)? restoredFrame;

    /// <summary>The frame of the live joint: Aether's local anchors and reference angle in radians.</summary>
    internal (Vector2 localA, Vector2 localB, float referenceAngle)? BuiltFrame =>
        joint is RevoluteJoint r ? (r.LocalAnchorA.ToN(), r.LocalAnchorB.ToN(), r.ReferenceAngle) : null;

    [MayBeInfinite] private float maxForce = float.PositiveInfinity;
    [Transient] private Vector2 leadVelocity;

    /// <summary>Largest force the hinge passes on, in newtons; infinite (the default) is a rigid pin. May change while it is simulated, but not between rigid and giving.</summary>
    public float MaxForce
    {
        get => maxForce;
        set
        {
            maxForce = value;
            if (joint is FixedMouseJoint m && float.IsFinite(value)) m.MaxForce = value;
        }
    }

    /// <summary>For a hinge that gives: how quickly its spring closes a gap, in hertz.</summary>
    public float GiveFrequency = 12f;

    /// <summary>For a hinge that gives: the spring's damping ratio (1 closes a gap without overshoot).</summary>
    public float GiveDamping = 1f;

    /// <summary>
    /// For a hinge that gives: the longest gap, in units, the spring pulls across on top of its
    /// lead. A held point left behind by a sudden move catches up at a
    /// steady pace instead of being slung past its anchor.
    /// </summary>
    public float GiveLeash = 0.6f;

    private bool useMotor;
    private float motorSpeed;
    private float maxMotorTorque = 1000f;

    public bool UseMotor
    {
        get => useMotor;
        set
        {
            useMotor = value;
            if (joint is RevoluteJoint r) { r.MotorEnabled = value; WakeBodies(); }
        }
    }

    /// <summary>Motor speed in degrees per second.</summary>
    public float MotorSpeed
    {
        get => motorSpeed;
        set
        {
            motorSpeed = value;
            if (joint is RevoluteJoint r) r.MotorSpeed = value * AetherConvert.Deg2Rad;
        }
    }

    /// <summary>Largest torque the motor applies, in newton metres.</summary>
    public float MaxMotorTorque
    {
        get => maxMotorTorque;
        set
        {
            maxMotorTorque = value;
            if (joint is RevoluteJoint r) r.MaxMotorTorque = value;
        }
    }

    /// <summary>Current angle of this body relative to the connected one, in degrees (0 as built).</summary>
    public float JointAngle => joint is RevoluteJoint r ? r.JointAngle * AetherConvert.Rad2Deg : 0;

    /// <summary>Reaction force of the last step, in newtons.</summary>
    public float ReactionForce => joint != null ? joint.GetReactionForce(1f / Scene.Time.FixedDeltaTime).Length() : 0;

    private void WakeBodies()
    {
        if (joint == null) return;
        joint.BodyA.Awake = true;
        joint.BodyB.Awake = true;
    }

    private protected override Joint? CreateJoint(RigidBody own, RigidBody other)
    {
        var worldAnchor = Entity.TransformPoint(Anchor);
        if (float.IsFinite(maxForce))
        {
            if (AutoConfigureConnectedAnchor) ConnectedAnchor = other.Entity.InverseTransformPoint(worldAnchor);
            var pull = new FixedMouseJoint(other.body!, other.Entity.TransformPoint(ConnectedAnchor).ToA())
            {
                MaxForce = maxForce,
                Frequency = GiveFrequency,
                DampingRatio = GiveDamping,
            };
            if (!float.IsPositiveInfinity(breakForce)) pull.Breakpoint = breakForce;
            Scene.Physics.Giving(this);
            return pull;
        }
        var otherWorld = AutoConfigureConnectedAnchor ? worldAnchor : other.Entity.TransformPoint(ConnectedAnchor);
        var a = other.body!;
        var b = own.body!;
        var localA = a.GetLocalPoint(otherWorld.ToA());
        var localB = b.GetLocalPoint(worldAnchor.ToA());
        if (AutoConfigureConnectedAnchor && restoredFrame == null)
            ConnectedAnchor = other.Entity.InverseTransformPoint(worldAnchor);
        var j = new RevoluteJoint(a, b, localA, localB, false)
        {
            ReferenceAngle = b.Rotation - a.Rotation,
            CollideConnected = CollideConnected,
            MotorEnabled = useMotor,
            MotorSpeed = motorSpeed * AetherConvert.Deg2Rad,
            MaxMotorTorque = maxMotorTorque,
            LimitEnabled = UseLimits,
        };
        if (restoredFrame is { } frame)
        {
            // Built again after a load: the same frame as when first tied, not the pose of the moment.
            j.LocalAnchorA = frame.localA.ToA();
            j.LocalAnchorB = frame.localB.ToA();
            j.ReferenceAngle = frame.referenceAngle;
            restoredFrame = null;
        }
        if (UseLimits)
        {
            j.SetLimits(LowerAngle * AetherConvert.Deg2Rad, UpperAngle * AetherConvert.Deg2Rad);
            Scene.Physics.Limited(this);
        }
        if (!float.IsPositiveInfinity(breakForce)) j.Breakpoint = breakForce;
        return j;
    }

    /// <summary>
    /// Before a step (or part of a split step) of <paramref name="dt"/>: a hinge that gives aims
    /// its spring ahead of this body's anchor by the distance the spring would trail at the
    /// anchor's speed, so at a steady speed the held point stays on the anchor. False once the hinge no longer gives (rebuilt rigid, gone).
    /// </summary>
    internal bool AimGive(float dt)
    {
        if (joint is not FixedMouseJoint m || Entity.Body?.body is not { } own) return false;
        // A body moved by position once per frame goes in uneven steps when frames and physics
        // steps do not line up (one frame's way in one step, two in the next): aim by the mean.
        leadVelocity = (leadVelocity + own.LinearVelocity.ToN()) * 0.5f;
        var v = leadVelocity;
        // From the body, not the entity: within a split step the entity is not moved yet.
        var anchorNow = own.GetWorldPoint(Anchor.ToA()).ToN();
        float w = 2 * MathF.PI * GiveFrequency;
        // Aether's soft point constraint closes a gap C at w²/(2ζw + h·w²) per second.
        float trail = (2 * GiveDamping * w + dt * w * w) / (w * w);
        var aim = anchorNow + v * trail;
        var point = m.BodyA.GetWorldPoint(m.LocalAnchorA).ToN();
        var gap = aim - point;
        float longest = v.Length() * trail + GiveLeash;
        if (gap.LengthSquared() > longest * longest) aim = point + gap * (longest / gap.Length());
        m.WorldAnchorB = aim.ToA();
        return true;
    }

    /// <summary>How far past a limit, in radians, a hinge must be before it is turned back.</summary>
    private const float ProjectFrom = 1.5f * Settings.AngularSlop;

    /// <summary>How far past the limit, in radians, a hinge turned back is left: Aether's own limit takes it from there.</summary>
    private const float ProjectTo = 0.5f * Settings.AngularSlop;

    /// <summary>
    /// After a step (or part of a split step): a limited hinge left clearly more than Aether's
    /// angular slop past a limit is put back to within the slop by turning this body, and every
    /// body pinned below it, about the pin.
    ///
    /// Aether's limit takes hold only on the step after the angle has passed it, so a limb whipping
    /// round at a few thousand degrees a second, or stopped short by a wall, goes tens of degrees
    /// beyond; and it corrects the overshoot by turning both bodies about their own centres, at most
    /// 8 degrees an iteration, which parts them at the pin, so the pin's own correction turns most of
    /// it back. A limp arm thrown hard stayed bent backwards for a dozen steps or more. Turned about
    /// the pin instead, the hinge stays joined; from the next step Aether's limit stops it there.
    /// False once the hinge is no longer a limited pin.
    /// </summary>
    internal bool ProjectToLimits(List<Body> hanging)
    {
        if (joint is not RevoluteJoint { LimitEnabled: true } r) return false;
        var a = r.BodyA;
        var b = r.BodyB;
        if (!a.Awake && !b.Awake) return true;
        float angle = b.Rotation - a.Rotation - r.ReferenceAngle;
        float over = angle > r.UpperLimit ? angle - r.UpperLimit : angle < r.LowerLimit ? angle - r.LowerLimit : 0;
        // Aether's own limit leaves up to its slop past the limit. A limb pressed against its limit
        // (a standing figure pushed about) ends many steps just past the slop: turned right back to
        // the limit it was jolted by the whole slop every step, and its contacts and sweeps cost
        // Aether more than the turn itself. Only a hinge clearly past the slop is turned, and left
        // a little inside it.
        if (MathF.Abs(over) <= ProjectFrom) return true;
        over -= MathF.CopySign(ProjectTo, over);

        // What hangs from this body: it and, through the hinges pinned to it, everything below.
        // Nothing is turned when one of them may not turn, or when the hinges lead back round to the connected body.
        hanging.Clear();
        hanging.Add(b);
        for (int i = 0; i < hanging.Count; i++)
        {
            var body = hanging[i];
            if (body == a || body.BodyType != BodyType.Dynamic || body.FixedRotation) return true;
            if (body.Tag is not RigidBody { connectedJoints: { } below }) continue;
            for (int k = 0; k < below.Count; k++)
                if (below[k] is HingeJoint { joint: RevoluteJoint } h && h.Entity.Body?.body is { } child && !hanging.Contains(child))
                    hanging.Add(child);
        }

        var pivot = r.WorldAnchorA;
        float cos = MathF.Cos(-over), sin = MathF.Sin(-over);
        for (int i = 0; i < hanging.Count; i++)
        {
            var body = hanging[i];
            var d = body.Position - pivot;
            var turned = new AVector2(pivot.X + cos * d.X - sin * d.Y, pivot.Y + sin * d.X + cos * d.Y);
            body.SetTransform(turned, body.Rotation - over);
        }
        return true;
    }
}
