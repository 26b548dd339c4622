using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Vector2 = System.Numerics.Vector2;

namespace Ragbox.Engine.Physics;

/// <summary>
/// The entity the pointer is over: among colliders at the point whose entity listens to the
/// pointer, the one drawn on top (highest sorting order, then the newest).
/// </summary>
internal sealed class PointerTargeting(PhysicsQueries queries)
{
    private readonly List<Collider> scratch = new();

    public Entity? At(Vector2 point)
    {
        scratch.Clear();
        queries.OverlapPointAll(point, scratch);
        Entity? best = null;
        int bestOrder = int.MinValue;
        foreach (var c in scratch)
        {
            var e = c.Entity;
            if ((e.hooks & HookMask.Pointer) == 0 || !ListensToPointer(e)) continue;
            int order = e.GetComponent<SpriteRenderer>()?.SortingOrder ?? int.MinValue + 1;
            if (best == null || order > bestOrder || (order == bestOrder && e.Id > best.Id))
            {
                best = e;
                bestOrder = order;
            }
        }
        scratch.Clear();
        return best;
    }

    private static bool ListensToPointer(Entity e)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].IsActiveAndEnabled && (HookMaskOf.Get(comps[i].GetType()) & HookMask.Pointer) != 0) return true;
        return false;
    }
}
