using System.Numerics;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Packs;

/// <summary>
/// Turns a pack's outline into colliders the physics takes: a convex outline of up to 8 corners
/// is one polygon; any other simple outline is cut into triangles (ear clipping).
/// </summary>
public static class PackGeometry
{
    /// <summary>Corners closer than this (units) count as one; thinner slivers than this area are refused.</summary>
    // Well above the physics' own welding of corners (half its 0.005 slop), so no piece it is given collapses.
    private const float Weld = 0.01f, MinArea = 1e-3f;

    /// <summary>Why the outline is not a simple polygon, or null when it is.</summary>
    public static string? Fault(IReadOnlyList<Vector2> pts)
    {
        if (pts.Count < 3) return $"an outline needs at least 3 corners, it has {pts.Count}";
        if (pts.Count > PackLimits.MaxOutlinePoints) return $"the outline has {pts.Count} corners (limit: {PackLimits.MaxOutlinePoints} outline points)";
        for (int i = 0; i < pts.Count; i++)
            if (Vector2.Distance(pts[i], pts[(i + 1) % pts.Count]) < Weld) return $"corners {i + 1} and {(i + 1) % pts.Count + 1} are in the same place";
        int n = pts.Count;
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
            {
                if (j == i + 1 || (i == 0 && j == n - 1)) continue; // neighbours share a corner
                if (Cross(pts[i], pts[(i + 1) % n], pts[j], pts[(j + 1) % n]))
                    return $"it is not a simple polygon: edge {i + 1} crosses edge {j + 1}";
            }
        if (MathF.Abs(Area(pts)) < MinArea) return "the outline encloses no area";
        return null;
    }

    /// <summary>The colliders' shapes for a simple outline (checked with <see cref="Fault"/> first).</summary>
    public static ShapeDef[] Shapes(IReadOnlyList<Vector2> outline)
    {
        var pts = outline.ToList();
        if (Area(pts) < 0) pts.Reverse();
        if (pts.Count <= 8 && IsConvex(pts)) return [ShapeDef.Polygon(pts.ToArray())];
        var shapes = new List<ShapeDef>();
        var left = Enumerable.Range(0, pts.Count).ToList();
        int guard = pts.Count * pts.Count;
        while (left.Count > 3 && guard-- > 0)
        {
            for (int k = 0; k < left.Count; k++)
            {
                var a = pts[left[(k + left.Count - 1) % left.Count]];
                var b = pts[left[k]];
                var c = pts[left[(k + 1) % left.Count]];
                if (Turn(a, b, c) <= 0) continue;
                bool empty = true;
                foreach (int o in left)
                {
                    var p = pts[o];
                    if (p == a || p == b || p == c) continue;
                    if (Inside(p, a, b, c)) { empty = false; break; }
                }
                if (!empty) continue;
                if (MathF.Abs(Turn(a, b, c)) > MinArea) shapes.Add(ShapeDef.Polygon(a, b, c));
                left.RemoveAt(k);
                break;
            }
        }
        if (left.Count == 3)
        {
            var (a, b, c) = (pts[left[0]], pts[left[1]], pts[left[2]]);
            if (MathF.Abs(Turn(a, b, c)) > MinArea) shapes.Add(ShapeDef.Polygon(a, b, c));
        }
        return shapes.ToArray();
    }

    public static float Area(IReadOnlyList<Vector2> p)
    {
        float s = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Count];
            s += a.X * b.Y - b.X * a.Y;
        }
        return s / 2;
    }

    private static bool IsConvex(List<Vector2> p)
    {
        for (int i = 0; i < p.Count; i++)
            if (Turn(p[i], p[(i + 1) % p.Count], p[(i + 2) % p.Count]) <= 0) return false;
        return true;
    }

    private static float Turn(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Turn(a, b, p) >= 0 && Turn(b, c, p) >= 0 && Turn(c, a, p) >= 0;

    private static bool Cross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Turn(c, d, a), d2 = Turn(c, d, b), d3 = Turn(a, b, c), d4 = Turn(a, b, d);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        return (d1 == 0 && OnSegment(c, d, a)) || (d2 == 0 && OnSegment(c, d, b)) || (d3 == 0 && OnSegment(a, b, c)) || (d4 == 0 && OnSegment(a, b, d));
    }

    private static bool OnSegment(Vector2 p, Vector2 q, Vector2 r) =>
        MathF.Min(p.X, q.X) <= r.X && r.X <= MathF.Max(p.X, q.X) && MathF.Min(p.Y, q.Y) <= r.Y && r.Y <= MathF.Max(p.Y, q.Y);
}
