using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ragbox.Engine.Physics;

/// <summary>
/// Overlap queries: the broad phase first, then an exact shape test. Results come in creation
/// order of the colliders, so rules that pick the first hit pick the same one every run.
/// Triggers are included.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly World world;
    private readonly List<Fixture> hits = new();
    private readonly List<Collider> scratch = new();
    private readonly QueryReportFixtureDelegate collectHit;
    private readonly CircleShape probe = new(1f, 1f);

    public PhysicsQueries(World world)
    {
        this.world = world;
        collectHit = f => { hits.Add(f); return true; };
    }

    public void OverlapCircle(Vector2 center, float radius, List<Collider> results)
    {
        hits.Clear();
        var aabb = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        world.QueryAABB(collectHit, ref aabb);
        // Item rules ask every frame: one probe circle is kept and resized rather than made anew.
        if (probe.Radius != radius) probe.Radius = radius;
        var xf = new Transform(center.ToA(), 0f);
        int start = results.Count;
        foreach (var f in hits)
        {
            if (f.Tag is not Collider c || !c.IsAlive) continue;
            f.Body.GetTransform(out var bxf);
            if (Overlaps(f.Shape, ref bxf, ref xf)) results.Add(c);
        }
        hits.Clear();
        SortByCreation(results, start);
    }

    // The exact test with Aether's manifold builders, which take their result by reference and
    // allocate nothing (its general overlap test allocates per call). Our colliders are circles and
    // convex polygons; both sides count their skin, as contacts do.
    private bool Overlaps(Shape shape, ref Transform shapeXf, ref Transform probeXf)
    {
        var m = new Manifold();
        switch (shape)
        {
            case CircleShape circle:
                Collision.CollideCircles(ref m, circle, ref shapeXf, probe, ref probeXf);
                return m.PointCount > 0;
            case PolygonShape polygon:
                Collision.CollidePolygonAndCircle(ref m, polygon, ref shapeXf, probe, ref probeXf);
                return m.PointCount > 0;
            default:
                for (int child = 0; child < shape.ChildCount; child++)
                    if (Collision.TestOverlap(probe, 0, shape, child, ref probeXf, ref shapeXf)) return true;
                return false;
        }
    }

    public void OverlapPointAll(Vector2 point, List<Collider> results)
    {
        hits.Clear();
        var p = point.ToA();
        var aabb = new AABB(new AVector2(point.X - 0.001f, point.Y - 0.001f), new AVector2(point.X + 0.001f, point.Y + 0.001f));
        world.QueryAABB(collectHit, ref aabb);
        int start = results.Count;
        foreach (var f in hits)
            if (f.Tag is Collider c && c.IsAlive && f.TestPoint(ref p)) results.Add(c);
        hits.Clear();
        SortByCreation(results, start);
    }

    /// <summary>Colliders whose bounding box meets the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void OverlapBoxBounds(Vector2 min, Vector2 max, List<Collider> results)
    {
        hits.Clear();
        var aabb = new AABB(min.ToA(), max.ToA());
        world.QueryAABB(collectHit, ref aabb);
        int start = results.Count;
        foreach (var f in hits)
        {
            if (f.Tag is not Collider c || !c.IsAlive) continue;
            f.Body.GetTransform(out var xf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                f.Shape.ComputeAABB(out var own, ref xf, child);
                if (own.LowerBound.X < max.X && min.X < own.UpperBound.X && own.LowerBound.Y < max.Y && min.Y < own.UpperBound.Y)
                {
                    results.Add(c);
                    break;
                }
            }
        }
        hits.Clear();
        SortByCreation(results, start);
    }

    public Collider? OverlapPoint(Vector2 point)
    {
        scratch.Clear();
        OverlapPointAll(point, scratch);
        var hit = scratch.Count > 0 ? scratch[0] : null;
        scratch.Clear();
        return hit;
    }

    private static readonly Comparison<Collider> ByCreation = static (x, y) => x.id.CompareTo(y.id);

    // List.Sort with an IComparer allocates a delegate on every call, and the pointer query runs
    // every frame; a span sort with a cached delegate does not.
    private static void SortByCreation(List<Collider> results, int start)
    {
        if (results.Count - start < 2) return;
        CollectionsMarshal.AsSpan(results)[start..].Sort(ByCreation);
    }
}
