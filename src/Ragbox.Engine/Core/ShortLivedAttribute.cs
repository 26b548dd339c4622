namespace Ragbox.Engine.Core;

/// <summary>
/// Marks a component type as that of a passing effect (a splash, a puff of smoke, a flash) that is
/// gone within seconds whatever happens. The snapshots taken during play (undo steps, the
/// autosave) leave out a live room-level thing carrying one, with everything under it: the effect
/// would be gone before anyone looked, and a crowded room makes many. Templates (inactive) and
/// rooms the player saves keep them.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ShortLivedAttribute : Attribute
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> marked = new();

    /// <summary>A live, active entity with a component of a marked type.</summary>
    public static bool IsPassingEffect(Entity e)
    {
        if (!e.IsAlive || !e.ActiveInHierarchy) return false;
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var t = comps[i].GetType();
            if (!marked.TryGetValue(t, out bool m)) marked[t] = m = t.IsDefined(typeof(ShortLivedAttribute), inherit: true);
            if (m) return true;
        }
        return false;
    }
}
