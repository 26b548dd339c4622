using Ragbox.Engine.Core;

namespace Ragbox.Engine.Physics;

/// <summary>
/// Entities whose scale changed during a frame: their colliders (and those of their active
/// children) are rebuilt at the new size once, before the next step.
/// </summary>
internal sealed class Rescaling
{
    private readonly List<Entity> rescaled = new();

    public void Mark(Entity e)
    {
        if (!rescaled.Contains(e)) rescaled.Add(e);
    }

    public void Apply()
    {
        if (rescaled.Count == 0) return;
        foreach (var e in rescaled)
            if (e.alive && e.activeInHierarchy) RebuildColliders(e);
        rescaled.Clear();
    }

    private static void RebuildColliders(Entity e)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) c.Rebuild();
        foreach (var k in e.Children)
            if (k.activeInHierarchy) RebuildColliders(k);
    }
}
