using System.Numerics;

namespace Ragbox.Engine.Physics;

public enum ShapeKind { Box, Circle, Capsule, Polygon }

/// <summary>
/// An immutable collider outline in the entity's local units (before its scale).
/// Copies of a template share it.
/// </summary>
public sealed record ShapeDef(ShapeKind Kind, Vector2 Size, float Radius, Vector2 Offset, float Angle, Vector2[]? Points)
{
    /// <summary>A box of <paramref name="width"/> x <paramref name="height"/> units, turned by <paramref name="angle"/> degrees.</summary>
    public static ShapeDef Box(float width, float height, Vector2 offset = default, float angle = 0) =>
        new(ShapeKind.Box, new Vector2(width, height), 0, offset, angle, null);

    public static ShapeDef Circle(float radius, Vector2 offset = default) =>
        new(ShapeKind.Circle, new Vector2(radius * 2, radius * 2), radius, offset, 0, null);

    /// <summary>A stadium shape whose long axis is the longer of width and height.</summary>
    public static ShapeDef Capsule(float width, float height, Vector2 offset = default) =>
        new(ShapeKind.Capsule, new Vector2(width, height), MathF.Min(width, height) / 2, offset, 0, null);

    /// <summary>A convex polygon of at most 8 points.</summary>
    public static ShapeDef Polygon(params Vector2[] points)
    {
        if (points.Length is < 3 or > 8) throw new ArgumentException("A polygon collider needs 3 to 8 points.");
        return new(ShapeKind.Polygon, Vector2.Zero, 0, Vector2.Zero, 0, points);
    }
}
