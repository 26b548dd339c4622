using Ragbox.Engine.Core;
using Vector2 = System.Numerics.Vector2;

namespace Ragbox.Engine.Physics;

/// <summary>
/// Where a host draws a moving thing between two physics steps. Physics steps at 50 a second under
/// 60 frames, so one frame in six has no step and shows everything where the frame before did:
/// moving things stutter. Drawn at the share of a step the clock has gathered towards the next one,
/// between the poses before and after the last step, they move evenly, a step behind. Only drawing
/// reads this; the room itself is where the last step left it.
/// </summary>
internal static class PoseBlend
{
    /// <summary>Before a step: the body's pose, the start of the stretch it is drawn along.</summary>
    public static void From(RigidBody rb)
    {
        var e = rb.Entity;
        rb.drawFrom = e.Position;
        rb.drawFromRotation = e.Rotation;
    }

    /// <summary>After a step's poses are written back: the end of the stretch.</summary>
    public static void To(RigidBody rb)
    {
        var e = rb.Entity;
        rb.drawTo = e.Position;
        rb.drawToRotation = e.Rotation;
        rb.blended = true;
    }

    /// <summary>
    /// The pose to draw <paramref name="e"/> at, <paramref name="share"/> (0 to 1) of the way along its
    /// body's last step; false (draw it where it is) when it is on no moving body, or when a rule
    /// moved that body since the step (a teleport, a spawn, an undo): it never slides there.
    /// </summary>
    public static bool Try(Entity e, float share, out Vector2 position, out float rotation)
    {
        position = default;
        rotation = 0;
        var owner = e;
        while (owner.Body == null && owner.Parent != null) owner = owner.Parent;
        var rb = owner.Body;
        if (rb == null || !rb.blended) return false;
        var at = owner.Position;
        float turned = owner.Rotation;
        if (at != rb.drawTo || turned != rb.drawToRotation) return false;
        float back = 1f - Math.Clamp(share, 0f, 1f);
        // The shorter way round, whatever the angles' turns.
        float spin = rb.drawToRotation - rb.drawFromRotation;
        spin -= 360f * MathF.Round(spin / 360f);
        var offset = (rb.drawFrom - rb.drawTo) * back;
        float undo = -spin * back;
        if (owner == e)
        {
            position = at + offset;
            rotation = turned + undo;
            return true;
        }
        // A part under the body turns with it about the body's pivot.
        float rad = undo * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        var d = e.Position - at;
        position = at + offset + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        rotation = e.Rotation + undo;
        return true;
    }
}
