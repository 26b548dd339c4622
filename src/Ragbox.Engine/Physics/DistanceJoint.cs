using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Ragbox.Engine.Physics;

/// <summary>
/// Keeps the connected body within a maximum distance of this one (a rope): the bodies may come
/// closer but not farther apart, and they still collide with each other. Anchors sit at the
/// bodies' centres. The distance is the one at creation unless <see cref="MaxDistance"/> is set.
/// </summary>
public sealed class DistanceJoint : JointBase
{
    /// <summary>Largest distance in world units; zero or less means "as far apart as when tied".</summary>
    public float MaxDistance;

    public DistanceJoint() { }

    public float CurrentMaxDistance => joint is RopeJoint r ? r.MaxLength : MaxDistance;

    private protected override Joint? CreateJoint(RigidBody own, RigidBody other)
    {
        var a = own.body!;
        var b = other.body!;
        float length = MaxDistance > 0 ? MaxDistance : (a.WorldCenter - b.WorldCenter).Length();
        var j = new RopeJoint(a, b, a.LocalCenter, b.LocalCenter, false)
        {
            CollideConnected = true,
            MaxLength = MathF.Max(length, 0.01f),
        };
        MaxDistance = j.MaxLength;
        return j;
    }
}
