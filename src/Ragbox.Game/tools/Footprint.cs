using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Tools;

/// <summary>
/// The box a thing's solid colliders take, relative to its root's position: where a copy made
/// at a point will stand. Triggers (beams, hit zones, fields) are left out, since they push
/// nothing. A thing without solid colliders gets a small box around its root.
/// </summary>
public readonly record struct Footprint(Vector2 Min, Vector2 Max)
{
    /// <summary>Half the side of the box a thing without solid colliders is given.</summary>
    public const float Smallest = 0.25f;

    public Vector2 Size => Max - Min;
    public Vector2 Centre => (Min + Max) / 2f;

    /// <summary>The footprint of copies of <paramref name="template"/> (made with no rotation).</summary>
    public static Footprint Of(Entity template)
    {
        var root = template.Position;
        float rootTurn = template.Rotation;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var colliders = new List<Collider>();
        template.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
        {
            if (c.IsTrigger || !c.Enabled) continue;
            var e = c.Entity;
            // A copy is made unturned: undo the template root's own turn.
            var centre = Entity.Rotate(e.TransformPoint(c.Shape.Offset) - root, -rootTurn);
            var scale = Vector2.Abs(e.LossyScale);
            float turn = e.Rotation - rootTurn + c.Shape.Angle;
            Vector2 half;
            if (c.Shape.Kind == ShapeKind.Polygon && c.Shape.Points is { } points)
            {
                foreach (var p in points)
                {
                    var w = Entity.Rotate(e.TransformPoint(p) - root, -rootTurn);
                    min = Vector2.Min(min, w);
                    max = Vector2.Max(max, w);
                }
                continue;
            }
            half = c.Shape.Size * scale / 2f;
            if (c.Shape.Kind != ShapeKind.Circle && turn % 360f != 0f)
            {
                float r = turn * MathF.PI / 180f;
                float cos = MathF.Abs(MathF.Cos(r)), sin = MathF.Abs(MathF.Sin(r));
                half = new Vector2(half.X * cos + half.Y * sin, half.X * sin + half.Y * cos);
            }
            min = Vector2.Min(min, centre - half);
            max = Vector2.Max(max, centre + half);
        }
        if (!float.IsFinite(min.X) || !float.IsFinite(max.X))
            return new Footprint(new Vector2(-Smallest), new Vector2(Smallest));
        return new Footprint(min, max);
    }
}
