using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Util;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Weapons;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// What the powered devices share: which colliders are body parts, the push away from a device,
/// and how the devices' force numbers become newtons on our figures.
/// </summary>
public static class DeviceRules
{
    /// <summary>
    /// Share of a per-frame shock push that reaches a body. The shock devices' numbers are meant
    /// for every frame on parts many times heavier than ours (a forearm is 0.3 kg): at full strength
    /// the power line would throw a forearm at hundreds of metres a second.
    /// </summary>
    public const float ShockShare = 0.001f;

    /// <summary>Share of a one-step jolt (the coil's throw) that reaches a body.</summary>
    public const float JoltShare = 0.01f;

    /// <summary>Share of the blowers' and blades' pushes: gentle numbers, so more of them reaches a body.</summary>
    public const float BlowShare = 0.05f;

    /// <summary>
    /// Adds <paramref name="newtons"/> to <paramref name="body"/> pointing from <paramref name="from"/>
    /// to the body, for the next physics step (a one-step jolt; per-frame pushes go through
    /// <see cref="FramePush"/>). A body exactly at <paramref name="from"/> gets nothing.
    /// </summary>
    public static void PushAway(RigidBody body, Vector2 from, float newtons)
    {
        var away = body.Position - from;
        if (away.LengthSquared() > 0) body.AddForce(Vector2.Normalize(away) * newtons);
    }

    /// <summary>
    /// Share of a machine's named push that reaches a body part. The machines' numbers are tuned
    /// for parts about ten times heavier than ours, as the blast's are: at full strength a saw
    /// would fling a forearm off at 70 m/s.
    /// </summary>
    public const float PushScale = Blast.PushScale;

    /// <summary>
    /// Pulls the hinge of part <paramref name="i"/> and flings it by (1000 x a, 1000 x b) newtons
    /// for one step, a in {-2, -1, 0, 1} and b in {0, 1, 2}, drawn anew for each part (a first).
    /// The draws are made for a part that is gone too, so the parts after it get the same flings.
    /// </summary>
    public static void PullAndFling(stick figure, int i, GameRandom random)
    {
        var part = figure.Part(i);
        if (part?.GetComponent<HingeJoint>() is { } hinge) part.RemoveComponent(hinge);
        int a = random.Range(-2, 2);
        int b = random.Range(0, 3);
        part?.Body?.AddForce(new Vector2(1000f * a, 1000f * b) * PushScale);
    }

    /// <summary>Copies <paramref name="template"/> active at <paramref name="at"/>; nothing for a missing template.</summary>
    public static void Splash(Scene scene, Entity? template, Vector2 at)
    {
        if (template is not { IsAlive: true }) return;
        scene.Instantiate(template, at).SetActive(true);
    }
}
