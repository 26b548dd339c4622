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
        var circle = new CircleShape(radius, 1f);
        var xf = new Transform(center.ToA(), 0f);
        int start = results.Count;
        foreach (var f in hits)
        {
            if (f.Tag is not Collider c || !c.IsAlive) continue;
            f.Body.GetTransform(out var bxf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                if (Collision.TestOverlap(circle, 0, f.Shape, child, ref xf, ref bxf))
                {
                    results.Add(c);
                    break;
                }
            }
        }
        hits.Clear();
        SortByCreation(results, start);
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
