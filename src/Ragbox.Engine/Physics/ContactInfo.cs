using System.Numerics;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Physics;

/// <summary>
/// One side of a contact or trigger overlap, as seen by the components of <see cref="Collider"/>'s
/// entity (or its body's entity).
/// </summary>
public readonly struct ContactInfo
{
    /// <summary>Our collider.</summary>
    public Collider Collider { get; init; }
    /// <summary>The collider we touch.</summary>
    public Collider Other { get; init; }
    public Entity OtherEntity => Other.Entity;
    /// <summary>A world point of the contact (the first manifold point, or between the two shapes for triggers).</summary>
    public Vector2 Point { get; init; }
    public int PointCount { get; init; }
    /// <summary>Contact normal pointing from us to the other collider.</summary>
    public Vector2 Normal { get; init; }
    /// <summary>
    /// Our velocity minus the other's at the contact point, in units per second, as it was before
    /// the physics step resolved the contact: the closing speed of a hit. (After the step for triggers.)
    /// </summary>
    public Vector2 RelativeVelocity { get; init; }
    /// <summary>The impulse along the normal that the solver applied to the contact in this step, in newton-seconds (0 for triggers).</summary>
    public float NormalImpulse { get; init; }
}
