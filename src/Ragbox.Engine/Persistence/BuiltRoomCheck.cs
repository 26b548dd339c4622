using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Engine.Persistence;

/// <summary>
/// The last look at a room that went in, before it is shown: every entity where a room can be,
/// and every body finite, in the room's reach and no faster than the physics moves anything (spin in degrees a second, as bodies give it). One
/// bad body would spread to every body it touches within a few steps and be saved again on the way
/// out, so a room with one is refused whole.
/// </summary>
internal static class BuiltRoomCheck
{
    public static void Check(Scene scene)
    {
        foreach (var e in RoomPaths.TreeOrder(scene))
        {
            if (!e.IsAlive) continue;
            if (!Fits(e.Position, RoomLimits.MaxPosition) || !Fits(e.LossyScale, RoomLimits.MaxScale * RoomLimits.MaxScale) || !Fits(e.Rotation, RoomLimits.MaxAngle))
                throw Refuse(e, "is not at a place a room has");
            if (e.Body is { IsSimulated: true } rb && e.Body.Entity == e)
            {
                if (!Fits(rb.Position, RoomLimits.MaxPosition) || !Fits(rb.Rotation, RoomLimits.MaxAngle))
                    throw Refuse(e, "has a body at no place a room has");
                if (!Fits(rb.Velocity, RoomLimits.MaxSpeed * 2) || !Fits(rb.AngularVelocity, RoomLimits.MaxSpin * 2 * 180 / MathF.PI))
                    throw Refuse(e, "has a body moving faster than anything moves");
            }
        }
    }

    private static RoomFileException Refuse(Entity e, string what) =>
        new($"The room cannot be loaded: '{Platform.TextExcerpt.Of(e.Name)}' {what}.");

    private static bool Fits(float v, float max) => MathF.Abs(v) <= max;

    private static bool Fits(Vector2 v, float max) => Fits(v.X, max) && Fits(v.Y, max);
}
