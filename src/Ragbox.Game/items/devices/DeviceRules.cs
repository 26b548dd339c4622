using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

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

    /// <summary>Frames per second the per-frame pushes are given for; other rates scale them.</summary>
    public const float ReferenceFrameRate = 60f;

    /// <summary>The frame's share of a per-frame push: 1 at 60 frames per second.</summary>
    public static float FrameShare(Scene scene) => scene.Time.DeltaTime * ReferenceFrameRate;

    /// <summary>True for an entity tagged as a figure's body part.</summary>
    public static bool IsBodyPart(Entity e) => e.Tag is "telo1" or "stick" or "glava";

    /// <summary>The figure of a body part: the <see cref="stick"/> on its parent; null for anything else.</summary>
    public static stick? FigureOf(Entity? e)
    {
        if (e is not { IsAlive: true } || !IsBodyPart(e)) return null;
        return e.Parent?.GetComponent<stick>() is { IsAlive: true } s ? s : null;
    }

    /// <summary>
    /// Adds <paramref name="newtons"/> to <paramref name="body"/> pointing from <paramref name="from"/>
    /// to the body, for the next physics step. A body exactly at <paramref name="from"/> gets nothing.
    /// </summary>
    public static void PushAway(RigidBody body, Vector2 from, float newtons)
    {
        var away = body.Position - from;
        if (away.LengthSquared() > 0) body.AddForce(Vector2.Normalize(away) * newtons);
    }
}
