using System.Numerics;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Items;

/// <summary>
/// The pushes item rules give in their per-frame step (the shock devices, the air conditioner's
/// stream, the magnet, the car, the flying creatures). Their numbers were tuned as a force given
/// on each 1/60 s frame and spent by the next 0.02 s physics step; here they become a force held
/// through the frame's game time (<see cref="RigidBody.AddFrameForce"/>), which gives the same
/// push per second of game time at every speed, in slow motion and at any frame rate, and none
/// while paused.
/// </summary>
public static class FramePush
{
    /// <summary>The frame rate and physics step the per-frame numbers were tuned at.</summary>
    public const float TunedFrameRate = 60f, TunedStep = 0.02f;

    /// <summary>Newtons held through game time for each unit of a per-frame number: 60 frames x 0.02 s = 1.2.</summary>
    public const float PerFrameToNewtons = TunedFrameRate * TunedStep;

    /// <summary>Pushes <paramref name="body"/> by a per-frame number for this frame.</summary>
    public static void Add(RigidBody body, Vector2 perFrame) => body.AddFrameForce(perFrame * PerFrameToNewtons);

    /// <summary>
    /// Pushes <paramref name="body"/> by <paramref name="perFrame"/> pointing from
    /// <paramref name="from"/> to the body, for this frame. A body exactly at <paramref name="from"/> gets nothing.
    /// </summary>
    public static void Away(RigidBody body, Vector2 from, float perFrame)
    {
        var away = body.Position - from;
        if (away.LengthSquared() > 0) Add(body, Vector2.Normalize(away) * perFrame);
    }
}
