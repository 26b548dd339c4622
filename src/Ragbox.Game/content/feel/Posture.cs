using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Content.Feel;

/// <summary>
/// On a figure: while it stands, its motors steer every held joint back to the pose it was built
/// in, so a bumped figure straightens up instead of staying bent. A limp figure's motors are off,
/// so this does nothing then.
/// </summary>
public sealed class Posture : Component
{
    /// <summary>Motor speed per degree of bend, in degrees per second.</summary>
    public float Stiffness = 6f;
    /// <summary>Fastest straightening, in degrees per second.</summary>
    public float MaxSpeed = 240f;

    // Found once in Start and kept as references, so a saved room brings them back (Start does not
    // run again after a load) and a copy of a live figure points at its own joints.
    private stick? figure;
    private HingeJoint?[] hinges = Array.Empty<HingeJoint?>();

    protected override void Start()
    {
        figure = GetComponent<stick>();
        if (figure == null) return;
        hinges = new HingeJoint?[figure.childrens.Length];
        for (int i = 0; i < hinges.Length; i++) hinges[i] = figure.Part(i)?.GetComponent<HingeJoint>();
    }

    protected override void FixedUpdate()
    {
        if (figure is not { stay: true }) return;
        for (int i = 0; i < hinges.Length; i++)
        {
            var h = hinges[i];
            if (h == null || !h.IsAlive || !h.UseMotor) continue;
            h.MotorSpeed = Math.Clamp(-h.JointAngle * Stiffness, -MaxSpeed, MaxSpeed);
        }
    }
}
