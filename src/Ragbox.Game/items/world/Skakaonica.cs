using System.Collections;
using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Items.World;

/// <summary>
/// The springboard: every physics step a body part goes on lying on its plate (from its second
/// step there) it is pushed along the board's own up direction, and the spring (child 0) and plate (child 1) jump out and settle back.
/// </summary>
public sealed class Skakaonica : Component
{
    /// <summary>The push on a part per physics step, in the game's table newtons.</summary>
    public const float LaunchForce = 30000f;
    /// <summary>
    /// Table newtons to ours: our parts weigh 0.3 to 1.3 kg, and the push repeats every step a part
    /// stays. A standing figure's feet stay on the plate while it speeds up, so this is what sets its
    /// launch: about 9 units up, its head just under the top of the view zoomed out all the way.
    /// </summary>
    public const float ForceScale = 0.014f;
    /// <summary>Seconds between the poses of the jump, and how long the extended pose holds.</summary>
    public const float PoseStep = 0.01f, HoldTime = 0.5f;

    public static readonly Vector2 RestSpring = new(1f, 0.3f), RestPlate = new(0f, -0.8f);

    /// <summary>
    /// The physics step whose jump has started. Parts reported in the same step would start
    /// routines that write the same poses at the same moments, so one per step is started.
    /// </summary>
    public long jumpStep = -1;

    // The jump: spring scale and plate position, each after the wait before it.
    private static readonly (float wait, Vector2 spring, Vector2 plate)[] Poses =
    {
        (PoseStep, new(1f, 0.45f), new(0f, -0.45f)),
        (PoseStep, new(1f, 0.65f), new(0f, -0.1f)),
        (PoseStep, new(1f, 0.8f), new(0f, 0.17f)),
        (PoseStep, new(1f, 1f), new(0f, 0.45f)),
        (HoldTime, RestSpring, RestPlate),
    };

    /// <summary>The board's local up in world axes: (-sin θ, cos θ) for a rotation of θ degrees.</summary>
    public Vector2 LaunchDirection
    {
        get
        {
            float a = Entity.Rotation * (MathF.PI / 180f);
            return new Vector2(-MathF.Sin(a), MathF.Cos(a));
        }
    }

    // From the second step a part lies on the plate: a part only passing through the edge of the
    // trigger for one step is not launched.
    protected override void OnOverlapContinue(in ContactInfo overlap) => Launch(overlap.OtherEntity);

    private void Launch(Entity part)
    {
        if (!FigureTouch.IsBodyPart(part) || part.Body is not { } body) return;
        body.AddForce(LaunchDirection * (LaunchForce * ForceScale));
        if (GetComponent<SoundSource>() is { IsPlaying: false } voice) voice.Play();
        long step = Scene.Time.FixedStepCount;
        if (step == jumpStep) return;
        jumpStep = step;
        StartRoutine(WaitAndReset());
    }

    private IEnumerator WaitAndReset()
    {
        foreach (var (wait, spring, plate) in Poses)
        {
            yield return Wait(wait);
            if (Entity.ChildCount > 0) Entity.GetChild(0).LocalScale = spring;
            if (Entity.ChildCount > 1) Entity.GetChild(1).LocalPosition = plate;
        }
    }
}
