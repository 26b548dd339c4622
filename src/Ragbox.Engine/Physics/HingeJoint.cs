using Ragbox.Engine.Core;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Vector2 = System.Numerics.Vector2;

namespace Ragbox.Engine.Physics;

/// <summary>
/// A hinge: the connected body turns about a point relative to this entity's body. Angles are
/// the rotation of this body relative to the connected one, in degrees, 0 as built. A hinge
/// whose reaction force passes <see cref="BreakForce"/> breaks: components on this entity hear
/// <see cref="Component.OnJointBroke"/> once, and the hinge component is gone.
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

    /// <summary>Reaction force in newtons above which the joint breaks.</summary>
    public float BreakForce = float.PositiveInfinity;

    public bool CollideConnected;

    /// <summary>The frame a loaded room's hinge was built in (anchors on both bodies, reference angle).</summary>
    [Transient] internal (Vector2 localA, Vector2 localB, float referenceAngle)? restoredFrame;

    /// <summary>The frame of the live joint: Aether's local anchors and reference angle in radians.</summary>
    internal (Vector2 localA, Vector2 localB, float referenceAngle)? BuiltFrame =>
        joint is RevoluteJoint r ? (r.LocalAnchorA.ToN(), r.LocalAnchorB.ToN(), r.ReferenceAngle) : null;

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
        if (UseLimits) j.SetLimits(LowerAngle * AetherConvert.Deg2Rad, UpperAngle * AetherConvert.Deg2Rad);
        if (!float.IsPositiveInfinity(BreakForce)) j.Breakpoint = BreakForce;
        return j;
    }
}
