using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Content.Feel;

/// <summary>
/// On a figure: while it stands, its motors steer every held joint back to the pose it was built
/// in, so a bumped figure straightens up instead of staying bent, and its arms hang with a little
/// joint friction, so a knock does not set them swinging for ever. A limp figure's motors are off,
/// so the straightening stops then, and the arms swing free.
///
/// A change of motor speed wakes the joint's bodies, so the speed is only written when it changes
/// noticeably, and is exactly zero once the joint is back within <see cref="Deadband"/>: a figure
/// that stands still lets its bodies sleep.
/// </summary>
public sealed class Posture : Component
{
    /// <summary>Motor speed per degree of bend, in degrees per second.</summary>
    public float Stiffness = 6f;
    /// <summary>Fastest straightening, in degrees per second.</summary>
    public float MaxSpeed = 240f;
    /// <summary>Bend, in degrees, that counts as straight: the motor then just holds.</summary>
    public float Deadband = 1.5f;
    /// <summary>Smallest change of motor speed worth writing, in degrees per second.</summary>
    public float SpeedStep = 3f;
    /// <summary>Friction torque of a standing figure's shoulders and elbows, in newton metres per kilogram of the figure.</summary>
    public float ArmFriction = 0.3f;

    // Shoulders and elbows in the figure's body-part order; they carry no posture motor.
    private static readonly int[] ArmParts = { BodyPart.ArmUpperL, BodyPart.ArmLowerL, BodyPart.ArmUpperR, BodyPart.ArmLowerR };

    // Found once in Start and kept as references, so a saved room brings them back (Start does not
    // run again after a load) and a copy of a live figure points at its own joints.
    private stick? figure;
    private HingeJoint?[] hinges = Array.Empty<HingeJoint?>();
    private HingeJoint?[] arms = Array.Empty<HingeJoint?>();
    private bool armsHeld;
    private RigidBody? torso;

    protected override void Start()
    {
        figure = GetComponent<stick>();
        if (figure == null) return;
        torso = figure.Part(BodyPart.Chest)?.Body;
        hinges = new HingeJoint?[figure.childrens.Length];
        for (int i = 0; i < hinges.Length; i++) hinges[i] = figure.Part(i)?.GetComponent<HingeJoint>();
        arms = new HingeJoint?[ArmParts.Length];
        float mass = 0;
        for (int i = 0; i < figure.childrens.Length; i++)
            if (figure.Part(i)?.Body is { } b) mass += b.SimulatedMass;
        for (int k = 0; k < ArmParts.Length; k++)
        {
            var h = ArmParts[k] < hinges.Length ? hinges[ArmParts[k]] : null;
            if (h == null || h.UseMotor) continue;
            arms[k] = h;
            h.MotorSpeed = 0;
            h.MaxMotorTorque = ArmFriction * mass;
            h.UseMotor = figure.stay;
        }
        armsHeld = figure.stay;
    }

    protected override void FixedUpdate()
    {
        if (figure == null) return;
        if (!figure.stay)
        {
            if (armsHeld) ReleaseArms();
            return;
        }
        // A sleeping figure is as straight as it gets; whatever touches it wakes the torso too.
        if (torso is { IsAwake: false }) return;
        for (int i = 0; i < hinges.Length; i++)
        {
            var h = hinges[i];
            if (h == null || !h.IsAlive || !h.UseMotor || IsArm(h)) continue;
            float bend = h.JointAngle;
            float speed = MathF.Abs(bend) < Deadband ? 0f : Math.Clamp(-bend * Stiffness, -MaxSpeed, MaxSpeed);
            float now = h.MotorSpeed;
            if (speed == now || (speed != 0 && MathF.Abs(speed - now) < SpeedStep)) continue;
            h.MotorSpeed = speed;
        }
    }

    private bool IsArm(HingeJoint h) => Array.IndexOf(arms, h) >= 0;

    private void ReleaseArms()
    {
        armsHeld = false;
        foreach (var h in arms)
            if (h is { IsAlive: true }) h.UseMotor = false;
    }
}
